/*
 * Moves components through waking, enabling, starting, per-frame hooks, disabling and destruction.
 * Activate walks a subtree and ActivateComponent wakes and enables each component; an enabled
 * script waits in StartQueue until RunStarts moves it to the frame lists that the update passes
 * walk. Destruction has two steps: RequestDestroy marks and queues, and FlushDestroys tears down,
 * children before parents. All state is static and unlocked, so it relies on one thread. Hooks can
 * call back into this class, so Awoken, IsRunning and Started are set before the hook they guard,
 * and walks allow for lists that change.
 */
namespace Engine;

/// <summary>
/// Runs the component hooks in a fixed order: creation on first activation, enable after creation, Start before
/// the first Update, disable and destroy children first. Per-frame lists are in start order, so runs repeat exactly.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// A depth, not a flag, so suspensions can nest: after two Suspend calls, hooks stay off until
    /// the second Resume.
    /// </summary>
    private static int s_suspended;
    private static readonly List<ScriptBehaviour> StartQueue = [];
    private static readonly List<EngineObject> PendingDestroy = [];
    /// <summary>
    /// At is an absolute time on the Time.TimeAsDouble clock, not a remaining delay.
    /// </summary>
    private static readonly List<(EngineObject Target, double At)> DelayedDestroy = [];

    public static readonly BehaviourList Updates = new(HookFlags.Update);
    public static readonly BehaviourList FixedUpdates = new(HookFlags.FixedUpdate);
    public static readonly BehaviourList LateUpdates = new(HookFlags.LateUpdate);

    /// <summary>Running behaviours with a pause, focus or quit hook.</summary>
    public static readonly BehaviourList ApplicationListeners = new(HookFlags.ApplicationQuit);

    /// <summary>While set, no hook runs; objects built meanwhile are activated by whoever suspended.</summary>
    public static bool Suspended => s_suspended > 0;

    public static void Suspend() => s_suspended++;

    public static void Resume() => s_suspended--;

    public static int PendingDestroyCount => PendingDestroy.Count;

    public static void Reset()
    {
        s_suspended = 0;
        foreach (var s in StartQueue)
        {
            // Must be cleared before the queue is dropped; a script left marked as queued would
            // not be queued by EnableBehaviour again and would never start.
            s.StartQueued = false;
        }

        StartQueue.Clear();
        PendingDestroy.Clear();
        DelayedDestroy.Clear();
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        ApplicationListeners.Clear();
    }

    /// <summary>The object has just become active in a running scene: wake and enable its subtree, parents first.</summary>
    public static void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsGone)
        {
            return;
        }

        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            ActivateComponent(c);
            // The hook may have changed the list, so the index is worked out again from where the
            // component is now.
            i = ContinueAt(components, i, c);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveSelf)
            {
                Activate(child.GameObject);
            }

            i = ContinueAt(children, i, child);
        }
    }

    /// <summary>
    /// Where a walk goes on after a hook ran on list[i]: hooks may remove entries at or before it, which would make
    /// a plain index skip the next one. Waking and sleeping are idempotent, so walking again from the top is safe.
    /// </summary>
    private static int ContinueAt<T>(List<T> list, int i, T current) where T : class
    {
        // Nothing moved, so the loop simply steps on.
        if (i < list.Count && ReferenceEquals(list[i], current))
        {
            return i;
        }

        // If current was at 2 and entry 0 was removed, it is now at 1, and the loop's increment
        // leads to the entry that used to be at 3. If current itself is gone, -1 makes the
        // increment restart at 0.
        var at = list.IndexOf(current);
        return at >= 0 ? at : -1;
    }

    public static void ActivateComponent(Component c)
    {
        if (c.IsGone || !c.GameObject.IsLive)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the hook, so an activation triggered from inside it does not wake the
            // component twice.
            c.Awoken = true;
            c.RunAwake();
        }

        // Liveness is tested again because the wake hook may have destroyed the component or
        // deactivated its object.
        if (c is Behaviour { Enabled: true, IsRunning: false } b && !b.IsGone && b.GameObject.IsLive)
        {
            EnableBehaviour(b);
        }
    }

    public static void EnableBehaviour(Behaviour b)
    {
        b.IsRunning = true;
        b.RunEnable();
        // The enable hook may have led to DisableBehaviour, which clears IsRunning; registering
        // the script after that would leave a disabled script in the lists.
        if (!b.IsRunning || b is not ScriptBehaviour s)
        {
            return;
        }

        // The three application hooks share one list; Broadcast filters by flag when it walks it.
        if ((s.Hooks & (HookFlags.ApplicationFocus | HookFlags.ApplicationPause | HookFlags.ApplicationQuit)) != 0)
        {
            ApplicationListeners.Add(s);
        }

        // A script that has started before rejoins the frame lists at once. A new one waits for
        // RunStarts, so it gets no update before its start.
        if (s.Started)
        {
            AddToFrameLists(s);
        }
        else if (!s.StartQueued)
        {
            // Keeps a script that is disabled and enabled again before the next pass from being
            // queued twice.
            s.StartQueued = true;
            StartQueue.Add(s);
        }
    }

    public static void DisableBehaviour(Behaviour b)
    {
        // Cleared, and the script taken off the lists, before the hook runs, so the hook already
        // sees it as stopped. A pending StartQueue entry stays and is skipped by RunStarts.
        b.IsRunning = false;
        if (b is ScriptBehaviour s)
        {
            Updates.Remove(s);
            FixedUpdates.Remove(s);
            LateUpdates.Remove(s);
            ApplicationListeners.Remove(s);
        }

        b.RunDisable();
    }

    private static void AddToFrameLists(ScriptBehaviour s)
    {
        if ((s.Hooks & HookFlags.Update) != 0)
        {
            Updates.Add(s);
        }

        if ((s.Hooks & HookFlags.FixedUpdate) != 0)
        {
            FixedUpdates.Add(s);
        }

        if ((s.Hooks & HookFlags.LateUpdate) != 0)
        {
            LateUpdates.Add(s);
        }
    }

    /// <summary>The object has just stopped being active: disable its running behaviours, parents first.</summary>
    public static void Deactivate(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour { IsRunning: true } b)
            {
                DisableBehaviour(b);
            }

            // Applies to scripts that were not running too, so their coroutines also end with the
            // object's activity.
            if (c is ScriptBehaviour s)
            {
                s.StopAllCoroutines();
            }

            i = ContinueAt(components, i, c);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child with its own flag off was already inactive, so its subtree has nothing to
            // disable.
            if (child.GameObject.ActiveSelf)
            {
                Deactivate(child.GameObject);
            }

            i = ContinueAt(children, i, child);
        }
    }

    /// <summary>Start of every behaviour enabled since the last pass (and still enabled), in enable order.</summary>
    public static void RunStarts()
    {
        // Starts may enable more behaviours; those start in this same pass so none updates unstarted
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var s = StartQueue[i];
            // Cleared even when the entry is skipped below, so a script disabled before its start
            // is queued again when it is next enabled.
            s.StartQueued = false;
            if (!s.IsRunning || s.Started || s.IsGone)
            {
                continue;
            }

            // Set before the hook, so a script that is switched off and on during its start is not
            // queued for a second one.
            s.Started = true;
            if ((s.Hooks & HookFlags.Start) != 0)
            {
                s.RunStart();
            }

            // The start hook may have disabled the script, which must then stay off the frame
            // lists.
            if (s.IsRunning)
            {
                AddToFrameLists(s);
            }
        }

        StartQueue.Clear();
    }

    public static void RunUpdates()
    {
        // The count is taken once, so scripts added during the pass wait for the next one. A slot
        // can be null, hence the null check, and Compact runs only after the loop so that indexes
        // hold during it.
        var n = Updates.Count;
        for (var i = 0; i < n; i++)
        {
            Updates[i]?.RunUpdate();
        }

        Updates.Compact();
    }

    public static void RunFixedUpdates()
    {
        var n = FixedUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            FixedUpdates[i]?.RunFixedUpdate();
        }

        FixedUpdates.Compact();
    }

    public static void RunLateUpdates()
    {
        var n = LateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            LateUpdates[i]?.RunLateUpdate();
        }

        LateUpdates.Compact();
    }

    public static void BroadcastPause(bool paused) => Broadcast(HookFlags.ApplicationPause, paused);

    public static void BroadcastFocus(bool focused) => Broadcast(HookFlags.ApplicationFocus, focused);

    public static void BroadcastQuit() => Broadcast(HookFlags.ApplicationQuit, false);

    private static void Broadcast(HookFlags hook, bool value)
    {
        var n = ApplicationListeners.Count;
        for (var i = 0; i < n; i++)
        {
            if (ApplicationListeners[i] is not { } s || (s.Hooks & hook) == 0)
            {
                continue;
            }

            switch (hook)
            {
                case HookFlags.ApplicationPause:
                    s.RunApplicationPause(value);
                    break;
                case HookFlags.ApplicationFocus:
                    s.RunApplicationFocus(value);
                    break;
                // Only the quit hook gets here, and it ignores value.
                default:
                    s.RunApplicationQuit();
                    break;
            }
        }

        ApplicationListeners.Compact();
    }

    public static void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Debug.LogError("Destroying the transform component is not permitted. Destroy the game object instead.");
            return;
        }

        // A delayed target is only recorded; it stays alive and unmarked until FlushDestroys finds
        // its time reached.
        if (delay > 0f)
        {
            DelayedDestroy.Add((obj, Time.TimeAsDouble + delay));
            return;
        }

        // Already pending or gone, so a second request in the same frame does not queue it twice.
        if (obj.DestroyState != DestroyStage.Alive)
        {
            return;
        }

        if (obj is GameObject go)
        {
            // Marks the whole subtree, but only the top object is queued; DestroyTree takes the
            // descendants along.
            MarkPending(go);
        }
        else
        {
            obj.DestroyState = DestroyStage.Pending;
        }

        PendingDestroy.Add(obj);
    }

    private static void MarkPending(GameObject go)
    {
        // Only an alive object moves to pending, so one that is already gone is not brought back.
        // The walk goes on regardless, because newer components or children may still be alive.
        if (go.DestroyState == DestroyStage.Alive)
        {
            go.DestroyState = DestroyStage.Pending;
        }

        foreach (var c in go.ComponentList)
        {
            if (c.DestroyState == DestroyStage.Alive)
            {
                c.DestroyState = DestroyStage.Pending;
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            MarkPending(child.GameObject);
        }
    }

    /// <summary>End of frame: objects whose delay ran out join the queue, then the queue is destroyed in order.</summary>
    public static void FlushDestroys()
    {
        if (DelayedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble + Time.TimerSlack;
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (var i = DelayedDestroy.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroy[i].At <= now)
                {
                    var target = DelayedDestroy[i].Target;
                    DelayedDestroy.RemoveAt(i);
                    RequestDestroy(target, 0f);
                }
            }
        }

        // a destroy hook may destroy more; those go in this same flush
        for (var i = 0; i < PendingDestroy.Count; i++)
        {
            DestroyNow(PendingDestroy[i]);
        }

        PendingDestroy.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        // A queued object may already have been destroyed along with its parent.
        if (obj.IsGone)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                // Repeated here because a direct call has not been through RequestDestroy, and
                // children may have been attached since the request.
                MarkPending(go);
                DestroyTree(go);
                break;
            case Transform:
                Debug.LogError("Destroying the transform component is not permitted. Destroy the game object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.DestroyState = DestroyStage.Gone;
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        c.DestroyState = DestroyStage.Pending;
        if (c is Behaviour { IsRunning: true } b)
        {
            DisableBehaviour(b);
        }

        Release(c);
        // Comes last, so the disable and destroy hooks still run with the component in its
        // object's list.
        c.GameObject.RemoveComponent(c);
    }

    private static void Release(Component c)
    {
        if (c is ScriptBehaviour s)
        {
            // Coroutines and scheduled calls end before the destroy hook, so none of them resumes
            // on a destroyed script.
            s.StopAllCoroutines();
            InvokeScheduler.CancelAll(s);
        }

        // A component that was never woken, for example on an object that was never active, gets
        // no destroy hook.
        if (c.Awoken)
        {
            c.RunDestroy();
        }

        c.DestroyState = DestroyStage.Gone;
    }

    private static void DestroyChildren(GameObject go)
    {
        var children = go.Transform.ChildList;
        // Destroy hooks may attach new children, so the list is walked again until it is empty.
        // The limit of 8 passes keeps a hook that attaches a child every time from looping
        // forever.
        for (var pass = 0; pass < 8 && children.Count > 0; pass++)
        {
            // Walks a copy, because DestroyTree removes each child from this list.
            foreach (var child in children.ToArray())
            {
                DestroyTree(child.GameObject);
            }
        }
    }

    private static void DestroyTree(GameObject go)
    {
        if (go.IsGone)
        {
            return;
        }

        DestroyChildren(go);
        var components = go.ComponentList;
        // All components are disabled before the first is released, so each disable hook runs
        // while its sibling components still exist.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsRunning: true } b)
            {
                DisableBehaviour(b);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsGone)
            {
                Release(components[i]);
            }
        }

        // children the hooks above attached go too, or they would run on under a dead parent
        DestroyChildren(go);

        // Set after the hooks, then the object is unlinked from its parent or, for a root, from
        // its scene.
        go.DestroyState = DestroyStage.Gone;
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.OwnerScene.Roots.Remove(go);
        }
    }
}
