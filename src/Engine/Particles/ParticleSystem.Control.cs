/*
 * Starts, stops, clears and queries a particle system, by default with the systems on its
 * descendants. The public methods act on this system through PlaySelf and StopSelf, then walk the
 * transform tree with ForChildren. They mostly set flags and timers that Simulate reads later, so
 * a stop action is only marked as pending here and runs in a later Simulate call.
 */
namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>Starts emitting from the beginning of a cycle; a system already playing carries on.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForChildren(Transform, static ps => ps.PlaySelf());
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting)
            {
                ForChildren(Transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting));
            }
            else
            {
                ForChildren(Transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
            }
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(Transform, static ps => ps._count = 0);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the particle limit).</summary>
    public void Emit(int count)
    {
        EnsureSeed();
        // The body is empty because SpawnOne does the work; it returns false at the particle
        // limit, which ends the loop early.
        for (var i = 0; i < count && SpawnOne(); i++)
        {
        }
    }

    /// <summary>Playing or holding live particles.</summary>
    public bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren)
    {
        if (_playing || _count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    private void PlaySelf()
    {
        if (_playing)
        {
            return;
        }

        EnsureSeed();
        _playing = true;
        _emitting = true;
        // Restarting while old particles are still dying cancels the stop action they would have
        // triggered. Those particles stay alive, since _count is not reset.
        _stopActionPending = false;
        _cycleTime = 0f;
        _emitCarry = 0f;
        // Needs the seed set above, as the delay may be a random pick between two constants.
        _delayLeft = _main.StartDelay.Evaluate(_random.Next01());
        ResetBursts();
        if (_main.Prewarm && _main.Loop)
        {
            // a prewarmed loop is already mid-flow: a start delay would make no sense
            _delayLeft = 0f;
            Prewarm();
        }
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        // Clearing works on a stopped system too, but only a playing one raises a new stop action.
        if (!_playing)
        {
            return;
        }

        _playing = false;
        _emitting = false;
        _stopActionPending = true;
    }

    private void EnsureSeed()
    {
        // A seed given through SetRandomSeed is kept; otherwise the instance ID supplies one on
        // first use.
        if (!_seeded)
        {
            _random = new ParticleRandom((uint)GetInstanceID() * 2654435761u);
            _seeded = true;
        }
    }

    // inactive children are included: their state is what a later activation sees
    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<ParticleSystem>() is { } ps)
            {
                action(ps);
            }

            // Descends even through children without a system, so deeper systems are still
            // reached.
            ForChildren(child, action);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<ParticleSystem>() is { } ps && (ps._playing || ps._count > 0))
            {
                return true;
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }
}
