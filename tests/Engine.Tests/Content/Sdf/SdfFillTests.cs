/*
 * Checks the colour that SdfFill gradients give at single points. Each row pairs a fill with a
 * point and the red share expected there, since the fills run between red and black and one
 * channel shows the position along the gradient.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content.Sdf;

public sealed class SdfFillTests
{
    /// <summary>
    /// A linear fill uses the position along its axis, so (5, -3) gives 5 / 10 = 0.5 whatever its
    /// y. With both ends at one point there is no axis, and the first colour is used. A radial fill
    /// uses distance over radius: (5, 10) is 5 / 10 from the centre.
    /// </summary>
    public static TheoryData<string, SdfFill, Vector2, float> RedAt => new()
    {
        { "linear start", SdfFill.Linear(new(0, 0), new(10, 0), Color.Black, Color.Red), new(0, 5), 0f },
        { "linear middle", SdfFill.Linear(new(0, 0), new(10, 0), Color.Black, Color.Red), new(5, -3), 0.5f },
        { "linear held past end", SdfFill.Linear(new(0, 0), new(10, 0), Color.Black, Color.Red), new(30, 0), 1f },
        { "linear held before start", SdfFill.Linear(new(0, 0), new(10, 0), Color.Black, Color.Red), new(-5, 0), 0f },
        { "linear degenerate", SdfFill.Linear(new(3, 3), new(3, 3), Color.Red, Color.Black), new(9, 9), 1f },
        { "radial centre", SdfFill.Radial(new(5, 5), 10, Color.Red, Color.Black), new(5, 5), 1f },
        { "radial half way", SdfFill.Radial(new(5, 5), 10, Color.Red, Color.Black), new(5, 10), 0.5f },
        { "radial outside", SdfFill.Radial(new(5, 5), 10, Color.Red, Color.Black), new(50, 5), 0f },
    };

    [Theory]
    [MemberData(nameof(RedAt))]
    public void Gradients_interpolate_between_their_ends_and_hold_beyond(string name, SdfFill fill, Vector2 p, float red)
    {
        Assert.True(MathF.Abs(fill.ColorAt(p).R - red) < 1e-5f, $"{name}: {fill.ColorAt(p).R}");
    }
}
