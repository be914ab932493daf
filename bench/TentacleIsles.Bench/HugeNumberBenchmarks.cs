/*
 * Times single HugeNumber operations on three fixed operands, covering arithmetic, comparison,
 * hashing and formatting; each benchmark returns its result, so BenchmarkDotNet consumes it and
 * the work can't be optimised away.
 */
using BenchmarkDotNet.Attributes;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>Economy values are added, scaled and compared every frame by the HUD and the battle.</summary>
[MemoryDiagnoser]
public class HugeNumberBenchmarks
{
    private HugeNumber _gold = new(1.234567, 42);
    private HugeNumber _reward = new(9.87654321, 40);
    /// <summary>
    /// Converted implicitly from an int, it gives AddFarApart an operand vastly smaller than the
    /// one it is added to.
    /// </summary>
    private HugeNumber _small = 1234;

    [Benchmark]
    public HugeNumber Add() => _gold + _reward;

    [Benchmark]
    public HugeNumber AddFarApart() => _gold + _small;

    [Benchmark]
    public HugeNumber Multiply() => _gold * _reward;

    [Benchmark]
    public bool Compare() => _gold > _reward;

    [Benchmark]
    public bool EqualsTolerant() => _gold == _reward;

    [Benchmark]
    public int Hash() => _gold.GetHashCode();

    [Benchmark]
    public string ToSuffixString() => _gold.ToSuffixString();

    [Benchmark]
    public string ToSuffixStringCeiling() => _reward.ToSuffixStringCeiling("0.##");

    [Benchmark]
    public string ToStoreString() => _gold.ToStoreString();
}
