using Engine.Diagnostics;
using Tests.Shared.Ui;

namespace Engine.Tests.Ui;

/// <summary>
/// The kit's canvas rig at 1280×720 under a 1920×1080 scaler. Warnings and errors that a test did not declare with
/// <see cref="Expect"/> fail it on dispose.
/// </summary>
public sealed class UiRig : CanvasRig
{
    private readonly LogCapture log = LogCapture.ForThisTest();
    private readonly List<string> expected = new();

    public UiRig(int width = 1280, int height = 720, bool scaler = true)
        : base(width, height, scaler)
    {
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => log.Lines;

    /// <summary>Declares that a warning or error containing <paramref name="text"/> is part of the test.</summary>
    public void Expect(string text) => expected.Add(text);

    public override void Dispose()
    {
        var unexpected = log.Lines
            .Where(l => l.Level >= LogLevel.Warning && !expected.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Message)
            .ToList();
        log.Dispose();
        base.Dispose();
        Assert.True(unexpected.Count == 0, "unexpected log lines:\n" + string.Join("\n", unexpected));
    }
}
