namespace ZamoLibCore.Tests.ZamoUtils.Random;

/// <summary>A generator that gives the draws the test lists, then repeats the last one.</summary>
internal sealed class ScriptedRandom(params double[] draws) : System.Random
{
    private int _next;

    public override double NextDouble() => draws[Math.Min(_next++, draws.Length - 1)];

    public override int Next(int minValue, int maxValue) =>
        minValue + (int)(NextDouble() * (maxValue - minValue));
}
