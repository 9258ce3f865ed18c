using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Ui;
using Game.Content.UiDemo;
using static Engine.Raylib.Tests.Kit.Pixels;
using static Engine.Raylib.Tests.Kit.WindowTestKit;
using static Engine.Raylib.Tests.Kit.XInput;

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
        fixture.SkipWithoutXInput();
        await fixture.PointerTest(() => UiDemoScene.Build(), (host, scene, grab, window) =>
        {
            var before = grab.Picture!;

            // What a player sees: the panel, the blue button and the list's rows, each where it was laid out.
            var buttonAt = Centre(scene.Button.GetComponent<RectTransform>()!);
            AssertBlue(before, buttonAt);
            var listRect = scene.List.GetComponent<RectTransform>()!;
            var listAt = Centre(listRect);
            var firstRow = Centre(scene.List.Content!.Transform.GetChild(0).GetComponent<RectTransform>()!);
            Assert.True(Brightness(before, firstRow) > Brightness(before, new Vector2(4, 4)), "the first row shows over the background");

            Move(window, buttonAt, before);
            Frames(host, 3);
            Xdotool("mousedown", "1");
            Frames(host, 3);
            Xdotool("mouseup", "1");
            Assert.True(Until(host, () => scene.ClickCount == 1), "the click reached the button");
            Frames(host, 2);
            Assert.Equal("Pressed once", scene.Clicks.Text);
            var labelAt = Centre(scene.Clicks.RectTransform);
            Assert.True(Differs(before, grab.Picture!, labelAt, 12), "the label under the button changed on screen");

            // Drag the list up by a third of its height: the rows scroll and stay clipped to the viewport.
            Drag(host, window, listAt, new Vector2(0, 12), before);
            Assert.True(Until(host, () => !scene.List.IsDragging && scene.List.Content!.AnchoredPosition.Y > 40), "the drag scrolled the list");
            Frames(host, 30);
            var scrolled = scene.List.Content!.AnchoredPosition.Y;
            Assert.True(scrolled > 40, $"offset {scrolled}");
            Assert.True(Differs(before, grab.Picture!, firstRow, 6), "the rows moved on screen");
            var aboveList = new Vector2(listAt.X, UiGeometry.ScreenBounds(listRect, null).YMax + 6);
            Assert.True(Brightness(grab.Picture!, aboveList) < 0.15f, "nothing of the list shows above its viewport");
        });
    }

    private static bool Until(EngineHost host, Func<bool> condition) => WindowTestKit.Until(host, condition, MaxFrames);

    private static void AssertBlue(CapturedImage picture, Vector2 p)
    {
        // Away from the caption: the button's face left of its text.
        var c = At(picture, p - new Vector2(70, 0), 1);
        Assert.True(c.B > 0.7f && c.B > c.R + 0.3f, $"expected the button's blue at {p}, got {c}");
    }
}
