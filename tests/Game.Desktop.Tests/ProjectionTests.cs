/*
 * Checks that the projection maths and the rendered image agree. The test runs a separate probe
 * program, which writes its measurements to a JSON file in a temporary folder, and then compares
 * the projected point and the sampled colours with what was expected.
 */
using System.Text.Json;
using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>The camera maths and the GPU picture agree in a real window.</summary>
public sealed class ProjectionTests
{
    [WindowFact]
    public void The_cube_is_drawn_at_the_pixel_the_camera_projects_it_to()
    {
        using var home = new TestSupport.TempHome();
        var output = home.File("probe.json");
        TestSupport.ProbeProgram.Run("ProjectionProbe", home.Folder, ["--output", output]);

        using var probe = JsonDocument.Parse(File.ReadAllText(output));
        var root = probe.RootElement;
        var height = root.GetProperty("height").GetInt32();
        var screen = Floats(root.GetProperty("screenPoint"));
        var pixel = Floats(root.GetProperty("imagePixel"));

        // screen points run from the bottom-left, image rows from the top
        Assert.Equal(MathF.Floor(screen[0]), pixel[0]);
        // Flips y before rounding down: with a height of 950, a screen y of 100.5 becomes 849.5
        // and so row 849.
        Assert.Equal(MathF.Floor(height - screen[1]), pixel[1]);
        Assert.True(screen[2] > 0, "the cube must be in front of the camera");

        AssertNear(root, "expectedCube", "cubePixel");
        AssertNear(root, "expectedBackground", "backgroundPixel");
        AssertNear(root, "expectedBackground", "backFacePixel"); // a face turned away is culled
    }

    /// <summary>
    /// Compares the first three numbers of both arrays, each allowed to differ by up to 2, so small
    /// rounding differences pass; a fourth number would be ignored.
    /// </summary>
    private static void AssertNear(JsonElement root, string expected, string actual)
    {
        var want = Floats(root.GetProperty(expected));
        var got = Floats(root.GetProperty(actual));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Math.Abs(want[i] - got[i]) <= 2,
                $"{actual} is ({string.Join(", ", got)}), expected ({string.Join(", ", want)})");
        }
    }

    private static float[] Floats(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetSingle())];
}
