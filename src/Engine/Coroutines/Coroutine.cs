/*
 * Runs an iterator routine step by step, with the iterators it yields stacked on top of it. Step
 * advances the top iterator until a yielded value needs waiting for, then records that wait in
 * Wait and its companion properties. CoroutineScheduler polls ReadyInUpdate, or compares Wait in
 * the fixed-update and end-of-frame passes, and calls Step again once the wait is over. A new
 * routine has Wait at None, which no pass resumes, so it needs a first Step from its starter.
 */
using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine; yield it to wait for the routine to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly List<IEnumerator> _stack = [];

    internal Coroutine(ScriptBehaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    internal ScriptBehaviour? Owner { get; }

    /// <summary>The routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal int WaitFrame { get; private set; }

    internal object? WaitTarget { get; private set; }

    internal bool Scheduled { get; set; }

    internal IEnumerator Routine => _stack[0];

    /// <summary>
    /// Marks the routine as done but leaves its scheduler slot, which is emptied when a pass meets
    /// it.
    /// </summary>
    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        WaitTarget = null;
        Wait = WaitKind.None;
    }

    /// <summary>True when the current wait is over, for the waits checked in the Update pass.</summary>
    internal bool ReadyInUpdate()
    {
        switch (Wait)
        {
            case WaitKind.NextFrame:
                return Time.FrameCount > WaitFrame;
            case WaitKind.Seconds:
                // The frame test makes even a zero wait last a frame: yielded in frame 10, it
                // resumes in frame 11 at the earliest.
                return Time.TimeAsDouble + Time.TimerSlack >= WaitUntilTime && Time.FrameCount > WaitFrame;
            case WaitKind.Routine:
                return ((Coroutine)WaitTarget!).IsDone;
            case WaitKind.Operation:
                return ((AsyncOperation)WaitTarget!).IsDone;
            case WaitKind.Task:
                // Also true for a failed or cancelled task, so the routine goes on without seeing
                // the exception.
                return ((Task)WaitTarget!).IsCompleted;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine to its next wait (nested routines run inside it), catching its exceptions.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, Owner);
                // Drops the whole stack, so an exception in a nested routine also ends the ones
                // that yielded it.
                Stop();
                return;
            }

            // Has to come before the pop, as Stop has emptied the stack and RemoveAt(-1) would
            // throw.
            if (IsDone)
            {
                // stopped from inside its own step
                return;
            }

            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }

                // The outer routine goes on in this same call, so the end of a nested one costs no
                // frame.
                continue;
            }

            WaitTarget = null;
            WaitFrame = Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds seconds:
                    Wait = WaitKind.Seconds;
                    WaitUntilTime = Time.TimeAsDouble + seconds.Seconds;
                    return;
                case WaitForFixedUpdate:
                    Wait = WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    // Waiting for itself would never end, so that yield is passed over like a
                    // finished one.
                    if (other.IsDone || ReferenceEquals(other, this))
                    {
                        continue;
                    }

                    Wait = WaitKind.Routine;
                    WaitTarget = other;
                    return;
                case AsyncOperation op:
                    if (op.IsDone)
                    {
                        continue;
                    }

                    Wait = WaitKind.Operation;
                    WaitTarget = op;
                    return;
                case Task task:
                    if (task.IsCompleted)
                    {
                        continue;
                    }

                    Wait = WaitKind.Task;
                    WaitTarget = task;
                    return;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                default:
                    // anything else waits one frame
                    Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }
}

/// <summary>
/// FixedUpdate and EndOfFrame are matched by the scheduler; other waits need a case in
/// ReadyInUpdate, where an unlisted kind stays false.
/// </summary>
internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    FixedUpdate,
    EndOfFrame,
    Routine,
    Operation,
    Task,
}
