using Engine;

namespace ZamoUtils;

/// <summary>
/// The application's background, foreground and quit notifications. Quit is taken from the engine's quitting
/// event, which comes before any component's quit hook, so <see cref="IsQuiting"/> is already true when the engine
/// starts disabling and destroying objects.
/// </summary>
public sealed class AppLifecycle : MonoSingleton<AppLifecycle>
{
    public Action? OnAppGoesBackground;
    public Action? OnAppGoesForeground;
    public Action? OnAppQuiting;

    private static bool _isQuiting;

    private bool _quitSeen;

    static AppLifecycle()
    {
        // one flag per application run: a freshly booted runtime has not quit (Current is null after a shutdown)
        EngineRuntime.StateReset += static () =>
        {
            if (EngineRuntime.Current is not null)
            {
                _isQuiting = false;
            }
        };
    }

    /// <summary>True from the start of the quit sequence on, even if no instance was ever made.</summary>
    public static bool IsQuiting => _isQuiting || Application.IsQuitting;

    public bool IsForeground { get; private set; }

    /// <summary>Takes the foreground state from whether the application has input focus now.</summary>
    public void Initialize() => IsForeground = Application.IsFocused;

    protected override void Awake()
    {
        IsForeground = !Application.IsPaused;
        Application.Quitting += OnQuitting;
    }

    protected override void OnDestroy() => Application.Quitting -= OnQuitting;

    protected override void OnApplicationPause(bool pauseStatus)
    {
        IsForeground = !pauseStatus;
        if (pauseStatus)
        {
            OnAppGoesBackground?.Invoke();
        }
        else
        {
            OnAppGoesForeground?.Invoke();
        }
    }

    private void OnQuitting()
    {
        if (_quitSeen)
        {
            return;
        }

        _quitSeen = true;
        _isQuiting = true;
        OnAppQuiting?.Invoke();
    }
}
