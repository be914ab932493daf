using System.Collections;
using Engine;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;

namespace ZamoScene;

/// <summary>
/// Loads and unloads the engine's scenes: change the whole set, append scenes, remove one. Each operation is a
/// routine on this object that polls the engine once per fixed step. A change excludes every other change, append
/// and removal; appends exclude each other. Every operation settles: a refused one, a scene the engine cannot load
/// or unload, or a routine that throws ends without the finish callback, and its task form completes with false.
/// </summary>
public sealed class Scenes : MonoSingleton<Scenes>
{
    public const float LoadScenePercent = 0.9f;

    private static readonly WaitForFixedUpdate FixedStep = new();

    private static bool _isChangingScene;
    private static bool _isAddingScene;

    private readonly List<Operation> _running = [];
    private SceneData? _currentSceneData;

    static Scenes()
    {
        // a new engine run starts with nothing in progress
        EngineRuntime.StateReset += static () =>
        {
            _isChangingScene = false;
            _isAddingScene = false;
        };
    }

    private enum Busy
    {
        None,
        Changing,
        Adding,
    }

    public static bool IsChangingScene() => _isChangingScene;

    public static bool IsAddingScene() => _isAddingScene;

    /// <summary>Makes the loaded scene of that name the active one; nothing when none is loaded.</summary>
    public static void ActiveScene(string sceneName)
    {
        var scene = SceneManager.GetSceneByName(sceneName);
        if (scene.IsLoaded)
        {
            SceneManager.SetActiveScene(scene);
        }
    }

    public void ChangeScene(SceneData sceneData, Action<float>? progressCb, Action? finishCb)
    {
        ArgumentNullException.ThrowIfNull(sceneData);
        var op = new Operation(this, finishCb, null);
        StartCoroutine(Run(op, RunLoadMultipleScenes(op, sceneData, progressCb)));
    }

    public void AppendScene(string sceneName, Action<float>? progressCb, Action? finishCb) =>
        AppendScenes([sceneName], progressCb, finishCb);

