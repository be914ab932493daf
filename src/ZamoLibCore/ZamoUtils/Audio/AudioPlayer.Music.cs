using Engine;
using Engine.Audio;
using ZamoLog;

namespace ZamoUtils;

public sealed partial class AudioPlayer
{
    /// <summary>A path that means silence when it reaches the top of the stack.</summary>
    public void SetEmptyBgmPath(string? bgmPath) => _emptyBgmPath = bgmPath;

    /// <summary>Replaces all music with this one track.</summary>
    public void SetBGM(string bgmPath, float volume = 1f, bool isLooping = true, float fadeInDuration = 0.5f)
    {
        StopFades();
        ClearBGMStack(0f);
        PlayBGM(bgmPath, volume, isLooping, fadeInDuration, false);
    }

    /// <summary>Pushes a track (or replaces the top one) and starts it; the current track is only updated.</summary>
    public void PlayBGM(string bgmPath, float volume = 1f, bool isLooping = true, float fadeInDuration = 0.5f,
        bool replaceCurrent = false)
    {
        if (string.IsNullOrEmpty(bgmPath))
        {
            Log.E("Attempted to play BGM with null or empty path");
            return;
        }

        var info = new BGMInfo(bgmPath, volume, isLooping);
        // while a pop fades the current track out, asking for it again is a new push, not an update of a track
        // that is about to stop
        if (!_isTransitioningBGM && _currentBGM is { } current && current.Path == bgmPath)
        {
            _currentBGM = info;
            _bgmSource.Volume = GetBGMOutputVolume(volume);
            _bgmSource.Loop = isLooping;
            if (_bgmStack.Count > 0 && _bgmStack.Peek().Path == bgmPath)
            {
                _bgmStack.Pop();
                _bgmStack.Push(info);
            }

            return;
        }

        StopFades();
        if (replaceCurrent)
        {
            _bgmStack.TryPop(out _);
        }
        else if (_bgmStack.Count >= MaxBGMStackDepth)
        {
            TrimBGMStack();
        }

        _bgmStack.Push(info);
        PlayCurrentBGM(fadeInDuration);
    }

    /// <summary>Replaces the bottom track; audible only when it is the only one.</summary>
    public void SetBaseBGM(string bgmPath, float volume = 1f, bool isLooping = true, float fadeInDuration = 0.5f)
    {
        if (string.IsNullOrEmpty(bgmPath))
        {
            Log.E("Attempted to set base BGM with null or empty path");
            return;
        }

        if (_bgmStack.Count == 0)
        {
            PlayBGM(bgmPath, volume, isLooping, fadeInDuration, false);
            return;
        }

        var info = new BGMInfo(bgmPath, volume, isLooping);
        var entries = _bgmStack.ToArray(); // top first
        entries[^1] = info;
        _bgmStack.Clear();
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            _bgmStack.Push(entries[i]);
        }

        if (_bgmStack.Count > 1)
        {
            return;
        }

        if (!_isTransitioningBGM && _currentBGM is { } current && current.Path == bgmPath)
        {
            _currentBGM = info;
            _bgmSource.Volume = GetBGMOutputVolume(volume);
            _bgmSource.Loop = isLooping;
            return;
        }

