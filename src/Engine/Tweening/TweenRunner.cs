namespace Engine.Tweening;

/// <summary>
/// Plays every top-level tween once per frame, in the Update phase after routines. It wires itself into the frame
/// loop the first time it is used; a new or shut-down engine drops all tweens. Tweens created while the runner is
/// stepping wait for the next step; killed tweens stay in the list as tombstones until the step ends, so a frame
/// allocates nothing.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> s_active = new(64);
    private static readonly List<Tween> s_pending = new(16);
    private static bool s_stepping;

    static TweenRunner()
    {
        PlayerLoop.Register(PlayerLoopPhase.Update, static () => Update(Time.DeltaTime, Time.UnscaledDeltaTime));
        EngineRuntime.StateReset += Reset;
    }

    /// <summary>Wires the runner into the frame loop now (it also does so on first use); safe to call again.</summary>
    public static void Install()
    {
        // the static constructor does the work
    }

    /// <summary>Tweens waiting or playing (killed ones drop out at the end of a step).</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_active.Count; i++)
            {
                n += IsLive(s_active[i]) ? 1 : 0;
            }

            for (int i = 0; i < s_pending.Count; i++)
            {
                n += IsLive(s_pending[i]) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// One step: scaled tweens advance by <paramref name="deltaTime"/>, unscaled ones by
    /// <paramref name="unscaledDeltaTime"/>.
    /// </summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (s_stepping)
        {
            return;
        }

        s_stepping = true;
        try
        {
            s_active.AddRange(s_pending);
            s_pending.Clear();
            int count = s_active.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = s_active[i];
                if (!IsLive(tween))
                {
                    continue;
                }

                if (TargetIsGone(tween.Target))
                {
                    tween.KillSilently();
                    continue;
                }

                try
                {
                    tween.Advance(tween.UnscaledTime ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                    tween.KillSilently();
                }
            }
        }
        finally
        {
            Compact(s_active);
            s_stepping = false;
        }
    }

    /// <summary>Drops every tween without callbacks (a fresh engine starts with none).</summary>
    public static void Reset()
    {
        s_active.Clear();
        s_pending.Clear();
    }

    internal static void Add(Tween tween) => s_pending.Add(tween);

    internal static int KillWhere(object key, bool complete)
    {
        // tweens made by the kill callbacks are new and stay alive
        int active = s_active.Count, pending = s_pending.Count;
        int killed = KillIn(s_active, active, key, complete);
        return killed + KillIn(s_pending, pending, key, complete);
    }

    internal static bool Any(object key) => AnyIn(s_active, key) || AnyIn(s_pending, key);

    internal static void KillAll(bool complete)
    {
        int active = s_active.Count, pending = s_pending.Count;
        KillEvery(s_active, active, complete);
        KillEvery(s_pending, pending, complete);
    }

    private static bool IsLive(Tween tween) => !tween.IsKilled && !tween.IsNested;

    private static bool Matches(Tween tween, object key) =>
        ReferenceEquals(tween.Target, key) || ReferenceEquals(tween.Id, key) || (tween.Id is not null && tween.Id.Equals(key));

    private static int KillIn(List<Tween> list, int count, object key, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Tween tween = list[i];
            if (IsLive(tween) && Matches(tween, key))
            {
                tween.Kill(complete);
                n++;
            }
        }

        return n;
    }

    private static bool AnyIn(List<Tween> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Tween tween = list[i];
            if (IsLive(tween) && !tween.IsComplete && Matches(tween, key))
            {
                return true;
            }
        }

        return false;
    }

    private static void KillEvery(List<Tween> list, int count, bool complete)
    {
        for (int i = 0; i < count; i++)
        {
            if (IsLive(list[i]))
            {
                list[i].Kill(complete);
            }
        }
    }

    private static void Compact(List<Tween> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            if (IsLive(list[r]))
            {
                list[w++] = list[r];
            }
        }

        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }

    internal static bool TargetIsGone(object? target) => target switch
    {
        Component c => c.IsDestroyed || (c.IsAttached && c.GameObject.IsDestroyed),
        EngineObject o => o.IsDestroyed,
        _ => false,
    };
}
