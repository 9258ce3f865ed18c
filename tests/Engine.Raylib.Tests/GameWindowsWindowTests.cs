/*
 * Checks the order in which Escape closes stacked windows, and that what the stack says also shows
 * on the screen. The whole scenario runs in one callback on the window's thread: windows are
 * opened from code, closed by key events, and a toast and an overlay are shown last. Pictures kept
 * at each stage (empty, stacked, HUD only) are compared at fixed points with later ones, so the
 * stages cannot be reordered freely. The screenshot result and the log are checked after the
 * callback has returned.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Ui.Framework;
using static Engine.Raylib.Tests.Kit.Pixels;
using static Engine.Raylib.Tests.Kit.WindowTestKit;
using static Engine.Raylib.Tests.Kit.XInput;

namespace Engine.Raylib.Tests;

/// <summary>
/// The game's window layer in the real window: the HUD, two windows and a popup opened from code, then Escape pressed
/// on the virtual display walks the back stack through raylib's keyboard, our input device and the manager.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowsWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// 240 frames are 4 s of game time for a key press to arrive and take effect.
    /// </summary>
    private const int MaxFrames = 240;

    [SkippableFact]
    public async Task EscapeWalksTheStackAndTheEmptiedStackReopensTheHud()
    {
        fixture.SkipWithoutXInput();
        var shot = ShotPath("game-windows.png");
        File.Delete(shot);
        using var log = new global::Tests.Shared.Diagnostics.LogCapture(allThreads: true);
        var request = await fixture.RunAsync(() =>
        {
            using var host = fixture.NewInputHost();
            GameContent.Register(host.Content);
            var scene = GameWindowsScene.Build();
            using var grab = new FrameGrab(fixture.Renderer!);
            Frames(host, 3);
            // The baseline, taken before any window is opened.
            var empty = grab.Picture!;
            // The order of opening decides the order of closing: the popup opened last is at the
            // front of the stack, and the HUD opened first is at the end.
            scene.GameWindow.Open();
            scene.MapWindow.Open();
            scene.ChestWindow.Open();
            scene.Confirm.ShowGeneral(null, null);
            Frames(host, 30);
            var stacked = grab.Picture!;
            var stackShot = Screenshot.Request(ShotPath("game-windows-stacked.png"));
            Frames(host, 1);
            var confirmPanel = Centre(scene.Confirm.descriptionTxt!.Graphic.RectTransform);
            Assert.True(Differs(empty, stacked, confirmPanel, 10), "the confirm popup shows over the windows");
            Assert.Equal(4, scene.Manager.backStack.Count);

            var window = TestWindow();
            Xdotool("windowfocus", "--sync", window);
            // The names are what stands at the front after each press, not what is closed: the
            // first Escape removes the popup and uncovers the chest window. Three presses take the
            // stack from 4 to 1.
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
            // The stack goes from 1 to 0 and back to 1, which its length may not show between two
            // frames, so the close and open events are counted instead. Subscribing after the loop
            // keeps the earlier openings out of the count.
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
            var hudOnly = grab.Picture!;
            Screenshot.Request(ShotPath("game-windows-hud.png"));
            Frames(host, 1);
            Assert.True(Differs(stacked, hudOnly, confirmPanel, 10), "the popup and the windows are gone from the screen");

            // A toast and the waiting overlay in their regions.
            UIToast.ShowToast("Saved");
            scene.Waiting.ShowFor(5, "");
            Frames(host, 20);
            var shotRequest = Screenshot.Request(shot);
            Frames(host, 1);
            // The sample averages only a few pixels, 120 to the left of the toast's centre, so the
            // check needs a pill that reaches that far.
            var toastAt = Centre(scene.Toast.GetComponent<RectTransform>()!) + new Vector2(-120, 0);
            Assert.True(Brightness(grab.Picture!, toastAt) < Brightness(hudOnly, toastAt) - 0.1f, "the toast's dark pill shows at the bottom");
            var overlayCard = Centre(scene.Waiting.root!.Transform.GetChild(0).GetComponent<RectTransform>()!) + new Vector2(-58, 0);
            var cornerAt = new Vector2(30, 30);
            // The corner lies outside the card, so only the dimming can darken it; the drop must
            // exceed 0.1 of full brightness against the HUD-only picture.
            Assert.True(Brightness(grab.Picture!, cornerAt) < Brightness(hudOnly, cornerAt) - 0.1f, $"the overlay dims the screen: {Brightness(grab.Picture!, cornerAt)} against {Brightness(hudOnly, cornerAt)}");
            Assert.True(Brightness(grab.Picture!, overlayCard) > 0.8f, "the overlay's card shows in the middle");
            return shotRequest;
        });
        Assert.True(request.Succeeded, request.Error);
        Assert.True(File.Exists(shot));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Fixes the frame limit and leaves the sleep at 0, as no sockets are involved. The class name
    /// is needed because the bare name would find this method first.
    /// </summary>
    private static bool Until(EngineHost host, Func<bool> condition) => WindowTestKit.Until(host, condition, MaxFrames);
}