        StopFades();
        PlayCurrentBGM(fadeInDuration);
    }

    /// <summary>Pops the top track and starts the one below, after a fade-out unless immediate.</summary>
    public void StopBGM(bool immediate = false, float fadeOutDuration = 0.5f, float fadeInDuration = 0.5f)
    {
        if (_bgmStack.Count == 0)
        {
            StopCurrentBGM(immediate ? 0f : fadeOutDuration);
            return;
        }

        _bgmStack.Pop();
        if (_bgmStack.Count == 0)
        {
            StopCurrentBGM(immediate ? 0f : fadeOutDuration);
            _currentBGM = null;
            return;
        }

        // a fade still running from an earlier call would fight the one below
        StopFades();
        _isTransitioningBGM = true;
        if (fadeOutDuration > 0f && !immediate && _bgmSource.IsPlaying)
        {
            StartFadeOut(fadeOutDuration, source =>
            {
                source.Stop();
                FinishTransition(fadeInDuration);
            });
        }
        else
        {
            _bgmSource.Stop();
            FinishTransition(fadeInDuration);
        }
    }

    public void PauseBGM(float fadeOutDuration = 0.5f)
    {
        if (!_bgmSource.IsPlaying)
        {
            return;
        }

        StopFades();
        if (fadeOutDuration > 0f)
        {
            StartFadeOut(fadeOutDuration, static source => source.Pause());
            _isPausingBGM = _doFadeOutBGMEnumerator is not null;
        }
        else
        {
            _bgmSource.Pause();
        }
    }

    public void ResumeBGM(float fadeInDuration = 0.5f)
    {
        // a pause still fading out has not paused yet, but resuming must still call it off
        if ((_bgmSource.IsPlaying && !_isPausingBGM) || _bgmStack.Count == 0)
        {
            return;
        }

        StopFades();
        if (_currentBGM?.Path != _bgmStack.Peek().Path)
        {
            // paused in the middle of a pop: the source holds the popped track, so start the one now on top
            _bgmSource.Stop();
            PlayCurrentBGM(fadeInDuration);
            return;
        }

        _bgmSource.UnPause();
        float target = GetBGMOutputVolume(_bgmStack.Peek().Volume);
        if (fadeInDuration > 0f)
        {
            StartFadeIn(fadeInDuration, target);
        }
        else
        {
            _bgmSource.Volume = target;
        }
    }

    public int GetBGMStackDepth() => _bgmStack.Count;

    public BGMInfo? GetCurrentBGM() => _currentBGM;

    public bool GetIsTransitioningBGM() => _isTransitioningBGM;

    private void FinishTransition(float fadeInDuration)
    {
        _doFadeOutBGMEnumerator = null;
        PlayCurrentBGM(fadeInDuration);
        _isTransitioningBGM = false;
    }

    private void TrimBGMStack()
    {
        // reversed, the oldest entries come off first
        var oldestFirst = new Stack<BGMInfo>(_bgmStack.Count);
        while (_bgmStack.Count > 0)
        {
            oldestFirst.Push(_bgmStack.Pop());
        }

        while (oldestFirst.Count > MaxBGMStackDepth - 1)
        {
            Log.D("BGM栈深度已达到最大值 丢弃最早的BGM: " + oldestFirst.Pop().Path);
        }

        while (oldestFirst.Count > 0)
        {
            _bgmStack.Push(oldestFirst.Pop());
        }
    }

    private void ClearBGMStack(float fadeOutDuration = 0f)
    {
        _bgmStack.Clear();
        StopCurrentBGM(fadeOutDuration);
        _currentBGM = null;
    }

    private void PlayCurrentBGM(float fadeInDuration = 0.5f)
    {
        if (_bgmStack.Count == 0)
        {
            return;
        }

        var top = _bgmStack.Peek();
        _currentBGM = top;
        StopFadeIn();
        if (top.Path == _emptyBgmPath)
        {
            StopCurrentBGM(0.5f);
            return;
        }

        var clip = Resources.Load<AudioClip>(top.Path);
        if (clip is null)
        {
            Log.E("Failed to load BGM clip: " + top.Path);
            return;
        }

        _bgmSource.Clip = clip;
        _bgmSource.Loop = top.IsLooping;
        float target = GetBGMOutputVolume(top.Volume);
        if (fadeInDuration > 0f)
        {
            _bgmSource.Volume = 0f;
            _bgmSource.Play();
            StartFadeIn(fadeInDuration, target);
        }
        else
        {
            _bgmSource.Volume = target;
            _bgmSource.Play();
        }
    }

    private void StopCurrentBGM(float fadeOutDuration = 0.5f)
    {
        if (!_bgmSource.IsPlaying)
        {
            return;
        }

        StopFades();
        if (fadeOutDuration > 0f)
        {
            StartFadeOut(fadeOutDuration, static source => source.Stop());
        }
        else
        {
            _bgmSource.Stop();
        }
    }

    private void StartFadeOut(float duration, Action<AudioSource> then)
    {
        var fade = StartCoroutine(_bgmSource.FadeOut(duration, source =>
        {
            _doFadeOutBGMEnumerator = null;
            _isPausingBGM = false;
            then(source);
        }));
        // a fade that ended on its first step has run its callback already (which may have started another)
        if (!fade.IsDone)
        {
            _doFadeOutBGMEnumerator = fade;
        }
    }

    private void StartFadeIn(float duration, float targetVolume)
    {
        var fade = StartCoroutine(_bgmSource.FadeIn(duration, targetVolume, _ => _doFadeInBGMEnumerator = null));
        if (!fade.IsDone)
        {
            _doFadeInBGMEnumerator = fade;
        }
    }

    /// <summary>
    /// Stops both fades. The end of a pop's fade-out was the only place the transition ended, so a stopped fade ends
    /// the transition here as well.
    /// </summary>
    private void StopFades()
    {
        if (_doFadeOutBGMEnumerator is not null)
        {
            StopCoroutine(_doFadeOutBGMEnumerator);
            _doFadeOutBGMEnumerator = null;
        }

        StopFadeIn();
        _isTransitioningBGM = false;
        _isPausingBGM = false;
    }

    private void StopFadeIn()
    {
        if (_doFadeInBGMEnumerator is not null)
        {
            StopCoroutine(_doFadeInBGMEnumerator);
            _doFadeInBGMEnumerator = null;
        }
    }
}
