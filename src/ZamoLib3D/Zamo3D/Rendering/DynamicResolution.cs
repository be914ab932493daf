using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using ZamoLog;
using ZamoUtils;

namespace Zamo3D;

/// <summary>
/// Trades rendering resolution for frame rate: measures frames per second over a window and steps a quality level
/// 0–3 down when the rate is too low and up when it is high enough. Each level is a share of the screen size at
/// <see cref="Init"/>; the window keeps its size and the renderer draws the 3D picture at that share and scales it
/// up (<see cref="RenderPipelineSettings.RenderScale"/>).
/// </summary>
public sealed partial class DynamicResolution : MonoSingleton<DynamicResolution>
{
    public const int QualityCount = 4;
    public const int FramesToSkipAfterTheQualityHasChanged = 5;

    public float maxResolutionScale = 1.0f;
    public float minResolutionScale = 0.7f;
    public float scaleIncrement = 0.1f;
    public bool showDebugLog = true;
    public float targetFPSMin = 50f;
    public float targetFPSMax = 55f;
    public float delayBeforeStarting = 2f;
    public float atStartCheckEvery = 2f;
    public float thenWhenItsStableCheckEvery = 5f;
    public float stayOnTheMostUsedQualitySettingsAfter;

    private readonly List<Action> _qualityChangedListeners = [];
    private readonly int[] _saveHowManyTimesTheCurrentQualityWasUsedArray = new int[QualityCount];
    private int _currentQuality;
    private int _lastQuality;
    private int _originWidth;
    private int _originHeight;
    private int _currentFrames;
    private float _currentTime;
    private float _totalTime;
    private float _currentlyCheckEvery;
    private float _currentFPS;
    private bool _okToStartCounting;
    private bool _itsTimeToSkipFramesToLetTheNewQualityApply;
    private int _currentFramesSkippedAfterTheQualityHasChanged;
    private bool _stayOnTheMostUsedQualitySettingsAfterTheTimeBelow;
    private Action<int>? _saveCallback;
    private bool _isGmControlling;
    private bool _gmTestRunning;
    private Coroutine? _gmTest;

    /// <summary>The share of the screen size in force; 0 until the first level is set.</summary>
    public float QualityRatio { get; private set; }

    public int CurrentQuality => _currentQuality;

    public float CurrentFPS => _currentFPS;

    public bool IsMonitoring => _okToStartCounting;

    /// <summary>Takes the screen size every ratio applies to, the level to start from and where to save changes.</summary>
    public void Init(int savedQuality, Action<int>? saveCallback)
    {
        _originWidth = Screen.Width;
        _originHeight = Screen.Height;
        _saveCallback = saveCallback;
        _lastQuality = _currentQuality = savedQuality;
    }

    public void StartMonitor()
    {
        SetQualityLevel(_currentQuality);
        _okToStartCounting = true;
    }

    public void StopMonitor() => _okToStartCounting = false;

    /// <summary>Appends a callback run after each resolution change; one registered twice runs twice.</summary>
    public void RegisterQualityChangedListener(Action? listener)
    {
        if (listener is not null)
        {
            _qualityChangedListeners.Add(listener);
        }
    }

    /// <summary>For a listener that goes away before the monitor does; removes one registration of it.</summary>
    public void UnregisterQualityChangedListener(Action? listener)
    {
        if (listener is not null)
        {
            _qualityChangedListeners.Remove(listener);
        }
    }

    /// <summary>One level up; with the developer flag the monitor pauses until <see cref="RandomResolution"/>(false).</summary>
    public void Up(bool gm = false)
    {
        if (gm)
        {
            _isGmControlling = true;
        }

        if (_currentQuality <= QualityCount - 2)
        {
            SetQualityLevel(_currentQuality + 1);
        }
    }

    public void Down(bool gm = false)
    {
        if (gm)
        {
            _isGmControlling = true;
        }

        if (_currentQuality > 0)
        {
            SetQualityLevel(_currentQuality - 1);
        }
    }

    /// <summary>Starts or stops the developer test that jumps to a random level every 5 seconds of game time.</summary>
    public void RandomResolution(bool on)
    {
        if (on)
        {
            if (_gmTestRunning)
            {
                return;
            }

            _isGmControlling = _gmTestRunning = true;
            _gmTest = StartCoroutine(GmTest());
            return;
        }

        _isGmControlling = _gmTestRunning = false;
        if (_gmTest is not null)
        {
            StopCoroutine(_gmTest);
            _gmTest = null;
        }
    }

    internal void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, QualityCount - 1);
        _currentQuality = level;
        _saveCallback?.Invoke(level);
        var ratio = MathF.Min(maxResolutionScale, minResolutionScale + scaleIncrement * level);
        if (ratio.FloatEquals(QualityRatio))
        {
            QualityRatio = ratio;
            return;
        }

        QualityRatio = ratio;
        RenderPipelineSettings.Current.RenderScale = ratio;
        for (var i = 0; i < _qualityChangedListeners.Count; i++)
        {
            _qualityChangedListeners[i]();
        }

        Log.D("[DynamicResolution] Resolution changed to " + RenderWidth.ToString(CultureInfo.InvariantCulture) + "x"
            + RenderHeight.ToString(CultureInfo.InvariantCulture) + "by" + ratio.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Size of the 3D picture at the ratio in force.</summary>
    public int RenderWidth => (int)(QualityRatio * _originWidth);

    public int RenderHeight => (int)(QualityRatio * _originHeight);

    protected override void Start()
    {
        _itsTimeToSkipFramesToLetTheNewQualityApply = false;
        _currentFramesSkippedAfterTheQualityHasChanged = 0;
        _currentFrames = 0;
        _currentTime = 0f;
        _totalTime = delayBeforeStarting;
        _currentlyCheckEvery = atStartCheckEvery;
        _stayOnTheMostUsedQualitySettingsAfterTheTimeBelow = stayOnTheMostUsedQualitySettingsAfter > 0f;
        Array.Clear(_saveHowManyTimesTheCurrentQualityWasUsedArray);
    }

    protected override void OnDestroy()
    {
        _qualityChangedListeners.Clear();
        base.OnDestroy();
    }

    private IEnumerator GmTest()
    {
        var wait = new WaitForSeconds(5f);
        while (_gmTestRunning)
        {
            yield return wait;
            if (!_gmTestRunning)
            {
                yield break;
            }

            var level = Engine.Random.Range(0, QualityCount);
            if (level != _currentQuality)
            {
                SetQualityLevel(level);
            }
        }
    }
}
