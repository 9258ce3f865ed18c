using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Ui.Framework;

namespace Engine.Raylib.Tests;

/// <summary>
/// The game's window layer in the real window: the HUD, two windows and a popup opened from code, then Escape pressed
/// on the virtual display walks the back stack through raylib's keyboard, our input device and the manager.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowsWindowTests(WindowFixture fixture)
{
    private const int MaxFrames = 240;

    [SkippableFact]
    public async Task EscapeWalksTheStackAndTheEmptiedStackReopensTheHud()
    {
        Skip.IfNot(fixture.Available, "no display answers (window tests run under xvfb-run -a)");
        Skip.If(FindTool("xdotool") is null, "xdotool is missing (scripts/setup.sh installs it)");
        var shot = Path.Combine(AppContext.BaseDirectory, "game-windows.png");
        File.Delete(shot);
        using var log = new global::Tests.Shared.Diagnostics.LogCapture(allThreads: true);
        var request = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            host.Input = new RaylibInput();
            host.Renderer = fixture.Renderer;
            GameContent.Register(host.Content);
            var scene = GameWindowsScene.Build();
            CapturedImage? picture = null;
            void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
            fixture.Renderer!.FrameDrawn += Capture;
            try
            {
                Frames(host, 3);
                var empty = picture!;
                scene.GameWindow.Open();
                scene.MapWindow.Open();
                scene.ChestWindow.Open();
                scene.Confirm.ShowGeneral(null, null);
                Frames(host, 30);
                var stacked = picture!;
                var stackShot = Screenshot.Request(Path.Combine(AppContext.BaseDirectory, "game-windows-stacked.png"));
                Frames(host, 1);
                var confirmPanel = Centre(scene.Confirm.descriptionTxt!.Graphic.RectTransform);
                Assert.True(Differs(empty, stacked, confirmPanel, 10), "the confirm popup shows over the windows");
                Assert.Equal(4, scene.Manager.backStack.Count);

                var window = Xdotool("search", "--name", "^window tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Xdotool("windowfocus", "--sync", window);
                string[] expected = ["OpenChest_window", "MapWindow", "Game_window"];
                foreach (var front in expected)
                {
                    var before = scene.Manager.backStack.Count;
                    Xdotool("key", "--window", window, "Escape");
                    Assert.True(Until(host, () => scene.Manager.backStack.Count == before - 1), $"Escape closed the front element ({before} left)");
                    Assert.Equal(front, scene.Manager.backStack[0].GameObject.Name);
                }
                // The HUD alone: Escape closes it and the emptied stack opens it again through the quick menu.
                var closes = 0;
                var opens = 0;
                Game.Core.EventManager.Instance.Subscribe(e =>
                {
                    closes += e.Name == "ui.window.Game_window.close" ? 1 : 0;
                    opens += e.Name == "ui.window.Game_window.open" ? 1 : 0;
                });
                Xdotool("key", "--window", window, "Escape");
                Assert.True(Until(host, () => closes == 1 && opens == 1), $"the HUD closed ({closes}) and came back ({opens})");
                Assert.True(scene.GameWindow.IsOpen);
                Assert.Equal([scene.GameWindow], scene.Manager.backStack);
                Frames(host, 30);
                var hudOnly = picture!;
                Screenshot.Request(Path.Combine(AppContext.BaseDirectory, "game-windows-hud.png"));
                Frames(host, 1);
                Assert.True(Differs(stacked, hudOnly, confirmPanel, 10), "the popup and the windows are gone from the screen");

                // A toast and the waiting overlay in their regions.
                UIToast.ShowToast("Saved");
                scene.Waiting.ShowFor(5, "");
                Frames(host, 20);
                var shotRequest = Screenshot.Request(shot);
                Frames(host, 1);
                var toastAt = Centre(scene.Toast.GetComponent<RectTransform>()!) + new Vector2(-120, 0);
                Assert.True(Brightness(picture!, toastAt) < Brightness(hudOnly, toastAt) - 0.1f, "the toast's dark pill shows at the bottom");
                var overlayCard = Centre(scene.Waiting.root!.Transform.GetChild(0).GetComponent<RectTransform>()!) + new Vector2(-58, 0);
                var cornerAt = new Vector2(30, 30);
                Assert.True(Brightness(picture!, cornerAt) < Brightness(hudOnly, cornerAt) - 0.1f, $"the overlay dims the screen: {Brightness(picture!, cornerAt)} against {Brightness(hudOnly, cornerAt)}");
                Assert.True(Brightness(picture!, overlayCard) > 0.8f, "the overlay's card shows in the middle");
                return shotRequest;
            }
            finally
            {
                fixture.Renderer!.FrameDrawn -= Capture;
            }
        });
        Assert.True(request.Succeeded, request.Error);
        Assert.True(File.Exists(shot));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    private static void Frames(EngineHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(1 / 60.0);
        }
    }

    private static bool Until(EngineHost host, Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            host.Step(1 / 60.0);
        }
        return condition();
    }

    private static Vector2 Centre(RectTransform rect) => UiGeometry.ScreenBounds(rect, null).Center;

    private static Color At(CapturedImage picture, Vector2 p, int radius = 2) =>
        picture.Average((int)p.X, picture.Height - 1 - (int)p.Y, radius);

    private static float Brightness(CapturedImage picture, Vector2 p)
    {
        var c = At(picture, p);
        return (c.R + c.G + c.B) / 3;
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
            if (File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }
        return null;
    }

    private static string Xdotool(params string[] args)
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
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }
        return output;
    }
}
