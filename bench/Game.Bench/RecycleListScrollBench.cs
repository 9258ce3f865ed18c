/*
 * Builds a canvas with a masked viewport 400 wide and 600 high, and a recycled list of 10,000
 * strings that makes its rows from one sample. The benchmark never calls the list: it moves the
 * content node and steps the host, and the rows are rebound in answer to that. The scroll position
 * carries over between calls, so warm-up and measured frames form one continuous scroll.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Bench;

/// <summary>
/// One frame of a 10,000-row recycled list scrolled by a whole viewport: every visible row is unbound and another
/// bound from the warm pool. Plain rows carry images; labelled rows also set a text each binding.
/// </summary>
[MemoryDiagnoser]
public class RecycleListScrollBench
{
    private EngineHost host = null!;
    private RectTransform content = null!;
    private float y;

    [Params(false, true)]
    public bool Labelled { get; set; }

    private sealed class Row : UIRecycleItem<string>
    {
        private UiText? label;

        public override void OnBind()
        {
            // A labelled row finds its text on the first binding and keeps it. A plain row finds
            // null, so it looks again on each binding and sets nothing.
            label ??= GetComponentInChildren<UiText>(true);
            if (label is not null)
            {
                label.Text = Data!;
            }
        }

        /// <summary>
        /// Has to agree with the sample's height of 40 and, with the spacing of 4, with the 44 per
        /// row used in ScrollOneViewport.
        /// </summary>
        public override float GetHeight() => 40;
    }

    private static RectTransform Node(string name, RectTransform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var obj = new GameObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.Renderer = new RecordingRenderer(1280, 720);
        RenderContext.For(host).SetScreenSize(1280, 720);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var centre = new Vector2(0.5f);
        var view = Node("view", canvas.RectTransform, centre, centre, new Vector2(400, 600), centre);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Anchor and pivot sit at the top edge, so a growing y moves the content up and brings
        // later rows into view.
        content = Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Unrestricted;
        var template = Node("row", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 40), new Vector2(0.5f, 1));
        template.GameObject.AddComponent<Image>();
        if (Labelled)
        {
            Node("label", template, centre, centre, new Vector2(300, 30), centre).GameObject.AddComponent<UiText>();
        }
        template.GameObject.AddComponent<Row>();
        // The sample serves only as a pattern, so it is switched off and does not show as a row
        // itself.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<UIRecycleList<string>>();
        list.sample = template.GameObject;
        list.scrollRect = scroll;
        list.CellSpace = 4;
        list.SetItems(Enumerable.Range(0, 10_000).Select(i => "row " + i).ToList());
        for (var i = 0; i < 120; i++)
        {
            ScrollOneViewport();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ScrollOneViewport()
    {
        // The range is 10,000 rows of 44 less one viewport, 439,400. From 439,200 the next step
        // reaches 439,800 and wraps to 400, so the list starts again near its top and never
        // scrolls past its last row.
        y = (y + 600) % (10_000 * 44 - 600);
        content.AnchoredPosition = new Vector2(0, y);
        host.Step(1 / 60.0);
    }
}
