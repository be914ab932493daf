namespace Engine.Rendering;

/// <summary>
/// Renderer for tests without a window: each <see cref="Render"/> records what every camera pass would draw
/// (the same culled, sorted lists the window renderer draws), so tests can ask what is on screen.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<CameraPass> _passes = [];
    private readonly List<Camera> _scratch = [];
    private readonly List<DrawList> _lists = [];

    public int RenderCount { get; private set; }

    /// <summary>The passes of the last recorded frame, in draw order.</summary>
    public IReadOnlyList<CameraPass> Passes => _passes;

    /// <summary>What the pass at <paramref name="index"/> of the last frame drew.</summary>
    public DrawList DrawListOf(int index) => _lists[index];

    public void Render()
    {
        RenderCount++;
        Camera.GetDrawOrder(_passes, _scratch);
        while (_lists.Count < _passes.Count)
        {
            _lists.Add(new DrawList());
        }

        for (var i = 0; i < _passes.Count; i++)
        {
            _lists[i].Build(_passes[i].Camera);
        }

        for (var i = _passes.Count; i < _lists.Count; i++)
        {
            _lists[i].Clear();
        }
    }

    /// <summary>True when the last frame drew <paramref name="renderer"/> through any camera.</summary>
    public bool WasDrawn(Renderer renderer)
    {
        for (var i = 0; i < _passes.Count; i++)
        {
            foreach (ref readonly var c in _lists[i].Commands)
            {
                if (c.Renderer == renderer)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool TrySaveScreenshot(string path) => false;
}
