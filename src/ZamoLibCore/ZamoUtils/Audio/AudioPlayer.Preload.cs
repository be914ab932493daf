/*
 * Warms the clip cache shared with sound playback. PreloadSoundsAsync reduces the configs to
 * distinct paths and starts PreloadRoutine, a coroutine that loads missing clips, starts decoding
 * their audio data and polls until none is still loading. The returned task completes at the
 * routine's end; true means the work finished, not that every clip loaded.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using ZamoLog;

namespace ZamoUtils;

public sealed partial class AudioPlayer
{
    /// <summary>
    /// Loads the clips of the given sounds into the clip cache and makes their audio data, so the first play does
    /// not stall. All resource loads start at once. Completes with true once done, failures logged per path.
    /// </summary>
    public Task<bool> PreloadSoundsAsync(IEnumerable<SoundConfig>? soundConfigs)
    {
        if (soundConfigs is null)
        {
            Log.E("[AudioPlayer] soundConfigs == null");
            return Task.FromResult(false);
        }

        var paths = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var config in soundConfigs)
        {
            string path = config.AudioPath;
            // Skips empty paths and repeats while keeping first-seen order: "a", "", "b", "a"
            // gives "a", "b".
            if (path.Length > 0 && seen.Add(path))
            {
                paths.Add(path);
            }
        }

        if (paths.Count == 0)
        {
            return Task.FromResult(true);
        }

        // Code awaiting the task is resumed asynchronously instead of running inside the
        // coroutine's TrySetResult call.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the coroutine starts, because a coroutine can run its first steps
        // inside StartCoroutine; if it finished there, adding afterwards would leave a completed
        // entry in the list.
        _pendingPreloads.Add(done);
        StartCoroutine(PreloadRoutine(paths, done));
        return done.Task;
    }

    private IEnumerator PreloadRoutine(List<string> paths, TaskCompletionSource<bool> done)
    {
        var taken = new List<(string Path, AudioClip Clip)>(paths.Count);
        var requests = new ResourceRequest?[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            // GetClip caches a missing clip as null, and a cached clip may have been destroyed;
            // both fail this test and are loaded again.
            if (_audioClipCache.TryGetValue(paths[i], out var cached) && cached.IsAlive())
            {
                taken.Add((paths[i], cached));
            }
            else
            {
                requests[i] = Resources.LoadAsync<AudioClip>(paths[i]);
            }
        }

        for (int i = 0; i < paths.Count; i++)
        {
            // A null slot marks a path served from the cache above.
            if (requests[i] is not { } request)
            {
                continue;
            }

            if (!request.IsDone)
            {
                yield return request;
            }

            if (request.Asset is AudioClip clip)
            {
                // Overwrites a null or dead entry, so the next GetClip returns this clip.
                _audioClipCache.AddOrUpdate(paths[i], clip);
                taken.Add((paths[i], clip));
            }
            else
            {
                Log.E("Failed to preload sound clip: " + paths[i]);
            }
        }

        foreach (var (path, clip) in taken)
        {
            if (clip.LoadState != AudioDataLoadState.Loaded && !clip.LoadAudioData())
            {
                Log.E("Failed to start loading sound data: " + path);
            }
        }

        // Checks once per frame; a failed clip no longer counts as loading, so it cannot hold up
        // the wait.
        while (AnyStillLoading(taken))
        {
            yield return null;
        }

        foreach (var (path, clip) in taken)
        {
            if (clip.LoadState == AudioDataLoadState.Failed)
            {
                Log.E("Failed to preload sound data: " + path);
            }
        }

        _pendingPreloads.Remove(done);
        done.TrySetResult(true);
    }

    private static bool AnyStillLoading(List<(string Path, AudioClip Clip)> taken)
    {
        foreach (var (_, clip) in taken)
        {
            if (clip.LoadState == AudioDataLoadState.Loading)
            {
                return true;
            }
        }

        return false;
    }
}
