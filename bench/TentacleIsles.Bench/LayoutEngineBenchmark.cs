/*
 * Times layout passes over a generated view tree, either with every view marked for layout or
 * after a single weight change. Setup builds the tree under a canvas through Add, which also
 * records each view in the list that MeasureAndLayoutAll walks. Both benchmarks then force the
 * rebuild from the same root, so the work happens inside the call and not in a later frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI.BetterLayout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace TentacleIsles.Bench;

/// <summary>
/// The layout engine on a screen of 200 nested views (a column of 20 framed rows, each a line of 8 weighted
/// cells): a full measure and layout of the whole tree, and the relayout after one cell's weight changes, which
/// only re-measures what that change reaches.
/// </summary>
[MemoryDiagnoser]
public class LayoutEngineBenchmark
{
    private const int Rows = 20;
    private const int Cells = 8;

    private readonly List<View> _views = [];
    private HeadlessHost? _host;
    private LinearLayout? _root;
    /// <summary>
    /// Parameter of the first cell of the first row, the only one RelayoutAfterOneChildChanges
    /// touches.
    /// </summary>
    private LinearLayoutParameter? _changed;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(450, 950);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rect = new GameObject("screen").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        _root = rect.GameObject.AddComponent<LinearLayout>();
        _root.Padding = new LayoutRect(8, 8, 8, 8);
        // The root isn't made by Add, so it is listed by hand; the list ends with 1 + 20 × (1 + 1
        // + 8) = 201 views.
        _views.Add(_root);
        for (var r = 0; r < Rows; r++)
        {
            var (row, rowParam) = Add<FrameLayout, LinearLayoutParameter>(_root);
            rowParam.WidthMode = SizeMode.MatchParent;
            rowParam.HeightMode = SizeMode.WrapContent;
            rowParam.Margin = new LayoutRect(0, 0, 4, 4);
            var (line, lineParam) = Add<LinearLayout, FrameLayoutParameter>(row);
            line.Orientation = LinearLayout.LayoutOrientation.Horizontal;
            lineParam.WidthMode = SizeMode.MatchParent;
            lineParam.IntrinsicHeight = 36;
            for (var c = 0; c < Cells; c++)
            {
                var (_, cell) = Add<View, LinearLayoutParameter>(line);
                cell.LayoutWeight = 1;
                cell.Margin = new LayoutRect(2, 2, 0, 0);
                _changed ??= cell;
            }
        }

        // Runs a frame on the finished tree before measuring, so the first layout isn't left to a
        // benchmark.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void MeasureAndLayoutAll()
    {
        // Marking only the root would not ask the nested views for a new layout, so each one is
        // marked before the rebuild.
        for (var i = 0; i < _views.Count; i++)
        {
            _views[i].RequestLayout();
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(_root!.RectTransform);
    }

    [Benchmark]
    public void RelayoutAfterOneChildChanges()
    {
        // The weight starts at 1 and goes 2, 1, 2, so each call brings a real change; the row's
        // weights total 9, then 8.
        _flip = !_flip;
        _changed!.LayoutWeight = _flip ? 2 : 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root!.RectTransform);
    }

    /// <summary>
    /// Puts the view and its layout parameter on one new object under the parent. TParam has to
    /// suit the parent's layout, not the view's own: a row inside the root takes a
    /// LinearLayoutParameter although it is a FrameLayout.
    /// </summary>
    private (TView View, TParam Param) Add<TView, TParam>(View parent) where TView : View where TParam : BaseLayoutParameter
    {
        var rect = new GameObject(typeof(TView).Name).AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, false);
        var view = rect.GameObject.AddComponent<TView>();
        _views.Add(view);
        return (view, rect.GameObject.AddComponent<TParam>());
    }
}
