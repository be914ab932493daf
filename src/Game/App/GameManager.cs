using System.Globalization;
using Common.Business;
using Common.UI;
using Engine;
using GameConsole;
using MainBattle;
using MainBattle.Business;
using Manager;
using ZamoFramework;
using ZamoL10n;
using ZamoUI;
using ZamoUtils;

namespace App;

/// <summary>
/// The game's start-up: the UI root and cameras, then the scenario lifecycle with the landing; once the landing is
/// up, the framework's start-up and the game's own initialisation (data tables, game clock, managers, language).
/// Any failure ends the launch on the landing with what failed and where the log is.
/// </summary>
public sealed class GameManager
{
    /// <summary>
    /// Seconds of real time the whole application start-up may take before the launch gives up; time spent waiting
    /// on the player (the consent form, a permission prompt) is not counted.
    /// </summary>
    public static float StartupTimeLimitSeconds { get; internal set; } = 60f;

    /// <summary>The business managers in start-up order.</summary>
    internal static Func<IBusinessManager[]> Managers { get; set; } = static () =>
    [
        Settings.SettingsManager.Instance, ScenarioModelManager.Instance, RedDot.RedDotManager.Instance,
        Vip.VipManager.Instance, PlayerManager.Instance, MainBattleManager.Instance, Shop.ShopManager.Instance,
        Bubble.BubbleManager.Instance,
    ];

    private GameManager()
    {
    }

    public static GameManager Instance { get; } = new();

    /// <summary>Runs the launch; returns at its first wait.</summary>
    public async void Init()
    {
        try
        {
            // the tables' decoder is built on first use; build it on a worker while the landing holds its second
            _ = Task.Run(static () => ProtoBuf.Serializer.PrepareSerializer<Generated.DicData.GameDicData>());
            // and the battle map's picture, which the HUD would otherwise draw on the main thread
            _ = Task.Run(Art.Battle.BattleMapPicture.Prepare);
            // before the first canvas: a scaler listens to the source it finds when enabled
            DipCanvasScaler.QualitySource = WindowFitUIQuality.Instance;
            UIRootManager.Instance.Init();
            CameraManager.Instance.Init();
            CameraManager.Instance.SetUICamera(UIRootManager.Instance.UICamera);
            ZamoFramework.ScenarioLifecycle.Instance.Init(ScenarioRouter.Instance);
            await ZamoFramework.ScenarioLifecycle.Instance.StartFirstScenario(InitMainApplication);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            MainApplication.Instance.ReportFailure("Launch", e);
        }
    }

    public static async Task InitMainApplication()
    {
        var versionHandler = new AppVersionHandler();
        var adUnitIds = new DefaultAdUnitIds(AppConfig.AdUnitIdInterstitial, AppConfig.AdUnitIdRewarded, null, null);
        var config = new MainApplicationConfig(60, AppConfig.AdjustAppToken, null, AppConfig.ApplovinMaxSdkKey,
            versionHandler, adUnitIds, null, AppConfig.SupportedLanguages, true,
            AdsManager.Instance.ZamoAdsShouldLoad, AdsManager.Instance.ZamoAdsShouldShow,
            new AppDevConsoleCallback(), true);

        UIConfig.Config = new UIConfig.Builder()
            .SetLongPressDuration(0.5f)
            .SetDefaultClickSound(UISounds.CommonClick)
            .Build();
        // the settings dialog's developer button opens the console, only while this install's developer switch is on
        Settings.UI.SettingsDialogController.DevConsoleOpener = static () =>
        {
            if (AppManager.Instance.DevConsoleEnabled)
            {
                ZamoDevConsole.DevConsole.Instance.Show();
            }
        };
        var preload = AudioPlayer.Instance.PreloadSoundsAsync(GameSounds.All);

        var completion = new TaskCompletionSource<Action>(TaskCreationOptions.RunContinuationsAsynchronously);
        var application = MainApplication.Instance;
        application.StartupFailed += failure => completion.TrySetException(failure.Exception);
        var watchdog = new LastStepWatch();
        var limit = new StartupTimeLimit(StartupTimeLimitSeconds);
        using var check = PlayerLoop.Register(PlayerLoopPhase.Update, () =>
        {
            if (limit.IsOver)
            {
                completion.TrySetException(new TimeoutException(string.Format(CultureInfo.InvariantCulture,
                    "The start-up did not finish within {0} s; the last step was {1}", limit.Seconds,
                    watchdog.LastStep)));
            }
        });

        try
        {
            application.Initialize(config, complete => InitGame(complete, completion));
            var complete = await completion.Task;
            await preload;
            complete();
        }
        finally
        {
            watchdog.Dispose();
        }
    }

    public static void InitManagers()
    {
        var managers = Managers();
        foreach (var manager in managers)
        {
            LandingStepHelper.ReportLandingStep(manager.GetType().Name + " OnInit ");
            manager.OnInit();
        }

        foreach (var manager in managers)
        {
            LandingStepHelper.ReportLandingStep(manager.GetType().Name + " OnPostInit ");
            manager.OnPostInit();
        }

        foreach (var manager in managers)
        {
            LandingStepHelper.ReportLandingStep(manager.GetType().Name + " OnRegisterListeners ");
            manager.OnRegisterListeners();
        }
    }

    /// <summary>Big numbers in JSON records are written and read in their store text, "mantissa|exponent".</summary>
    public static void InitJsonMapperRegisters() => JsonUtility.RegisterConverter(new HugeNumberJsonConvertor());

    public static void Quit() => Application.Quit();

    // the game's own initialisation, called once by the framework; a failure ends the launch instead of stalling it
    private static void InitGame(Action complete, TaskCompletionSource<Action> completion)
    {
        try
        {
            Settings.SettingsManager.Instance.Init();
            LandingStepHelper.ReportLandingStep("DicDataManager Init");
            Manager.DicDataManager.Instance.Init(() =>
            {
                try
                {
                    if (Manager.DicDataManager.Instance.IsFatal)
                    {
                        throw new InvalidOperationException(Manager.DicDataManager.Instance.FailureMessage);
                    }

                    LandingStepHelper.ReportLandingStep("InitCloudSave");
                    LandingStepHelper.ReportLandingStep("InitJsonMapperRegisters");
                    InitJsonMapperRegisters();
                    AppManager.Instance.Initialize();
                    LandingStepHelper.ReportLandingStep("InitManagers");
                    InitManagers();
                    L10n.SwitchLang(Language.En);
                    completion.TrySetResult(complete);
                }
                catch (Exception e)
                {
                    MainApplication.Instance.ReportFailure("Game initialisation", e);
                    completion.TrySetException(e);
                }
            });
        }
        catch (Exception e)
        {
            MainApplication.Instance.ReportFailure("Game initialisation", e);
            completion.TrySetException(e);
        }
    }

    /// <summary>Remembers the last landing step, for the message of a start-up that never finishes.</summary>
    private sealed class LastStepWatch : IDisposable
    {
        public LastStepWatch() => ZamoEventBus.EventBus.Instance.Register(this);

        public string LastStep { get; private set; } = "none";

        [ZamoEventBus.SubscribeEvent]
        public void OnLandingStep(LandingStepEvent e) => LastStep = e.LandingStep;

        public void Dispose() => ZamoEventBus.EventBus.Instance.Unregister(this);
    }
}
