using System.Collections;
using Engine;

namespace ZamoUtils;

/// <summary>
/// The component on which plain code gets frame time: per-frame, fixed-step and after-frame callbacks, one-shot
/// after-frame callbacks, delayed callbacks and condition waits. Main thread only. Lists run last-added first;
/// a callback's exception is not caught here, it ends that walk and the engine reports it.
/// </summary>
public sealed partial class SupportBehavior : MonoSingleton<SupportBehavior>
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly CallbackList _onUpdateCallbacks = new();
    private readonly CallbackList _onFixedUpdateCallbacks = new();
    private readonly CallbackList _onLateUpdateCallbacks = new();
    private readonly CallbackList _callbackOnNextLateUpdate = new();

    public void AddUpdateAction(Action? callback) => _onUpdateCallbacks.Add(callback);

    public void RemoveUpdateAction(Action? callback) => _onUpdateCallbacks.Remove(callback);

    public void AddFixedUpdateAction(Action? callback) => _onFixedUpdateCallbacks.Add(callback);

    public void RemoveFixedUpdateAction(Action? callback) => _onFixedUpdateCallbacks.Remove(callback);

    public void AddLateUpdateAction(Action? callback) => _onLateUpdateCallbacks.Add(callback);

    public void RemoveLateUpdateAction(Action? callback) => _onLateUpdateCallbacks.Remove(callback);

    /// <summary>Runs the callback once after the next frame's after-frame callbacks.</summary>
    public void AddCallbackOnceNextLateUpdate(Action? callback) => _callbackOnNextLateUpdate.Add(callback);

    public void RemoveCallbackOnceNextLateUpdate(Action? callback) => _callbackOnNextLateUpdate.Remove(callback);

    /// <summary>Runs the action at the end of this frame, after it is drawn.</summary>
    public void RunAfterEndOfFrame(Action? action) => StartCoroutine(RunAtEndOfFrame(action));

    protected override void Update()
    {
        _onUpdateCallbacks.RunAll();
        CheckWaitTasks();
        AdvanceTimeInvokes(unscaled: true, Time.UnscaledDeltaTime);
    }

    protected override void FixedUpdate()
    {
        _onFixedUpdateCallbacks.RunAll();
        // inside a fixed step the engine reports the step itself: nothing advances while time is stopped
        AdvanceTimeInvokes(unscaled: false, Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        _onLateUpdateCallbacks.RunAll();
        _callbackOnNextLateUpdate.RunOnceAndClear();
    }

    private static IEnumerator RunAtEndOfFrame(Action? action)
    {
        yield return EndOfFrame;
        action?.Invoke();
    }
}
