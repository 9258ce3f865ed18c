/*
 * Exercises four motion components, UISpringPop, PressSink, IdleFloat and GlowPulse, by stepping a
 * UiTestRig one frame at a time and reading what they write to scale, position, rotation or
 * renderer colour. Each test builds its own rig, puts the component on a box and advances frames
 * by hand, so the outcome depends on the number and length of those frames and not on real time.
 * Limits are checked while the motion runs, resting values once it ends or the component is
 * disabled. Both press tests get their button from the Sink helper.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class MotionTests
{
    [Fact]
    public void ThePopOvershootsToAboutOnePointZeroEightAndSettlesOnItsSize()
    {
        using var rig = new UiTestRig();
        var rt = UiTestRig.Box("pop", rig.Root, new Vector2(100, 100));
        // The box is inactive while the component is added, so size is already 2 when activation
        // starts the pop. The scale then reads 1 at once: the starting value 0.5 times size 2.
        rt.GameObject.SetActive(false);
        var pop = rt.GameObject.AddComponent<UISpringPop>();
        pop.size = 2;
        rt.GameObject.SetActive(true);
        Assert.Equal(1, rt.Transform.LocalScale.X, 4);
        var peak = 0f;
        // 240 frames is only a ceiling. The loop normally ends on Settled, and the check after it
        // catches a spring that is still moving.
        for (var i = 0; i < 240 && !pop.Settled; i++)
        {
            rig.Frame();
            peak = MathF.Max(peak, pop.Value);
        }
        Assert.InRange(peak, 1.07f, 1.09f);
        Assert.True(pop.Settled);
        Assert.Equal(new Vector3(2), rt.Transform.LocalScale);
        // Shown again, it pops again.
        rt.GameObject.SetActive(false);
        rt.GameObject.SetActive(true);
        Assert.Equal(0.5f, pop.Value);
        Assert.False(pop.Settled);
    }

    [Fact]
    public void ASlowFrameDoesNotMakeThePopJump()
    {
        using var rig = new UiTestRig();
        var rt = UiTestRig.Box("pop", rig.Root, new Vector2(100, 100));
        var pop = rt.GameObject.AddComponent<UISpringPop>();
        // One frame lasts a whole second here, yet the value may rise by at most 0.3 from its
        // start of 0.5.
        rig.Frame(1.0);
        Assert.InRange(pop.Value, 0.5f, 0.8f);
    }

    /// <summary>
    /// PressSink goes on last, when the button's image, the label's image and the Button all exist.
    /// The returned image is the button's own, not the label's.
    /// </summary>
    private static (PressSink Sink, RectTransform Rect, Image Image) Sink(UiTestRig rig)
    {
        var rt = UiTestRig.Box("button", rig.Root, new Vector2(200, 100));
        var image = rt.GameObject.AddComponent<Image>();
        UiTestRig.Box("label", rt, new Vector2(50, 20)).GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        return (rt.GameObject.AddComponent<PressSink>(), rt, image);
    }

    [Fact]
    public void AQuickTapStillSinksFarAndTheDarkeningStaysWithinItsBound()
    {
        using var rig = new UiTestRig();
        rig.AddEventSystem();
        var (sink, rt, image) = Sink(rig);
        rig.Input.MovePointer(new Vector2(500, 500));
        rig.Frame();
        rig.Input.PressMouseButton(0);
        rig.Frames(3);
        rig.Input.ReleaseMouseButton(0);
        var peak = 0f;
        var darkest = 1f;
        // Sampling starts after the release, so the sink has to keep deepening to LatchAmount
        // although the button was held for only three frames.
        for (var i = 0; i < 120 && sink.IsRunning; i++)
        {
            rig.Frame();
            peak = MathF.Max(peak, sink.Amount);
            darkest = MathF.Min(darkest, image.RendererColor.R);
        }
        Assert.True(peak >= PressSink.LatchAmount, $"peak {peak}");
        Assert.True(darkest >= 0.75f - 1e-4f, $"darkest {darkest}");
        Assert.False(sink.IsRunning);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.Equal(1, image.RendererColor.R);
    }

    [Fact]
    public void DraggingFromAPressedWidgetReleasesItAndDisablingRestoresAtOnce()
    {
        using var rig = new UiTestRig();
        var (sink, rt, image) = Sink(rig);
        var data = new PointerEventData(0, PointerButton.Left);
        sink.OnPointerDown(data);
        rig.Frames(3);
        Assert.True(sink.Amount > 0.2f);
        // No release call is made. Setting the flag on the event object passed in earlier is the
        // only signal the sink gets.
        data.Dragging = true;
        rig.Frames(120);
        Assert.False(sink.IsRunning);
        Assert.Equal(0, sink.Amount);
        sink.OnPointerDown(new PointerEventData(0, PointerButton.Left));
        rig.Frames(3);
        Assert.True(rt.Transform.LocalScale.X < 1);
        // No frame runs between disabling and the checks, so scale, colour and amount must be
        // restored by the disabling itself.
        sink.Enabled = false;
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.Equal(1, image.RendererColor.R);
        Assert.Equal(0, sink.Amount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 20f)]
    public void IdleFloatDriftsAroundWhereOthersPutIt(float sway, float maxAngle)
    {
        using var rig = new UiTestRig();
        var rt = UiTestRig.Box("floaty", rig.Root, new Vector2(50, 50), new Vector2(10, 10));
        var idle = rt.GameObject.AddComponent<IdleFloat>();
        idle.sway = sway;
        var rotated = false;
        for (var i = 0; i < 90; i++)
        {
            rig.Frame();
            var offset = rt.AnchoredPosition - new Vector2(10, 10);
            Assert.InRange(offset.X, -3.001f, 3.001f);
            Assert.InRange(offset.Y, -6.001f, 6.001f);
            var angle = MathF.Abs(rt.Transform.LocalEulerAngles.Z);
            // Folds the angle so that a small turn the other way counts as small: 350 becomes
            // min(350, 10) = 10.
            angle = MathF.Min(angle, 360 - angle);
            Assert.True(angle <= maxAngle + 0.01f, $"angle {angle}");
            rotated |= rt.Transform.LocalRotation != Quaternion.Identity;
        }
        Assert.Equal(sway != 0, rotated);
        idle.Enabled = false;
        Assert.Equal(10, rt.AnchoredPosition.X, 3);
        Assert.Equal(10, rt.AnchoredPosition.Y, 3);
        // The dot product is the cosine of half the angle, so this allows roughly half a degree of
        // leftover rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rt.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void GlowBreathesBetweenItsBoundsAndKeepsTheGraphicsOwnColour()
    {
        using var rig = new UiTestRig();
        var rt = UiTestRig.Box("glow", rig.Root, new Vector2(50, 50));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 0, 0.8f);
        rt.GameObject.AddComponent<GlowPulse>();
        var seen = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            rig.Frame();
            seen.Add(image.RendererColor.A);
        }
        // The renderer alpha gets to 0.99 or more although the image's own alpha is 0.8, so the
        // pulse is kept apart from Color, which must come out unchanged.
        Assert.InRange(seen.Min(), 0.35f, 0.37f);
        Assert.InRange(seen.Max(), 0.99f, 1f);
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), image.Color);
    }
}
