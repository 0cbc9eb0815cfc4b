/*
 * Measures one UI frame on the processor alone: a canvas of 100 rows is laid out and turned into a
 * draw list that nothing draws. Setup builds the tree once and keeps the count texts in
 * m_counters; both benchmarks then call UILayout.Rebuild first and m_builder.Build second, so the
 * list is made from finished rectangles. They share the tree, the builder and the list, and differ
 * only in whether some texts change before the rebuild.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Bench;

/// <summary>Layout and draw-list building of a 500-element canvas, with no renderer.</summary>
[MemoryDiagnoser]
public class CanvasBench
{
    private HeadlessHost? m_host;
    private SceneObject? m_root;
    private readonly UIDrawListBuilder m_builder = new();
    private readonly UIDrawList m_list = new();
    private UIText[] m_counters = Array.Empty<UIText>();
    private int m_tick;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(1125, 2436);
        m_host.Start(null);
        m_root = Objects.Create("Canvas");
        m_root.AddComponent<Canvas>();
        m_root.AddComponent<UIRect>(r => r.Stretch());
        var counters = new List<UIText>();
        // 100 rows of a panel, an icon, a name, a number and a fill bar: 500 elements
        var list = Objects.Create("List", m_root);
        list.AddComponent<UIRect>(r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = Vector2.Zero; });
        list.AddComponent<UIVerticalLayout>(l => { l.Spacing = 4; l.FitHeight = true; });
        for (int i = 0; i < 100; i++)
        {
            var row = Objects.Create($"Row {i}", list);
            row.AddComponent<UIImage>(im => { im.Sprite = "UI/Common/Panel"; im.ImageType = EImageType.Sliced; im.SizeDelta = new Vector2(1000, 90); });
            var icon = Objects.Create("Icon", row);
            icon.AddComponent<UIImage>(im => { im.Sprite = "UI/Common/Circle"; im.AnchorMin = im.AnchorMax = new Vector2(0, 0.5f); im.AnchoredPosition = new Vector2(50, 0); im.SizeDelta = new Vector2(70, 70); });
            var name = Objects.Create("Name", row);
            name.AddComponent<UIText>(t => { t.Text = $"Item <color=#FFD040>{i}</color> of the bag"; t.FontSize = 36; t.Stretch(); t.Alignment = TextAnchor.MiddleLeft; });
            var num = Objects.Create("Count", row);
            // Counters are collected in row order, so an index into m_counters is also the row
            // number.
            counters.Add(num.AddComponent<UIText>(t => { t.Text = UIFormat.Number(i * 1000); t.FontSize = 36; t.Stretch(); t.Alignment = TextAnchor.MiddleRight; }));
            var bar = Objects.Create("Bar", row);
            bar.AddComponent<UIImage>(im =>
            {
                // The bar's anchors span 0.3 to 0.7 of the row's width and SizeDelta.X adds
                // nothing, so it covers 40 percent of the row. The fill runs from 0 in row 0 to
                // 0.99 in row 99.
                im.AnchorMin = new Vector2(0.3f, 0); im.AnchorMax = new Vector2(0.7f, 0); im.SizeDelta = new Vector2(0, 10);
                im.ImageType = EImageType.Filled; im.FillAmount = i / 100f;
            });
        }
        m_counters = counters.ToArray();
        // A first layout here keeps the initial pass over the new tree out of the measured calls.
        UILayout.Rebuild(m_root);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    /// <summary>A frame where nothing changed: rectangles, alpha and clips are walked, text layouts come from cache.</summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        UILayout.Rebuild(m_root!);
        m_builder.Build(m_list);
        return m_list.Count;
    }

    /// <summary>A frame where ten counters changed their numbers (their text is laid out again).</summary>
    [Benchmark]
    public int LayoutAndDrawListWithTenCountersChanging()
    {
        m_tick++;
        // The window of ten moves on by ten rows a call and wraps: tick 1 changes rows 10 to 19,
        // tick 10 rows 0 to 9. A row comes round again after ten calls with a number 70 higher, so
        // it is not handed the same value twice running.
        for (int i = 0; i < 10; i++) m_counters[(m_tick * 10 + i) % m_counters.Length].Text = UIFormat.Number(m_tick * 7 + i);
        UILayout.Rebuild(m_root!);
        m_builder.Build(m_list);
        return m_list.Count;
    }
}
