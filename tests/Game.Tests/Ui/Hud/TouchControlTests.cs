/*
 * Tests the on-screen stick, buttons and look pad by calling their pointer handlers directly, then
 * reading what reaches the input functions. The Controls fixture builds the host, the input
 * manager and a stick by hand. A pointer call changes the control's own state at once, while the
 * input values follow on the next Step, so tests step between a touch and its check. Pointer ids
 * tell fingers apart, and several tests use a second id to show that it is ignored or added.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Tests.Core;
using Game.Ui.Hud;
using Game.Ui.Hud.Controls;

namespace Game.Tests.Ui.Hud;

public sealed class TouchControlTests
{
    /// <summary>A stick on a bare canvas (scale 1) at the bottom left: the base rests at (270, 230), the lock 170 above it.</summary>
    private sealed class Controls : IDisposable
    {
        /// <summary>
        /// Builds everything in dependency order: host and screen size, the forward lock setting,
        /// the input manager, then the stick with its parts. The last step gives the controls one
        /// frame before the first touch arrives.
        /// </summary>
        public Controls(bool forwardLock = false)
        {
            Test = new TestHost();
            Test.Host.Renderer = new RecordingRenderer(1280, 720);
            RenderContext.For(Test.Host).SetScreenSize(1280, 720);
            SettingsManager.Instance.SetForwardLock(forwardLock);
            Manager = new GameObject(InputSystemManager.ObjectName).AddComponent<InputSystemManager>();
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var area = Box("Area", canvas.Transform, new Vector2(720, 600));
            // Anchors and pivot at the lower left corner make positions inside the area count from
            // that corner of the canvas.
            area.AnchorMin = area.AnchorMax = area.Pivot = Vector2.Zero;
            area.GameObject.AddComponent<CanvasGroup>();
            var stickBase = Box("Base", area.Transform, new Vector2(190, 190));
            stickBase.AnchorMin = stickBase.AnchorMax = Vector2.Zero;
            stickBase.AnchoredPosition = new Vector2(270, 230);
            var lockRect = Box("Lock", stickBase.Transform, new Vector2(96, 96));
            // With the default centred anchors this offset is measured from the middle of the
            // base, so the lock moves along with it.
            lockRect.AnchoredPosition = new Vector2(0, 170);
            var knob = Box("Knob", stickBase.Transform, new Vector2(96, 96));
            Stick = area.GameObject.AddComponent<UIJoyStick>();
            Stick.inputName = "leftStick";
            Stick.joyStickCircle1 = stickBase;
            Stick.joyStickCircle2 = knob;
            Stick.lockGroup = lockRect.GameObject.AddComponent<CanvasGroup>();
            Step();
        }

        public TestHost Test { get; }

        public InputSystemManager Manager { get; }

        public UIJoyStick Stick { get; }

        /// <summary>
        /// Looked up by the same name the stick was given, so it reads the value that the stick
        /// feeds.
        /// </summary>
        public InputFunction Left => Manager.GetFunction("leftStick");

        /// <summary>One frame: the input step, then each control's frame work.</summary>
        public void Step(double seconds = 1 / 30.0) => Test.Step(seconds);

        /// <summary>
        /// Adds a button under the stick's area. Callers step once before touching it, giving the
        /// new component its first frame.
        /// </summary>
        public UIJoyButton Button(string name, string input, float value = 1f)
        {
            var rect = Box(name, Stick.Transform, new Vector2(100, 100));
            rect.GameObject.AddComponent<CanvasGroup>();
            var button = rect.GameObject.AddComponent<UIJoyButton>();
            button.inputName = input;
            button.target1DValue = value;
            return button;
        }

        public void Dispose() => Test.Dispose();

        private static RectTransform Box(string name, Transform parent, Vector2 size)
        {
            var rect = new GameObject(name).AddComponent<RectTransform>();
            rect.Transform.SetParent(parent, worldPositionStays: false);
            rect.SizeDelta = size;
            return rect;
        }
    }

    /// <summary>
    /// Builds a pointer event for one finger; events with the same id belong to the same touch.
    /// </summary>
    private static PointerEventData At(int pointer, float x, float y) => new(pointer, PointerButton.Left) { Position = new Vector2(x, y) };

    public enum StickCase
    {
        SmallestMove,
        BeyondTheRadius,
        SecondFingerIgnored,
        ReleasedOnTheLockWithForwardLockOff,
        ReleasedOnTheLockWithForwardLockOn,
        ReleasedOffTheLock,
    }

    /// <summary>
    /// Offsets count from the press at (300, 200) and are divided by a radius of 60, so one pixel
    /// gives 1/60 and 30 pixels give 0.5. A longer drag is shortened to length 1: (300, 400) has
    /// length 500 and gives (0.6, 0.8). A locked run feeds (0, 1) after the finger has left.
    /// </summary>
    [Theory]
    [InlineData(StickCase.SmallestMove, false, 1f / 60f, 0f, false)]
    [InlineData(StickCase.BeyondTheRadius, false, 0.6f, 0.8f, false)]
    [InlineData(StickCase.SecondFingerIgnored, false, 0.5f, 0f, false)]
    [InlineData(StickCase.ReleasedOnTheLockWithForwardLockOff, false, 0f, 0f, false)]
    [InlineData(StickCase.ReleasedOnTheLockWithForwardLockOn, true, 0f, 1f, true)]
    [InlineData(StickCase.ReleasedOffTheLock, true, 0f, 0f, false)]
    public void TheStickFeedsItsOffsetOverTheRadius(StickCase which, bool forwardLock, float x, float y, bool runLocked)
    {
        using var c = new Controls(forwardLock);
        c.Stick.OnPointerDown(At(0, 300, 200));
        switch (which)
        {
            case StickCase.SmallestMove:
                c.Stick.OnDrag(At(0, 301, 200));
                break;
            case StickCase.BeyondTheRadius:
                c.Stick.OnDrag(At(0, 300 + 300, 200 + 400));
                break;
            case StickCase.SecondFingerIgnored:
                c.Stick.OnDrag(At(0, 330, 200));
                // The second finger goes through press, drag and release while the first is still
                // down. Neither its position nor its release may affect the stick, which keeps the
                // 30 pixel offset.
                c.Stick.OnPointerDown(At(1, 900, 500));
                c.Stick.OnDrag(At(1, 100, 100));
                c.Stick.OnPointerUp(At(1, 100, 100));
                Assert.True(c.Stick.Pressed);
                break;
            case StickCase.ReleasedOnTheLockWithForwardLockOff:
            case StickCase.ReleasedOnTheLockWithForwardLockOn:
                // 170 + 55 above the press, within 70 to the side: the lock zone.
                c.Stick.OnDrag(At(0, 320, 200 + 240));
                // Both cases end in the same spot, so the forward lock setting alone decides
                // whether the lock is armed.
                Assert.Equal(forwardLock, c.Stick.LockArmed);
                c.Stick.OnPointerUp(At(0, 320, 200 + 240));
                break;
            case StickCase.ReleasedOffTheLock:
                // High enough for the lock, but 100 to the side of the press, which is outside the
                // 70 allowed.
                c.Stick.OnDrag(At(0, 400, 200 + 240));
                Assert.False(c.Stick.LockArmed);
                c.Stick.OnPointerUp(At(0, 400, 200 + 240));
                break;
        }
        c.Step();
        Assert.Equal(runLocked, c.Stick.RunLocked);
        Assert.Equal(x, c.Left.value_2d.X, 4);
        Assert.Equal(y, c.Left.value_2d.Y, 4);
        // The small excess over 1 leaves room for float rounding when a long offset is normalized.
        Assert.True(c.Left.value_2d.Length() <= 1.0001f);
    }

    [Fact]
    public void ANewTouchReleasesTheRunLock()
    {
        using var c = new Controls(forwardLock: true);
        c.Stick.OnPointerDown(At(0, 300, 200));
        // 250 above the press is past the 225 needed to arm the lock.
        c.Stick.OnDrag(At(0, 300, 450));
        c.Stick.OnPointerUp(At(0, 300, 450));
        Assert.True(c.Stick.RunLocked);
        c.Stick.OnPointerDown(At(0, 300, 200));
        // The lock ends on the press itself, before a drag or release, so a player can stop
        // running with a single touch.
        Assert.False(c.Stick.RunLocked);
        c.Stick.OnPointerUp(At(0, 300, 200));
        c.Step();
        Assert.Equal(Vector2.Zero, c.Left.value_2d);
    }

    [Fact]
    public void TwoButtonsOnOneInputAddUp()
    {
        using var c = new Controls();
        var a = c.Button("A", "x");
        var b = c.Button("B", "x");
        c.Step();
        a.OnPointerDown(At(0, 10, 10));
        b.OnPointerDown(At(1, 20, 20));
        c.Step();
        // Each button adds its target1DValue of 1 to the shared input, giving 2 rather than the
        // larger of the two.
        Assert.Equal(2f, c.Manager.GetFunction("x").value_1d);
        // Sliding off a button lets go of it just as lifting the finger would, and A's share
        // remains.
        b.OnPointerExit(At(1, 20, 20));
        c.Step();
        Assert.Equal(1f, c.Manager.GetFunction("x").value_1d);
    }

    [Fact]
    public void AHiddenInputStopsTouchesAtOnceAndFadesAfterTheHideDelay()
    {
        using var c = new Controls();
        var button = c.Button("A", "x");
        c.Step();
        var group = button.Group!;
        Assert.Equal(1f, group.Alpha);
        c.Manager.GetFunction("x").Hidden = true;
        // Touches are blocked by the next frame while the alpha is still 1, so a button can be
        // visible and already dead to touch.
        c.Step(0.05);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(1f, group.Alpha);
        // Still shown until 0.3 s have passed since it was last active...
        c.Step(0.2);
        Assert.Equal(1f, group.Alpha);
        // ...then gone within the 0.2 s fade.
        for (var i = 0; i < 10; i++)
        {
            c.Step(0.05);
        }
        Assert.Equal(0f, group.Alpha);
        c.Manager.GetFunction("x").Hidden = false;
        c.Step(0.05);
        // Touches are accepted again one frame after the input returns; the alpha is not checked
        // here.
        Assert.True(group.BlocksRaycasts);
    }

    /// <summary>
    /// The first case is short and nearly still. Each of the others breaks one condition only, 0.35
    /// s held or 20 pixels moved, so either is enough to rule out a tap.
    /// </summary>
    [Theory]
    [InlineData(0.1, 5f, true)]
    [InlineData(0.35, 5f, false)]
    [InlineData(0.1, 20f, false)]
    public void APadReportsShortStillPressesAsTaps(double held, float moved, bool tap)
    {
        using var c = new Controls();
        var pad = c.Stick.GameObject.AddComponent<UIJoyPad>();
        pad.inputName = "rightStick";
        var taps = new List<Vector2>();
        Action<Vector2> listener = taps.Add;
        // Listeners are registered on the type, not on one pad, so the test removes its own at the
        // end to keep it from outliving the test.
        UIJoyPad.AddTapListener(listener);
        c.Step();
        pad.OnPointerDown(At(0, 500, 300));
        // A second finger neither moves nor releases the pad.
        pad.OnPointerDown(At(1, 50, 50));
        pad.OnPointerUp(At(1, 50, 50));
        Assert.True(pad.Dragging);
        pad.OnDrag(At(0, 500 + moved, 300));
        // This step is the time the finger stays down, so it has to lie between the press and the
        // release.
        c.Step(held);
        pad.OnPointerUp(At(0, 500 + moved, 300));
        Assert.Equal(tap ? 1 : 0, taps.Count);
        UIJoyPad.RemoveTapListener(listener);
    }

    [Fact]
    public void APadFeedsTheFramesDragInPixels()
    {
        using var c = new Controls();
        var pad = c.Stick.GameObject.AddComponent<UIJoyPad>();
        pad.inputName = "rightStick";
        c.Step();
        pad.OnPointerDown(At(0, 500, 300));
        pad.OnDrag(At(0, 512, 296));
        c.Step();
        // The pad feeds the raw difference, 512 - 500 and 296 - 300, with no radius and no limit
        // to length 1.
        Assert.Equal(new Vector2(12, -4), c.Manager.GetFunction("rightStick").value_2d);
        // The finger is still down but has not moved since, so the value falls to zero: a pad
        // reports movement per frame, not a held offset.
        c.Step();
        Assert.Equal(Vector2.Zero, c.Manager.GetFunction("rightStick").value_2d);
    }
}
