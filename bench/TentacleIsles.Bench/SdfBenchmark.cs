/*
 * Measures drawing a fixed stack of shapes, not building it: Setup adds the layers once and the
 * benchmark only renders them. Canvas and texture have the same size and are created with the
 * benchmark object, so a measured call creates neither. Setup also draws once, so the first render
 * falls outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace TentacleIsles.Bench;

/// <summary>One 128x128 icon of four layers (gradient box with outline, star with soft shadow, ring, cut circle) redrawn into the same texture.</summary>
[MemoryDiagnoser]
public class SdfBenchmark
{
    private readonly SdfCanvas _canvas = new(128, 128);
    private readonly Texture2D _target = new(128, 128);

    [GlobalSetup]
    public void Setup()
    {
        var c = _canvas.Center;
        _canvas.Add(new SdfLayer(SdfShape.RoundedBox(c, new Vector2(56, 56), 16),
            SdfFill.Linear(Vector2.Zero, new Vector2(0, 128), new Color(0.1f, 0.2f, 0.6f), new Color(0.4f, 0.7f, 1f)))
        {
            OutlineColor = Color.White,
            OutlineWidth = 4,
        });
        _canvas.Add(new SdfLayer(SdfShape.Star(c, 5, 40, 18), SdfFill.Radial(c, 40, Color.Yellow, new Color(1f, 0.5f, 0f)))
        {
            ShadowColor = new Color(0, 0, 0, 0.5f),
            ShadowOffset = new Vector2(3, -3),
            ShadowBlur = 6,
        });
        _canvas.Add(SdfShape.Ring(c, 48, 3), new Color(1, 1, 1, 0.6f));
        // The cutting circle is shifted by (4, 4), about 5.7 units; with its radius of 8 it
        // reaches 13.7, past the outer radius of 12, so the cut opens the rim and leaves a
        // crescent.
        _canvas.Add(SdfShape.Subtract(SdfShape.Circle(c + new Vector2(30, 30), 12), SdfShape.Circle(c + new Vector2(34, 34), 8)),
            Color.White);
        _canvas.RenderInto(_target);
    }

    [Benchmark]
    public bool FourLayerIcon() => _canvas.RenderInto(_target);
}
