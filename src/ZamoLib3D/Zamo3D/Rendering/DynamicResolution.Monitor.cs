/*
 * Runs the per-frame side of the resolution control: it counts frames over a window of unscaled
 * time, turns them into a rate when the window ends and moves the quality level by at most one
 * step. Counting begins once StartMonitor has applied a level, and rests while a developer drives
 * the level. A level change opens a short skip phase, so the next window measures the new level
 * alone. With a settle time configured, the monitor finally stops itself and picks the level with
 * the highest usage count.
 */
using System.Globalization;
using Engine;
using ZamoLog;

namespace Zamo3D;

public sealed partial class DynamicResolution
{
    protected override void Update()
    {
        if (_isGmControlling || !_okToStartCounting)
        {
            return;
        }

        if (_itsTimeToSkipFramesToLetTheNewQualityApply)
        {
            _currentFramesSkippedAfterTheQualityHasChanged++;
            if (_currentFramesSkippedAfterTheQualityHasChanged >= FramesToSkipAfterTheQualityHasChanged)
            {
                // The fifth skipped frame ends the phase but is not counted itself; the next
                // window starts with the frame after it.
                _itsTimeToSkipFramesToLetTheNewQualityApply = false;
                _currentFramesSkippedAfterTheQualityHasChanged = 0;
            }

            return;
        }

        // real time: a slowed or paused game clock says nothing about the frame rate
        _currentFrames++;
        _currentTime += Time.UnscaledDeltaTime;
        if (_currentTime >= _currentlyCheckEvery)
        {
            EndWindow();
        }

        // _totalTime starts at delayBeforeStarting and grows by whole windows, without skipped
        // frames: with a delay of 2, windows of 2 s and a limit of 10, this holds after the fourth
        // window.
        if (_stayOnTheMostUsedQualitySettingsAfterTheTimeBelow && _totalTime >= stayOnTheMostUsedQualitySettingsAfter)
        {
            // Stopping first makes the settling run once, and the level it picks is not measured
            // again.
            StopMonitor();
            SettleOnMostUsed();
        }
    }

    private void EndWindow()
    {
        _lastQuality = _currentQuality;
        // 96 frames in 2 s give 48, below the default minimum of 50, so the level drops by one;
        // 104 frames give 52, which keeps it.
        _currentFPS = _currentFrames / _currentTime;
        Debug("[DynamicResolution] Current FPS = " + _currentFPS.ToString(CultureInfo.InvariantCulture));
        if (_currentFPS < targetFPSMin)
        {
            if (_currentQuality > 0)
            {
                SetQualityLevel(_currentQuality - 1);
            }

            if (_currentQuality != _lastQuality)
            {
                SkipFrames();
                Warn("[DynamicResolution] Decreasing Quality Level from (" + Num(_lastQuality) + ") to ("
                    + Num(_currentQuality) + ")");
            }
            else
            {
                Debug("[DynamicResolution] Currently in the lowest quality level (" + Num(_currentQuality) + ")");
            }
        }
        else if (_currentFPS > targetFPSMax)
        {
            if (_currentQuality <= QualityCount - 2)
            {
                SetQualityLevel(_currentQuality + 1);
            }

            if (_currentQuality != _lastQuality)
            {
                SkipFrames();
                Warn("[DynamicResolution] Increasing Quality Level from (" + Num(_lastQuality) + ") to ("
                    + Num(_currentQuality) + ")");
            }
            else
            {
                Debug("[DynamicResolution] Currently in the highest quality level (" + Num(_currentQuality) + ")");
            }
        }
        else
        {
            Debug("[DynamicResolution] Between min and max fps: No changes to the current quality level ("
                + Num(_currentQuality) + ")");
            // From the first stable window on this interval stays in force; later level changes do
            // not bring the start interval back.
            _currentlyCheckEvery = thenWhenItsStableCheckEvery;
        }

        if (_stayOnTheMostUsedQualitySettingsAfterTheTimeBelow)
        {
            // Counts the level in force after the decision above; SetQualityLevel has clamped it
            // to 0–3, so the index fits the array.
            _saveHowManyTimesTheCurrentQualityWasUsedArray[_currentQuality]++;
        }

        _totalTime += _currentTime;
        _currentFrames = 0;
        _currentTime = 0f;
    }

    private void SettleOnMostUsed()
    {
        var most = 0;
        for (var level = 1; level < QualityCount; level++)
        {
            // Strictly greater, so a tie goes to the lower level: counts of 0, 3, 3, 1 give level
            // 1.
            if (_saveHowManyTimesTheCurrentQualityWasUsedArray[level] > _saveHowManyTimesTheCurrentQualityWasUsedArray[most])
            {
                most = level;
            }
        }

        Debug("[DynamicResolution] The most used quality level is (" + Num(most) + ").");
        if (most != _currentQuality)
        {
            Warn("[DynamicResolution] Changing quality level from (" + Num(_currentQuality) + ") to (" + Num(most) + ").");
            SetQualityLevel(most);
        }
        else
        {
            Debug("[DynamicResolution] And that's the current quality level.");
        }
    }

    /// <summary>Test hook: the usage counts per level.</summary>
    internal int[] UsageCounts => _saveHowManyTimesTheCurrentQualityWasUsedArray;

    private void SkipFrames()
    {
        _itsTimeToSkipFramesToLetTheNewQualityApply = true;
        _currentFramesSkippedAfterTheQualityHasChanged = 0;
    }

    private void Debug(string message)
    {
        if (showDebugLog)
        {
            Log.D(message);
        }
    }

    private void Warn(string message)
    {
        if (showDebugLog)
        {
            Log.W(message);
        }
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
