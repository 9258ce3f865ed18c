using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench.Ui;

/// <summary>
/// A headless frame of a canvas with 2,000 images, 500 of them visible in a scroll view that moves every frame,
/// drawn into a reused draw list. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private UiScene scene = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new UiScene();
        scene.Scroll.MovementType = Engine.Ui.MovementType.Unrestricted;
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Scroll back and forth over 40 units so the visible set changes and every vertex moves.
        frame++;
        scene.Content.AnchoredPosition = new Vector2(0, frame % 40);
        scene.Host.Step(1.0 / 60);
    }
}
