/*
 * Checks that static rendering state does not leak from one engine boot to the next, and that the
 * shadow resolution setting corrects what it is given. The first test dirties the state under one
 * host, disposes it, and reads the state again under a second.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderStateTests
{
    [Fact]
    public void A_new_boot_starts_from_default_lighting_globals_and_no_registered_components()
    {
        using (new HeadlessHost())
        {
            RenderSettings.AmbientSkyColor = Color.Red;
            // A valid size other than the default 2048, so the check after the reboot can tell a
            // reset from a leftover.
            RenderPipelineSettings.Current.MainLightShadowResolution = 1024;
            Shader.SetGlobalVector("_FightCampFirePos", Vector4.One);
            new GameObject("sun").AddComponent<Light>();
            new GameObject("eye").AddComponent<Camera>();
            Assert.NotNull(Light.MainDirectional);
        }

        using var next = new HeadlessHost();

        Assert.NotEqual(Color.Red, RenderSettings.AmbientSkyColor);
        Assert.Equal(2048, RenderPipelineSettings.Current.MainLightShadowResolution);
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_FightCampFirePos"));
        Assert.Null(Light.MainDirectional);
        Assert.Empty(Camera.AllCameras);
    }

    [Theory]
    [InlineData(2048, 2048)]
    [InlineData(1000, 1024)]
    [InlineData(0, 256)]
    [InlineData(100000, 4096)]
    public void Shadow_resolution_is_a_power_of_two_within_range(int asked, int expected)
    {
        var settings = new RenderPipelineSettings { MainLightShadowResolution = asked };

        // The setter adjusts instead of throwing: 1000 becomes 1024, while 0 and 100000 end at the
        // limits 256 and 4096.
        Assert.Equal(expected, settings.MainLightShadowResolution);
    }
}
