/*
 * Times one forced layout pass over a vertical list that is fitted to its preferred height. Setup
 * builds the canvas, the list and its 500 rows under one host and runs three frames, so the tree
 * has been stepped before timing starts. Rebuild then gives the rows a new height, lays the list
 * out directly without stepping the host, and returns the list's height.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Ui;

namespace Engine.Bench.Ui;

/// <summary>A vertical layout group over 500 children, all of which changed their preferred height, rebuilt at once.</summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private EngineHost host = null!;
    private RectTransform list = null!;
    private LayoutElement[] elements = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.GetComponent<RectTransform>()!;
        list = UiScene.Node("list", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 0), new Vector2(0.5f, 1));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new RectOffset(8, 8, 8, 8);
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        elements = new LayoutElement[500];
        for (var i = 0; i < elements.Length; i++)
        {
            var row = UiScene.Node("row" + i, list, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 40), new Vector2(0.5f));
            row.GameObject.AddComponent<Image>();
            elements[i] = row.GameObject.AddComponent<LayoutElement>();
            elements[i].PreferredHeight = 40;
        }
        host.RunFrames(3, 1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float Rebuild()
    {
        round++;
        // Cycles through 41, 42, 40 from the first round on, so no two rounds in a row share a
        // height and each assignment below is a real change.
        var height = 40 + round % 3;
        foreach (var e in elements)
        {
            e.PreferredHeight = height;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        return list.Rect.Height;
    }
}
