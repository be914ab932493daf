using Engine.Hosting;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Enabled_texts_on_active_objects_are_listed_for_drawing()
    {
        var sdf = new GameObject("sdf").AddComponent<SdfText>();
        var ui = new GameObject("ui").AddComponent<Engine.UI.Text>();
        Assert.Equal([sdf, ui], TextWidget.ActiveTexts);

        sdf.Enabled = false;
        ui.GameObject.SetActive(false);
        Assert.Empty(TextWidget.ActiveTexts);

        sdf.Enabled = true;
        Assert.Equal([sdf], TextWidget.ActiveTexts);

        EngineObject.Destroy(sdf.GameObject);
        _host.Step();
        Assert.Empty(TextWidget.ActiveTexts);
    }

    [Fact]
    public void Only_real_changes_ask_for_a_new_layout()
    {
        var text = new GameObject("t").AddComponent<SdfText>();
        text.Text = "abc";
        var version = text.Version;

        text.Text = "abc";
        text.FontSize = text.FontSize;
        text.Color = text.Color;
        text.FontSize = float.NaN;
        Assert.Equal(version, text.Version);

        text.Text = null!;
        Assert.Equal(string.Empty, text.Text);
        Assert.NotEqual(version, text.Version);
    }

    [Fact]
    public void Rebuilding_all_text_reaches_inactive_texts_too()
    {
        var inactive = new GameObject("hidden");
        inactive.SetActive(false);
        var text = inactive.AddComponent<Engine.UI.Text>();
        var version = text.Version;
        var raised = 0;
        TextSettings.RebuildRequested += () => raised++;

        TextSettings.RebuildAllText();

        Assert.NotEqual(version, text.Version);
        Assert.Equal(1, raised);
    }
}
