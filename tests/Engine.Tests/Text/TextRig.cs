using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Tests.Shared.Ui;

namespace Engine.Tests.Text;

/// <summary>
/// The kit's canvas rig at 1280×720 without a scaler. A warning or error logged from the test's own flow fails it
/// on dispose.
/// </summary>
public sealed class TextRig : CanvasRig
{
    private readonly LogCapture log = LogCapture.ForThisTest();

    public TextRig(int width = 1280, int height = 720)
        : base(width, height, scaler: false)
    {
    }

    /// <summary>A centred node of <paramref name="size"/> on the canvas with a component of <typeparamref name="T"/>.</summary>
    public T Add<T>(string name, Vector2 size)
        where T : Component, new() =>
        Box(name, Root, size).GameObject.AddComponent<T>();

    public override void Dispose()
    {
        var unexpected = log.Lines
            .Where(l => l.Level >= LogLevel.Warning)
            .Select(l => l.Message)
            .ToList();
        log.Dispose();
        base.Dispose();
        Assert.True(unexpected.Count == 0, "unexpected log lines:\n" + string.Join("\n", unexpected));
    }
}
