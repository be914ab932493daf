namespace Engine.Hosting;

/// <summary>Draws nothing; counts frames it was asked to draw.</summary>
public sealed class NullRenderer : IRenderer
{
    public int RenderCount { get; private set; }

    public void Render() => RenderCount++;

    public bool TrySaveScreenshot(string path) => false;
}
