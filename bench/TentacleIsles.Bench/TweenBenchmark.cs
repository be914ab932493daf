/*
 * Measures one TweenRunner.Update step of a sixtieth of a second, after Setup has filled the
 * static runner with endless tweens and sequences that write into one shared float array.
 */
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace TentacleIsles.Bench;

/// <summary>One runner step over 1,000 endless yoyo tweens and 100 looping sequences; the steady state allocates nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private readonly float[] _values = new float[1000];

    [GlobalSetup]
    public void Setup()
    {
        TweenRunner.Reset();
        for (int i = 0; i < _values.Length; i++)
        {
            // A for loop shares one i between its lambdas; without this copy they would all index
            // _values[1000] and throw.
            int k = i;
            Tweens.To(() => _values[k], v => _values[k] = v, 10f, 1f + k % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 100; i++)
        {
            // Slots 0 to 99 are also written by the tweens above.
            int k = i;
            Tweens.Sequence()
                .Append(Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.3f))
                .AppendCallback(() => _values[k] += 0f)
                .Append(Tweens.To(() => _values[k], v => _values[k] = v, 0f, 0.3f))
                .SetLoops(-1);
        }

        TweenRunner.Update(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => TweenRunner.Reset();

    [Benchmark]
    public void Step() => TweenRunner.Update(1f / 60f, 1f / 60f);
}
