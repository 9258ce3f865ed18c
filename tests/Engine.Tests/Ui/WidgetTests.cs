/*
 * Exercises sliders, toggles and buttons through simulated pointer input and direct calls. The
 * canvas is 1920×1080 with its centre at (960, 540), so a click position is that centre plus a
 * widget's offset. Input tests add an event system first, which passes the pointer to the widgets.
 * Silent setters, refused values and failing listeners are checked against lists that the
 * listeners fill.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class WidgetTests
{
    /// <summary>
    /// Builds a slider 400 wide at the canvas centre, its fill stretched over an area of the same
    /// size. The range is left to the caller.
    /// </summary>
    private static Slider MakeSlider(UiRig rig)
    {
        var root = rig.Add<Image>("slider", rig.Root, Vector2.Zero, new Vector2(400, 40));
        var area = UiRig.Node("fill area", root.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = UiRig.Node("fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    [Fact]
    public void ASliderFollowsThePointerAndSnapsToWholeNumbers()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var slider = MakeSlider(rig);
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The slider spans x from 760 to 1160. A click at 860 is 100 / 400 = 0.25 of the way, and
        // 10 + 0.25 × 10 = 12.5.
        rig.Click(new Vector2(960 - 200 + 100, 540));
        Assert.Equal(12.5f, slider.Value, 3);
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X, 3);
        // Switching this on snaps the value already held: 12.5 becomes 12, not 13.
        slider.WholeNumbers = true;
        Assert.Equal(12, slider.Value);
        // The drag ends at x = 1260, 100 past the right edge, so the value must stop at the
        // maximum.
        rig.Drag(new Vector2(960, 540), new Vector2(960 + 300, 540), steps: 3);
        Assert.Equal(20, slider.Value);
        Assert.Equal(1, slider.NormalizedValue);
        slider.SetValueWithoutNotify(15);
        Assert.Equal(15, slider.Value);
        // The last value listeners saw is still 20, so setting 15 told nobody.
        Assert.Equal(20, values[^1]);
        // NaN is refused with a log line and the old value stays.
        slider.Value = float.NaN;
        rig.Expect("[UI]");
        Assert.Equal(15, slider.Value);
    }

    [Fact]
    public void TogglesInAGroupTurnEachOtherOffAndCanBeSetWithoutNotifying()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // Makes an 80×80 toggle with its own check mark, at x from the centre, and records its
        // changes by name in the shared list.
        Toggle Make(string name, float x)
        {
            var image = rig.Add<Image>(name, rig.Root, new Vector2(x, 0), new Vector2(80, 80));
            var check = rig.Add<Image>(name + " check", image.RectTransform, Vector2.Zero, new Vector2(40, 40));
            var t = image.GameObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            t.OnValueChanged.AddListener(on => changes.Add(name + (on ? " on" : " off")));
            return t;
        }
        var a = Make("a", -100);
        var b = Make("b", 100);
        rig.Click(new Vector2(860, 540));
        Assert.True(a.IsOn);
        // The check mark is shown and hidden through its renderer's alpha.
        Assert.Equal(1, a.Graphic!.RendererColor.A);
        Assert.Equal(0, b.Graphic!.RendererColor.A);
        rig.Click(new Vector2(1060, 540));
        // The toggle that loses its place reports off before the new one reports on.
        Assert.Equal(["a on", "a off", "b on"], changes);
        // Without switching off allowed, the toggle that is on stays on.
        rig.Click(new Vector2(1060, 540));
        Assert.True(b.IsOn);
        // The group rule holds for a silent change as well: b goes off, and neither toggle reports
        // it.
        a.SetIsOnWithoutNotify(true);
        Assert.False(b.IsOn);
        Assert.Equal(["a on", "a off", "b on"], changes);
    }

    [Fact]
    public void ButtonListenersAreAddedRemovedAndAFailingOneDoesNotStopTheOthers()
    {
        using var rig = new UiRig(1920, 1080);
        // One declaration covers both presses in which the listener throws, since it matches any
        // line containing the text.
        rig.Expect("[UI] a listener failed");
        var button = rig.Add<Image>("b", rig.Root, Vector2.Zero, new Vector2(80, 80)).GameObject.AddComponent<Button>();
        var calls = new List<int>();
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action one = () => calls.Add(1);
        button.OnClick.AddListener(one);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add(3));
        button.Press();
        button.OnClick.RemoveListener(one);
        button.Press();
        button.Interactable = false;
        button.Press();
        button.OnClick.RemoveAllListeners();
        // Made interactable again so that only the empty listener list can explain the silence of
        // the last press.
        button.Interactable = true;
        button.Press();
        // The first press gives 1 and 3, the second only 3, the disabled one and the last nothing.
        Assert.Equal([1, 3, 3], calls);
    }

    [Fact]
    public void ButtonTintsFollowHoverAndPressWithoutTouchingItsColour()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var image = rig.Add<Image>("b", rig.Root, Vector2.Zero, new Vector2(80, 80));
        image.Color = new Color(0.2f, 0.4f, 0.9f);
        var button = image.GameObject.AddComponent<Button>();
        // Without a fade the tint reaches its target within the one frame that each step runs.
        button.Colors = ColorBlock.Default with { FadeDuration = 0 };
        rig.Input.MovePointer(new Vector2(960, 540));
        rig.Frame();
        Assert.Equal(ColorBlock.Default.Highlighted, image.RendererColor);
        rig.Input.PressMouseButton(0);
        rig.Frame();
        Assert.Equal(ColorBlock.Default.Pressed, image.RendererColor);
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f), image.Color);
        var item = rig.Renderer.LastFrame!.Ui.Find(image)!.Value;
        // The drawn colour is the image's own colour times the tint: red is 0.2 × 0.78 = 0.156
        // while pressed.
        Assert.Equal(0.2f * 0.78f, item.Color.R, 4);
    }
}
