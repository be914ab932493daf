using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Layout;
using ZamoUI.RecyclerView.Model;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of a 1,000-row sectioned list (20 sections of 49 material rows) scrolling 37 units a frame,
/// down to near the end and back: lines leave for the repo at one end and parked rows are bound at the other,
/// so after the warm-up no row is made.
/// </summary>
[MemoryDiagnoser]
public class RecyclerListBenchmark
{
    private HeadlessHost? _host;
    private RecyclerScrollRect? _list;
    private float _step = 37f;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(392, 825, ZamoUIContent.Register(new ContentRegistry()));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("List").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.GameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(rect, false);
        _list = rect.GameObject.AddComponent<RecyclerScrollRect>();
        _list.Content = content;
        _list.Movement = ScrollRect.MovementType.Unrestricted;
        _list.Inertia = false;
        var sections = new List<RecyclerSection>();
        for (var s = 0; s < 20; s++)
        {
            var section = new RecyclerSection("Section " + s, true);
            for (var r = 0; r < 49; r++)
            {
                section.AddItem(r % 7 == 3
                    ? new RecyclerItemToggle("Switch " + r, r % 2 == 0, null, null)
                    : new RecyclerItemOperation("Row " + r, r.ToString(System.Globalization.CultureInfo.InvariantCulture), null));
            }

            sections.Add(section);
        }

        _list.LayoutManager = new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
        _list.Adapter = new MaterialRecyclerViewAdapter(sections);
        _host.Step(3);
        // one full pass down and back: every row type has parked views to spare
        for (var i = 0; i < 3000; i++)
        {
            ScrollFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void ScrollingFrame() => ScrollFrame();

    private void ScrollFrame()
    {
        var head = _list!.HeadAdapterPosition;
        if (head > 950)
        {
            _step = -37f;
        }
        else if (head <= 0)
        {
            _step = 37f;
        }

        _list.ScrollBy(new Vector2(0, _step));
        _host!.Step();
    }
}
