/*
 * Supplies weapon effects by template path and takes them back when they finish. A play call gets
 * an instance from GetParticle, which dequeues an idle one or instantiates the template, and
 * starts it with a callback bound to the path. When the effect ends, that callback runs Recycle,
 * which resets the instance, parks it under the root and queues it; while playing it is in no
 * queue. All state is static and shared by the callers, and the engine's state reset runs Clear.
 * Prewarming only fills the queues early; playing works without it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using MainBattle.Model;

namespace MainBattle._3d.Particle;

/// <summary>
/// Release and hit effects, one first-in first-out queue of idle instances per template path
/// ("Scene/Particle/{Axe|Knife|Hammer}_{Release|Hit}"). Effects are never destroyed after playing: they give
/// themselves back. Idle and free-standing effects live under "MainBattleParticleRoot".
/// </summary>
public static class MainBattleParticlePool
{
    public const string RootName = "MainBattleParticleRoot";
    public const string ParticleRootPath = "Scene/Particle";
    public const string ReleaseParticleName = "Release";
    public const string HitParticleName = "Hit";

    private static readonly Dictionary<(MainBattleAttackType, string), string> Paths = [];
    /// <summary>
    /// One delegate per path, so repeated plays create no new closure. It holds only the path and
    /// looks the queue up when it runs, so it stays valid after Clear.
    /// </summary>
    private static readonly Dictionary<string, Action<MainBattleParticleEntityController>> RecycleCallbacks =
        new(StringComparer.Ordinal);

    private static GameObject? _root;

    static MainBattleParticlePool() => EngineRuntime.StateReset += Clear;

    public static Dictionary<string, Queue<MainBattleParticleEntityController>> Pools { get; } =
        new(StringComparer.Ordinal);

    public static Dictionary<string, GameObject> Templates { get; } = new(StringComparer.Ordinal);

    public static HashSet<string> WarnedMissingPaths { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Formats each pair once and then reuses the string: Axe with "Hit" gives
    /// "Scene/Particle/Axe_Hit". The enum member's name is part of the path, so renaming a member
    /// changes which template is loaded.
    /// </summary>
    public static string GetParticlePath(MainBattleAttackType attackType, string particleName)
    {
        var key = (attackType, particleName);
        if (!Paths.TryGetValue(key, out var path))
        {
            path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}", ParticleRootPath, attackType,
                particleName);
            Paths[key] = path;
        }

        return path;
    }

    public static void Play(string? path, Vector3 position, Quaternion rotation)
    {
        if (GetParticle(path) is { } p)
        {
            // GetParticle gives null for a null or empty path, so path is not null here.
            p.Play(GetOrCreateRoot().Transform, position, rotation, RecycleCallbackFor(path!));
        }
    }

    public static void PlayUnitScale(string? path, Vector3 position, Quaternion rotation)
    {
        if (GetParticle(path) is { } p)
        {
            p.PlayUnitScale(GetOrCreateRoot().Transform, position, rotation, RecycleCallbackFor(path!));
        }
    }

    /// <summary>
    /// Position and rotation are world values although the effect hangs under the parent; after the
    /// start it moves along with that parent.
    /// </summary>
    public static void PlayRelease(string? path, Transform? parent, Vector3 position, Quaternion rotation)
    {
        // The parent is tested first: an instance taken from the queue and then not played would
        // not find its way back.
        if (parent is null || GetParticle(path) is not { } p)
        {
            return;
        }

        p.PlayUnitScale(parent, position, rotation, RecycleCallbackFor(path!));
    }

    public static void PlayFollow(string? path, Transform? parent)
    {
        if (parent is null || GetParticle(path) is not { } p)
        {
            return;
        }

        p.PlayFollow(parent, RecycleCallbackFor(path!));
    }

    /// <summary>
    /// Starts at the parent's origin with a local scale of one, where PlayFollow uses the
    /// instance's initial scale.
    /// </summary>
    public static void PlayReleaseFollow(string? path, Transform? parent)
    {
        if (parent is null || GetParticle(path) is not { } p)
        {
            return;
        }

        p.PlayFollowUnitScale(parent, RecycleCallbackFor(path!));
    }

    public static void PlayReleaseAtWorldPose(MainBattleAttackType attackType, Vector3 position, Quaternion rotation) =>
        PlayRelease(GetParticlePath(attackType, ReleaseParticleName), GetOrCreateRoot().Transform, position, rotation);

    public static void PlayReleaseAsChild(MainBattleAttackType attackType, Transform? node)
    {
        if (node is not null)
        {
            PlayReleaseFollow(GetParticlePath(attackType, ReleaseParticleName), node);
        }
    }

    public static void PlayHit(MainBattleAttackType attackType, Vector3 position, Quaternion rotation) =>
        PlayUnitScale(GetParticlePath(attackType, HitParticleName), position, rotation);

    /// <summary>One idle instance per release and hit path, ready before the first attack.</summary>
    public static void PrewarmReleaseAndHitParticles()
    {
        foreach (var type in (ReadOnlySpan<MainBattleAttackType>)
                 [MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer])
        {
            PrewarmParticle(GetParticlePath(type, ReleaseParticleName));
            PrewarmParticle(GetParticlePath(type, HitParticleName));
        }
    }

    public static void PrewarmParticle(string? path)
    {
        // A missing template ends this without a warning, which is left to GetParticle. A path
        // that already has an idle instance is skipped, so repeated calls do not grow the queue.
        if (string.IsNullOrEmpty(path) || GetOrLoadTemplate(path) is not { } template ||
            GetOrCreatePool(path).Count > 0)
        {
            return;
        }

        // Recycle makes the new instance inactive and queues it, just as after a play.
        Recycle(path, CreateParticle(template));
    }

    public static GameObject GetOrCreateRoot()
    {
        // The root may have been destroyed since the last call, so it is tested for life and not
        // just for null. A replacement is looked up by name before one is created.
        if (_root.IsAlive())
        {
            return _root;
        }

        _root = GameObject.Find(RootName) ?? new GameObject(RootName);
        _root.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _root.Transform.LocalScale = Vector3.One;
        return _root;
    }

    /// <summary>An idle instance of the path, or a new one from its template; none (warned once) without one.</summary>
    public static MainBattleParticleEntityController? GetParticle(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var queue = GetOrCreatePool(path);
        while (queue.TryDequeue(out var idle))
        {
            // An instance can be destroyed while it waits in the queue; such entries are dropped
            // and the next one is tried.
            if (idle.IsAlive())
            {
                return idle;
            }
        }

        if (GetOrLoadTemplate(path) is not { } template)
        {
            WarnMissingPath(path);
            return null;
        }

        return CreateParticle(template);
    }

    public static Queue<MainBattleParticleEntityController> GetOrCreatePool(string path)
    {
        if (!Pools.TryGetValue(path, out var queue))
        {
            queue = new Queue<MainBattleParticleEntityController>();
            Pools[path] = queue;
        }

        return queue;
    }

    public static GameObject? GetOrLoadTemplate(string path)
    {
        // A cached template that has been destroyed is loaded again. A failed load is not cached,
        // so each request for a missing path tries to load once more.
        if (Templates.TryGetValue(path, out var cached) && cached.IsAlive())
        {
            return cached;
        }

        var loaded = Common.ResourcesHelper.Load<GameObject>(path);
        if (loaded is not null)
        {
            Templates[path] = loaded;
        }

        return loaded;
    }

    public static MainBattleParticleEntityController CreateParticle(GameObject template)
    {
        var instance = EngineObject.Instantiate(template, GetOrCreateRoot().Transform, false);
        // The template need not carry the controller; it is added to the instance when absent. The
        // instance is not queued until its first Recycle.
        return instance.GetComponent<MainBattleParticleEntityController>() ??
               instance.AddComponent<MainBattleParticleEntityController>();
    }

    /// <summary>Stops and clears the instance and puts it, inactive, back on its path's queue.</summary>
    public static void Recycle(string path, MainBattleParticleEntityController? instance)
    {
        if (!instance.IsAlive())
        {
            return;
        }

        instance.StopAndClear();
        // Leaving the followed node matters: if that node were destroyed later, an idle instance
        // still under it would go too.
        instance.Transform.SetParent(GetOrCreateRoot().Transform, false);
        instance.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        instance.GameObject.SetActive(false);
        // Duplicates are not checked here, so an instance must arrive once per play; the
        // controller ensures that by dropping its callback.
        GetOrCreatePool(path).Enqueue(instance);
    }

    public static void WarnMissingPath(string path)
    {
        if (WarnedMissingPaths.Add(path))
        {
            Debug.LogWarning("MainBattleParticlePool: missing effect template " + path);
        }
    }

    /// <summary>Forgets the queues and templates and destroys the root with every instance under it.</summary>
    public static void Clear()
    {
        // Effects attached to other nodes outlive this call; when they finish, Recycle creates a
        // new root and queue for them. Warned paths are kept, so they are not reported again.
        Pools.Clear();
        Templates.Clear();
        if (_root.IsAlive())
        {
            EngineObject.Destroy(_root);
        }

        _root = null;
    }

    private static Action<MainBattleParticleEntityController> RecycleCallbackFor(string path)
    {
        if (!RecycleCallbacks.TryGetValue(path, out var callback))
        {
            callback = instance => Recycle(path, instance);
            RecycleCallbacks[path] = callback;
        }

        return callback;
    }
}