    public void AppendScenes(List<string> sceneNames, Action<float>? progressCb, Action? finishCb)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        var op = new Operation(this, finishCb, null);
        StartCoroutine(Run(op, AddScenesToCurrent(op, sceneNames, progressCb)));
    }

    /// <summary>Appends the scene; true when it loaded, false when refused or failed.</summary>
    public Task<bool> AppendScene(string sceneName, Action<float>? progressCb)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var op = new Operation(this, null, source);
        StartCoroutine(Run(op, AddScenesToCurrent(op, [sceneName], progressCb)));
        return source.Task;
    }

    public void RemoveScene(string sceneName, Action<float>? progressCb, Action? finishCb) =>
        StartCoroutine(RemoveScene(sceneName, UnloadSceneOptions.None, progressCb, finishCb));

    /// <summary>Removes the scene; true when it unloaded, false when refused, not loaded or failed.</summary>
    public Task<bool> RemoveScene(string sceneName, Action<float>? progressCb)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var op = new Operation(this, null, source);
        StartCoroutine(Run(op, RemoveBody(op, sceneName, UnloadSceneOptions.None, progressCb)));
        return source.Task;
    }

    /// <summary>The removal routine, not started: the caller runs it.</summary>
    public IEnumerator RemoveScene(string sceneName, UnloadSceneOptions option, Action<float>? progressCb,
        Action? finishCb)
    {
        var op = new Operation(this, finishCb, null);
        return Run(op, RemoveBody(op, sceneName, option, progressCb));
    }

    protected override void OnDestroy()
    {
        // routines stop with their object; nothing may be left waiting or holding a busy flag
        foreach (var op in _running.ToArray())
        {
            op.Settle(false);
        }
    }

    private IEnumerator RunLoadMultipleScenes(Operation op, SceneData sceneData, Action<float>? progressCb)
    {
        if (_isChangingScene)
        {
            yield break;
        }

        var from = _currentSceneData;
        EventBus.Instance.Post(new StartChangeSceneEvent(from, sceneData));
        op.Take(Busy.Changing);
        var active = sceneData.ActiveSceneName;
        var names = sceneData.SceneNames;
        var share = 1f / names.Count;
        var load = SceneManager.LoadSceneAsync(active, LoadSceneMode.Single);
        if (load is null)
        {
            yield break;
        }

        while (!load.IsDone)
        {
            progressCb?.Invoke(load.Progress * share * LoadScenePercent);
            yield return FixedStep;
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == active)
            {
                continue;
            }

            load = SceneManager.LoadSceneAsync(names[i], LoadSceneMode.Additive);
            if (load is null)
            {
                yield break;
            }

            while (!load.IsDone)
            {
                progressCb?.Invoke(((float)i / names.Count + load.Progress * share) * LoadScenePercent);
                yield return FixedStep;
            }
        }

        yield return sceneData.LoadSceneResource(LoadScenePercent, progressCb);
        progressCb?.Invoke(1f);
        ActiveScene(active);
        op.Settle(true);
        EventBus.Instance.Post(new FinishChangeSceneEvent(from, sceneData));
        _currentSceneData = sceneData;
    }

    private IEnumerator AddScenesToCurrent(Operation op, List<string> sceneNames, Action<float>? progressCb)
    {
        if (_isChangingScene || _isAddingScene)
        {
            yield break;
        }

        op.Take(Busy.Adding);
        foreach (var name in sceneNames)
        {
            var load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            if (load is null)
            {
                yield break;
            }

            while (!load.IsDone)
            {
                progressCb?.Invoke(load.Progress);
                yield return FixedStep;
            }
        }

        op.Settle(true);
    }

    private static IEnumerator RemoveBody(Operation op, string sceneName, UnloadSceneOptions option,
        Action<float>? progressCb)
    {
        if (_isChangingScene || !SceneManager.GetSceneByName(sceneName).IsLoaded)
        {
            yield break;
        }

        var unload = SceneManager.UnloadSceneAsync(sceneName, option);
        if (unload is null)
        {
            yield break;
        }

        while (!unload.IsDone)
        {
            progressCb?.Invoke(unload.Progress);
            yield return FixedStep;
        }

        op.Settle(true);
    }

    /// <summary>
    /// Runs an operation's body, nested routines included, so that whatever ends it (the body's end, an early
    /// exit, an exception) settles the operation exactly once.
    /// </summary>
    private IEnumerator Run(Operation op, IEnumerator body)
    {
        _running.Add(op);
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            object? current;
            try
            {
                if (!stack.Peek().MoveNext())
                {
                    stack.Pop();
                    continue;
                }

                current = stack.Peek().Current;
            }
            catch (Exception e)
            {
                Log.E("Scene operation failed", e);
                op.Settle(false);
                yield break;
            }

            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            yield return current;
        }

        op.Settle(false);
    }

    private sealed class Operation(Scenes owner, Action? finishCb, TaskCompletionSource<bool>? source)
    {
        private Busy _busy;
        private bool _settled;

        public void Take(Busy busy)
        {
            _busy = busy;
            if (busy == Busy.Changing)
            {
                _isChangingScene = true;
            }
            else if (busy == Busy.Adding)
            {
                _isAddingScene = true;
            }
        }

        public void Settle(bool ok)
        {
            if (_settled)
            {
                return;
            }

            _settled = true;
            if (_busy == Busy.Changing)
            {
                _isChangingScene = false;
            }
            else if (_busy == Busy.Adding)
            {
                _isAddingScene = false;
            }

            owner._running.Remove(this);
            try
            {
                if (ok)
                {
                    finishCb?.Invoke();
                }
            }
            finally
            {
                source?.TrySetResult(ok);
            }
        }
    }
}
