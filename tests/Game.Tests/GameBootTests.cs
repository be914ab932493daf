/*
 * Boots the game headless and checks what a player would meet: the objects of the start scene, the
 * title's size at several window shapes, and the product settings and shader defaults. xUnit
 * builds a new instance of the class for each test case, so every case gets its own game and log
 * capture, and both are released in Dispose. Where a test depends on frames having run, it steps
 * the game first and then looks objects up by name.
 */
using Engine;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests;

/// <summary>The game booted headless through the same chain the program runs.</summary>
public sealed class GameBootTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the capture is already listening while the game
    /// boots and can hold errors logged during start-up.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessGame _game = new();

    public void Dispose()
    {
        // The capture is released even when disposing the game throws; otherwise it would outlive
        // this test.
        try
        {
            _game.Dispose();
        }
        finally
        {
            _log.Dispose();
        }
    }

    [Fact]
    public void The_start_scene_comes_up_with_its_island_camera_title_music_and_toasts()
    {
        _game.Step(3);

        Assert.Equal(Start.StartScene.Name, SceneManager.GetActiveScene().Name);
        foreach (var name in new[] { "Island", "Sea", "Sun", "Title", "Music", "Toasts" })
        {
            Assert.True(GameObject.Find(name) is not null, name + " is missing from the start scene");
        }

        Assert.NotNull(Camera.Main);
        Assert.Equal(5, GameObject.Find("Island")!.Transform.Cast<Transform>().Count(t => t.Name == "Tree"));
        Assert.Equal("Tentacle Isles", GameObject.Find("Title")!.GetComponent<Engine.UI.Text>()!.Text);
        // the first island's music starts once the first picture is out
        Assert.Equal(global::App.BGMs.GetMainBattle(1), ZamoUtils.AudioPlayer.Instance.GetCurrentBGM()?.Path);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(294, 619)]
    [InlineData(308, 648)]
    [InlineData(392, 825)]
    [InlineData(864, 1000)]
    [InlineData(1200, 700)]
    public void The_title_scales_with_the_window_and_is_never_cut_at_its_sides(int width, int height)
    {
        _game.Host.SetScreenSize(width, height);
        _game.Step(2);

        var title = GameObject.Find("Title")!.GetComponent<Engine.UI.Text>()!;
        // The tighter of the two ratios sets the scale: 1200 by 700 gives min(3.06, 0.848), so the
        // title may reach about 44.1, while 294 by 619 gives 0.75 and a limit of 39.
        var fit = MathF.Min(width / 392f, height / 825f);
        Assert.True(title.PreferredWidth <= width * Start.TitleText.MostOfWidth + 0.5f,
            $"the title is {title.PreferredWidth} wide in a window {width} wide");
        // as large as the screens' scale allows, shrunk only where the width asks
        Assert.InRange(title.FontSize, 0.5f, (52f * fit) + 0.01f);
        // A size below the limit is accepted only when the title already fills its share of the
        // width to within one unit.
        Assert.True(title.FontSize >= 52f * fit - 0.01f || title.PreferredWidth >= width * Start.TitleText.MostOfWidth - 1f,
            $"the title shrank to {title.FontSize} with room to spare");
    }

    [Fact]
    public void It_runs_as_the_game_with_its_data_in_the_test_folder_and_its_shading_registered()
    {
        Assert.Equal("Tentacle Isles", Application.ProductName);
        Assert.Equal("TENTACLE_ISLES_HOME", UserDataFolder.HomeVariable);
        Assert.Equal(Path.GetFullPath(_game.HomeFolder), Application.PersistentDataPath);

        // Nothing is set on this material, so the values read below are the defaults registered
        // with the shader.
        var unit = new Material(Shader.Find(Shader.LitName)!);
        Assert.True(unit.HasProperty(GameShaders.FlashWhite));
        Assert.Equal(0f, unit.GetFloat(GameShaders.FlashWhite));
        Assert.Equal(5f, unit.GetFloat(GameShaders.CampFireRadius));
    }
}
