using Engine;

namespace Platform.Consent;

public enum SimConsentMode
{
    /// <summary>Answers requests after <see cref="SimConsentSdk.RequestDelaySeconds"/>.</summary>
    Normal,

    /// <summary>Never answers a request.</summary>
    Silent,

    /// <summary>Answers every request with <see cref="SimConsentSdk.ErrorCode"/>.</summary>
    Error,
}

/// <summary>
/// Desktop stand-in of the consent SDK: decides from the region whether consent is needed, shows its form as a modal
/// dialog in the window that covers the game while it is up (<see cref="Application.Cover"/>: the game pauses and
/// hears no key), and keeps the answer and its consent string in "Consent/consent.json" under the user data folder.
/// Silent and error modes stand for an SDK that does not answer or fails. Time is the engine's unscaled clock;
/// callbacks come on the main thread.
/// </summary>
public sealed class SimConsentSdk : IDisposable
{
    public const int StatusUnknown = 0;
    public const int StatusNotRequired = 1;
    public const int StatusRequired = 2;
    public const int StatusObtained = 3;

    public const string FolderName = "Consent";
    public const string FileName = "consent.json";

    // EU members, the other EEA states, and the UK and Switzerland, which ask for the same consent
    private static readonly HashSet<string> ConsentRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    private static SimConsentSdk? s_shared;

    private readonly IDisposable _tick;
    private readonly DueActions _pending = new();
    private readonly string? _filePath;
    private EngineObject? _formView;
    private IDisposable? _prompt;
    private Application.ScreenCover? _cover;
    private bool _debugGeography;
    private bool _disposed;

    // the shared SDK belongs to one run of the engine; its form and timers go with it
    static SimConsentSdk() => EngineRuntime.StateReset += static () =>
    {
        s_shared?._tick.Dispose();
        s_shared = null;
    };

    public SimConsentSdk(bool showsViews = true, string? filePath = null)
    {
        ShowsViews = showsViews;
        _filePath = filePath;
        _tick = PlayerLoop.Register(PlayerLoopPhase.Update, Tick);
    }

    public static SimConsentSdk Shared
    {
        get => s_shared ??= new SimConsentSdk();
        set => s_shared = value;
    }

    public bool ShowsViews { get; }

    public SimConsentMode Mode { get; set; } = SimConsentMode.Normal;

    public int ErrorCode { get; set; } = 2;

    public double RequestDelaySeconds { get; set; } = 0.3;

    /// <summary>A higher version than the stored answer's asks again.</summary>
    public int FormVersion { get; set; } = 1;

    /// <summary>Where the player is, as a two-letter region code.</summary>
    public Func<string> Region { get; set; } = static () => string.Empty;

    public string FilePath => _filePath ?? Path.Combine(UserDataFolder.Resolve(), FolderName, FileName);

    /// <summary>The status of the last answered request.</summary>
    public int LastStatus { get; private set; } = StatusUnknown;

    public SimConsentForm? Form { get; private set; }

    public int Requests { get; private set; }

    public ConsentRecord? Stored => ConsentRecord.Load(FilePath);

    /// <summary>Whether the player allowed personalised ads; null before any answer.</summary>
    public bool? PersonalisedAdsAllowed => Stored?.Accepted;

    public string TcString => Stored?.TcString ?? string.Empty;

    /// <summary>Whether the player must be able to reach the privacy options (consent applies where they are).</summary>
    public bool IsPrivacyOptionsRequired => _debugGeography || ConsentRegions.Contains(Region() ?? string.Empty);

    /// <param name="testMode">Treats the player as being where consent applies, wherever they are.</param>
    public void Request(bool testMode, Action<int> onStatus, Action<int> onError)
    {
        ArgumentNullException.ThrowIfNull(onStatus);
        ArgumentNullException.ThrowIfNull(onError);
        Requests++;
        _debugGeography = testMode;
        if (Mode == SimConsentMode.Silent)
        {
            return;
        }

        After(RequestDelaySeconds, () =>
        {
            if (Mode == SimConsentMode.Silent)
            {
                return;
            }

            if (Mode == SimConsentMode.Error)
            {
                onError(ErrorCode);
                return;
            }

            LastStatus = CurrentStatus();
            onStatus(LastStatus);
        });
    }

    /// <summary>Shows the form when consent is required; answers (required, canRequestAds, firstTime, update, status).</summary>
    public void LoadAndShowForm(Action<bool, bool, bool, bool, int> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var required = IsPrivacyOptionsRequired;
        if (LastStatus != StatusRequired)
        {
            var status = LastStatus;
            After(0, () => onComplete(required, status is StatusNotRequired or StatusObtained, false, false, status));
            return;
        }

        var previous = Stored;
        ShowForm(previous is not null, _ =>
            onComplete(true, true, previous is null, previous is not null, StatusObtained));
    }

    /// <summary>The privacy options: the form again, whatever the stored answer.</summary>
    public void ShowPrivacyOptions() => ShowForm(Stored is not null, null);

    public void Reset()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Consent: could not remove the stored answer: " + e.Message);
        }

        LastStatus = StatusUnknown;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _tick.Dispose();
        CloseForm();
        if (ReferenceEquals(s_shared, this))
        {
            s_shared = null;
        }
    }

    private int CurrentStatus()
    {
        if (!IsPrivacyOptionsRequired)
        {
            return StatusNotRequired;
        }

        return Stored is { } record && record.FormVersion >= FormVersion ? StatusObtained : StatusRequired;
    }

    private void ShowForm(bool isUpdate, Action<bool>? answered)
    {
        CloseForm();
        SimConsentForm? form = null;
        form = new SimConsentForm(isUpdate, accepted =>
        {
            var now = DateTime.UtcNow;
            new ConsentRecord
            {
                Accepted = accepted,
                FormVersion = FormVersion,
                TcString = ConsentRecord.MakeTcString(accepted, FormVersion, now),
                SavedUtc = now,
            }.Save(FilePath);
            LastStatus = StatusObtained;
            if (ReferenceEquals(Form, form))
            {
                CloseForm();
            }

            answered?.Invoke(accepted);
        });
        Form = form;
        _prompt = PlayerPrompts.Open();
        // the form takes the screen as a full-screen ad does: typed text and the back key are its own, not the game's
        _cover = Application.Cover();
        if (ShowsViews)
        {
            _formView = ConsentFormView.Create(form);
        }
    }

    private void CloseForm()
    {
        Form = null;
        _prompt?.Dispose();
        _prompt = null;
        _cover?.Dispose();
        _cover = null;
        if (_formView.Exists())
        {
            EngineObject.Destroy(_formView);
        }

        _formView = null;
    }

    private void After(double seconds, Action action) =>
        _pending.Add(Time.UnscaledTimeAsDouble + Math.Max(0, seconds), action);

    private void Tick()
    {
        if (_disposed || _pending.Count == 0)
        {
            return;
        }

        var now = Time.UnscaledTimeAsDouble;
        _pending.RunDue(now);
    }
}
