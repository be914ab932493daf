/*
 * Moves a particle system forward in time: existing particles age and move, then the emission
 * cycle spawns new ones by rate and bursts. Simulate drives this and, once the system is stopped
 * and empty, runs the pending stop action. Live particles fill slots 0 to _count - 1 of parallel
 * arrays, so SpawnOne, Grow and RemoveAt must treat every array alike. Prewarm repeats the same
 * ageing and emission steps without going through Simulate.
 */
using System.Numerics;

namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;
    private const float PrewarmStep = 1f / 30f;

    /// <summary>Advances this system alone by <paramref name="deltaTime"/> seconds (the frame does this itself).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            return;
        }

        // Ageing comes before emission, so particles spawned in this call keep their full lifetime
        // and start position until the next one.
        AgeParticles(deltaTime);
        if (_playing)
        {
            var dt = deltaTime;
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                // Time beyond the delay goes to emission: with 0.01 s left and a 0.016 s step,
                // 0.006 s is emitted.
                dt = _delayLeft < 0f ? -_delayLeft : 0f;
                if (_delayLeft < 0f)
                {
                    _delayLeft = 0f;
                }
            }

            if (_emitting && _delayLeft <= 0f)
            {
                AdvanceEmission(dt);
            }

            if (!_emitting && _count == 0)
            {
                // a non-looping system has run its course
                _playing = false;
                _stopActionPending = true;
            }
        }

        if (_stopActionPending && !_playing && _count == 0)
        {
            // Cleared before the action runs, so each stop triggers it once.
            _stopActionPending = false;
            RunStopAction();
        }
    }

    private void AgeParticles(float dt)
    {
        // Gravity is shared by all particles, so a two-constant modifier uses its midpoint: 0 and
        // 2 give 1. The result is already a velocity change for this step.
        var gravity = _main.GravityModifier.Evaluate(0.5f) * Gravity * dt;
        var down = -Vector3.UnitY;
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != 0f)
        {
            // Local velocities are relative to the emitter, so world down must be turned into its
            // space.
            down = Transform.InverseTransformDirection(down);
        }

        var i = 0;
        while (i < _count)
        {
            _remaining[i] -= dt;
            // a hair of slack so a lifetime of whole frames ends on its last frame despite rounding
            if (_remaining[i] <= 1e-5f)
            {
                RemoveAt(i);
                // RemoveAt moved the last particle into slot i, so i stays put and that particle
                // is aged too.
                continue;
            }

            if (gravity != 0f)
            {
                _velocity[i] += down * gravity;
            }

            _position[i] += _velocity[i] * dt;
            i++;
        }
    }

    private void AdvanceEmission(float dt)
    {
        var duration = _main.Duration;
        var remaining = dt;
        // the first call after Play must fire bursts at time 0 even on a zero-length frame
        do
        {
            // A step is cut at the cycle's end, so one long frame can span several cycles with
            // each one's bursts fired.
            var segment = MathF.Min(remaining, duration - _cycleTime);
            var end = _cycleTime + segment;
            if (_emission.Enabled)
            {
                _emitCarry += _emission.RateOverTime.Evaluate(_random.Next01()) * segment;
                var n = (int)_emitCarry;
                // The fraction carries over: at 10 per second and 0.05 s steps, 0.5 builds up each
                // time and a particle appears every second step.
                _emitCarry -= n;
                for (var k = 0; k < n && SpawnOne(); k++)
                {
                }

                FireBursts(end);
            }

            _cycleTime = end;
            remaining -= segment;
            if (_cycleTime >= duration)
            {
                if (!_main.Loop)
                {
                    _emitting = false;
                    // The rest of the step is dropped, and Simulate keeps the system playing until
                    // its last particle dies.
                    return;
                }

                _cycleTime = 0f;
                ResetBursts();
            }
        }
        while (remaining > 0f);
    }

    private void FireBursts(float upTo)
    {
        var bursts = _emission.Bursts;
        if (_burstCyclesDone.Length < bursts.Count)
        {
            // bursts added while playing start with none of their cycles done
            Array.Resize(ref _burstCyclesDone, bursts.Count);
        }

        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = System.Math.Max(1, burst.Cycles);
            var interval = MathF.Max(0.0001f, burst.RepeatInterval);
            // The done count gives the next due time: Time 1, three cycles and interval 0.5 fire
            // at 1, 1.5 and 2. A long step catches up on all that are due.
            while (_burstCyclesDone[b] < cycles && burst.Time + _burstCyclesDone[b] * interval <= upTo)
            {
                _burstCyclesDone[b]++;
                var count = (int)MathF.Round(burst.Count.Evaluate(_random.Next01()));
                for (var k = 0; k < count && SpawnOne(); k++)
                {
                }
            }
        }
    }

    private void ResetBursts()
    {
        var n = _emission.Bursts.Count;
        if (_burstCyclesDone.Length < n)
        {
            _burstCyclesDone = new int[n];
        }

        Array.Clear(_burstCyclesDone, 0, n);
    }

    private void Prewarm()
    {
        // Rounded up to cover the whole cycle: a 5 s duration takes 150 steps.
        var steps = (int)MathF.Ceiling(_main.Duration / PrewarmStep);
        for (var s = 0; s < steps; s++)
        {
            AgeParticles(PrewarmStep);
            AdvanceEmission(PrewarmStep);
        }
    }

    private bool SpawnOne()
    {
        var max = _main.MaxParticles;
        // Lowering the limit removes nothing; it only blocks spawning until enough particles have
        // died.
        if (_count >= max)
        {
            return false;
        }

        if (_count == _position.Length)
        {
            // Doubles from 16 but stops at the limit: 16, 32, and so on to 512, then 1000 for a
            // limit of 1000.
            Grow(System.Math.Min(max, System.Math.Max(16, _position.Length * 2)));
        }

        // The order of random draws from here on decides what a given seed produces, so reordering
        // them changes seeded effects.
        _shape.Sample(ref _random, out var localPos, out var localDir);
        var velocity = localDir * _main.StartSpeed.Evaluate(_random.Next01());
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            localPos = Transform.TransformPoint(localPos);
            velocity = Transform.TransformDirection(velocity);
        }

        var i = _count++;
        _position[i] = localPos;
        _velocity[i] = velocity;
        var life = MathF.Max(0f, _main.StartLifetime.Evaluate(_random.Next01()));
        _lifetime[i] = life;
        _remaining[i] = life;
        _startSize[i] = _main.StartSize.Evaluate(_random.Next01());
        _startColor[i] = _main.StartColor.Evaluate(_random.Next01());
        return true;
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref _position, capacity);
        Array.Resize(ref _velocity, capacity);
        Array.Resize(ref _lifetime, capacity);
        Array.Resize(ref _remaining, capacity);
        Array.Resize(ref _startSize, capacity);
        Array.Resize(ref _startColor, capacity);
    }

    private void RemoveAt(int i)
    {
        // Fills the gap with the last particle instead of shifting the rest, so removal is cheap
        // but order is not kept.
        var last = --_count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _lifetime[i] = _lifetime[last];
        _remaining[i] = _remaining[last];
        _startSize[i] = _startSize[last];
        _startColor[i] = _startColor[last];
    }

    private void RunStopAction()
    {
        switch (_main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                GameObject.SendMessage("OnParticleSystemStopped", SendMessageOptions.DontRequireReceiver);
                break;
        }
    }
}
