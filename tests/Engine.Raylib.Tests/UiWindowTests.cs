using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.UiDemo;

namespace Engine.Raylib.Tests;

/// <summary>
/// The ui demo scene in the real window, played through the real input path: X pointer events sent to the
/// virtual display with xdotool reach raylib, our input device, the event system and the widgets.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests(WindowFixture fixture)
{
    private const int MaxFrames = 240;

    [SkippableFact]
    public async Task TheDemoButtonClicksAndTheListDragsThroughRealPointerEvents()
    {
        Skip.IfNot(fixture.Available, "no display answers (window tests run under xvfb-run -a)");
        Skip.If(FindTool("xdotool") is null, "xdotool is missing (scripts/setup.sh installs it)");
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            host.Input = new RaylibInput();
            host.Renderer = fixture.Renderer;
            var scene = UiDemoScene.Build();
            CapturedImage? picture = null;
            void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
            fixture.Renderer!.FrameDrawn += Capture;
            try
            {
                Frames(host, 3);
                var window = Xdotool("search", "--name", "^window tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                var before = picture!;

                // What a player sees: the panel, the blue button and the list's rows, each where it was laid out.
                var buttonAt = Centre(scene.Button.GetComponent<RectTransform>()!);
                AssertBlue(before, buttonAt);
                var listRect = scene.List.GetComponent<RectTransform>()!;
                var listAt = Centre(listRect);
                var firstRow = Centre(scene.List.Content!.Transform.GetChild(0).GetComponent<RectTransform>()!);
                Assert.True(Brightness(before, firstRow) > Brightness(before, new Vector2(4, 4)), "the first row shows over the background");

                Xdotool("mousemove", "--window", window, X(buttonAt), Y(buttonAt, before));
                Frames(host, 3);
                Xdotool("mousedown", "1");
                Frames(host, 3);
                Xdotool("mouseup", "1");
                Assert.True(Until(host, () => scene.ClickCount == 1), "the click reached the button");
                Frames(host, 2);
                Assert.Equal("Pressed once", scene.Clicks.Text);
                var labelAt = Centre(scene.Clicks.RectTransform);
                Assert.True(Differs(before, picture!, labelAt, 12), "the label under the button changed on screen");

                // Drag the list up by a third of its height: the rows scroll and stay clipped to the viewport.
                var from = listAt;
                Xdotool("mousemove", "--window", window, X(from), Y(from, before));
                Frames(host, 3);
                Xdotool("mousedown", "1");
                Frames(host, 3);
                for (var i = 1; i <= 8; i++)
                {
                    var at = from + new Vector2(0, 12 * i);
                    Xdotool("mousemove", "--window", window, X(at), Y(at, before));
                    Frames(host, 2);
                }
                Xdotool("mouseup", "1");
                Assert.True(Until(host, () => !scene.List.IsDragging && scene.List.Content!.AnchoredPosition.Y > 40), "the drag scrolled the list");
                Frames(host, 30);
                var scrolled = scene.List.Content!.AnchoredPosition.Y;
                Assert.True(scrolled > 40, $"offset {scrolled}");
                Assert.True(Differs(before, picture!, firstRow, 6), "the rows moved on screen");
                var aboveList = new Vector2(listAt.X, UiGeometry.ScreenBounds(listRect, null).YMax + 6);
                Assert.True(Brightness(picture!, aboveList) < 0.15f, "nothing of the list shows above its viewport");
            }
            finally
            {
                fixture.Renderer!.FrameDrawn -= Capture;
                Xdotool("mouseup", "1", allowFailure: true);
            }
            return true;
        });
    }

    private static void Frames(EngineHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(1 / 60.0);
        }
    }

    /// <summary>Frames until the condition holds: X events reach the window at the next poll or soon after.</summary>
    private static bool Until(EngineHost host, Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            host.Step(1 / 60.0);
        }
        return condition();
    }

    private static Vector2 Centre(RectTransform rect) => UiGeometry.ScreenBounds(rect, null).Center;

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>X counts rows from the top; our screen points from the bottom.</summary>
    private static string Y(Vector2 p, CapturedImage picture) => ((int)MathF.Round(picture.Height - p.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Color At(CapturedImage picture, Vector2 p, int radius = 2) =>
        picture.Average((int)p.X, picture.Height - 1 - (int)p.Y, radius);

    private static float Brightness(CapturedImage picture, Vector2 p)
    {
        var c = At(picture, p);
        return (c.R + c.G + c.B) / 3;
    }

    private static void AssertBlue(CapturedImage picture, Vector2 p)
    {
        // Away from the caption: the button's face left of its text.
        var c = At(picture, p - new Vector2(70, 0), 1);
        Assert.True(c.B > 0.7f && c.B > c.R + 0.3f, $"expected the button's blue at {p}, got {c}");
    }

    private static bool Differs(CapturedImage a, CapturedImage b, Vector2 centre, int radius)
    {
        var diff = 0f;
        for (var dx = -radius * 4; dx <= radius * 4; dx += 2)
        {
            for (var dy = -radius; dy <= radius; dy += 2)
            {
                var p = centre + new Vector2(dx, dy);
                var ca = At(a, p, 0);
                var cb = At(b, p, 0);
                diff += MathF.Abs(ca.R - cb.R) + MathF.Abs(ca.G - cb.G) + MathF.Abs(ca.B - cb.B);
            }
        }
        return diff > 0.5f;
    }

    private static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private static string Xdotool(params string[] args) => Xdotool(args, false);

    private static string Xdotool(string a, string b, bool allowFailure) => Xdotool([a, b], allowFailure);

    private static string Xdotool(string[] args, bool allowFailure)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        if (process.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }
        return output;
    }
}
