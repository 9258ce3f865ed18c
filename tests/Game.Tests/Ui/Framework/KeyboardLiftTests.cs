/*
 * Tests how UIKeyboardLift keeps a focused text field above the on-screen keyboard, by moving its
 * target rect or by raising the rect's bottom edge. A Rig builds a 1280 × 720 canvas with a
 * target, an input field and a scripted keyboard whose height the test sets by hand. The usual
 * path is to activate the field, set Keyboard.Height, step frames until the lift rests, and
 * compare Lift.Lift and the target's rect with numbers worked out from the layout. Time advances
 * as the tests step the host, so easing and the reuse of a keyboard reading can be checked frame
 * by frame.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Tests.Data;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class KeyboardLiftTests
{
    private const double Frame = 1 / 60.0;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Keyboard is usable here because property initializers run before the constructor body,
        /// so it is registered before the lift exists. areaUnderTarget matters just when area is
        /// true: it chooses between an area inside the target, which then holds the field, and one
        /// on the canvas root.
        /// </summary>
        public Rig(LiftMode mode, bool area = false, bool areaUnderTarget = true)
        {
            Data = new DataHost();
            Data.Host.Renderer = new RecordingRenderer(1280, 720);
            RenderContext.For(Data.Host).SetScreenSize(1280, 720);
            Data.Host.Services.Set<IOnScreenKeyboard>(Keyboard);
            Root = new GameObject("canvas").AddComponent<Canvas>().RectTransform;
            Events = new GameObject("events").AddComponent<EventSystem>();

            Target = Rect("panel", Root);
            if (mode == LiftMode.Resize)
            {
                // Stretched over the canvas with 40 units left free at the bottom and the top, so
                // the rest height is 720 − 40 − 40 = 640 and a lift shows as a larger OffsetMin.Y.
                Target.AnchorMin = Vector2.Zero;
                Target.AnchorMax = Vector2.One;
                Target.OffsetMin = new Vector2(0, 40);
                Target.OffsetMax = new Vector2(0, -40);
            }
            else
            {
                // The centre lies 360 − 100 = 260 above the screen's bottom, so the 400 high
                // target ends at 60. A field directly inside it has its bottom at 120; with an
                // area, the area's bottom is at 70 and the field's at 130.
                Target.AnchorMin = Target.AnchorMax = Target.Pivot = new Vector2(0.5f);
                Target.SizeDelta = new Vector2(800, 400);
                Target.AnchoredPosition = new Vector2(0, -100);
            }
            RectTransform fieldParent = Target;
            if (area && areaUnderTarget)
            {
                Area = Rect("area", Target);
                Area.AnchorMin = Area.AnchorMax = Area.Pivot = new Vector2(0.5f, 0);
                Area.SizeDelta = new Vector2(600, 150);
                Area.AnchoredPosition = new Vector2(0, 10);
                Area.GameObject.AddComponent<UIKeyboardArea>();
                fieldParent = Area;
            }
            else if (area)
            {
                // An area around the whole screen, outside the target: not what the lift keeps visible.
                Root.GameObject.AddComponent<UIKeyboardArea>();
            }
            var fieldRect = Rect("field", fieldParent);
            fieldRect.AnchorMin = fieldRect.AnchorMax = fieldRect.Pivot = new Vector2(0.5f, 0);
            fieldRect.SizeDelta = new Vector2(400, 60);
            fieldRect.AnchoredPosition = new Vector2(0, 60);
            Field = fieldRect.GameObject.AddComponent<UiInputField>();

            Lift = Target.GameObject.AddComponent<UIKeyboardLift>();
            Lift.mode = mode;
            Lift.gap = 10;
            Lift.input = Field;
            Data.Host.Step(Frame);
            // Read before a test activates the field, from the property that the mode is expected
            // to change, so tests can compare against the unlifted layout.
            Rest = mode == LiftMode.Resize ? Target.OffsetMin : Target.AnchoredPosition;
        }

        public DataHost Data { get; }

        public ScriptedKeyboard Keyboard { get; } = new();

        public RectTransform Root { get; }

        public EventSystem Events { get; }

        public RectTransform Target { get; }

        /// <summary>
        /// Null unless the rig was built with an area under the target; an area on the root is not
        /// kept here.
        /// </summary>
        public RectTransform? Area { get; }

        public UiInputField Field { get; }

        public UIKeyboardLift Lift { get; }

        public Vector2 Rest { get; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Data.Host.Step(Frame);
            }
        }

        // Frames until the lift stops moving; fails when it never settles.
        public int Settle()
        {
            // An unchanged first frame does not count as rest, since the lift may not have begun
            // to move. The exact float comparison works because the lift snaps to its goal at the
            // end instead of creeping towards it. The limit of 600 frames is ten seconds of game
            // time.
            for (var i = 0; i < 600; i++)
            {
                var before = Lift.Lift;
                Step();
                if (Lift.Lift == before && i > 0)
                {
                    return i;
                }
            }
            throw new InvalidOperationException("the lift never settled");
        }

        /// <summary>
        /// Takes the lowest of the four world corners, so the result does not depend on their
        /// order. The canvas has its bottom edge at world y 0, so at scale one this is the height
        /// above the screen's bottom in pixels.
        /// </summary>
        public static float Bottom(RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var y = float.MaxValue;
            foreach (var c in corners)
            {
                y = Math.Min(y, c.Y);
            }
            return y;
        }

        public void Dispose() => Data.Dispose();

        private static RectTransform Rect(string name, RectTransform parent)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(parent.Transform, false);
            return obj.AddComponent<RectTransform>();
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void TheFieldOrItsKeyboardAreaUnderTheTargetRisesToClearTheKeyboard(bool area, bool areaUnderTarget)
    {
        using var rig = new Rig(LiftMode.Move, area, areaUnderTarget);
        var kept = area && areaUnderTarget ? rig.Area! : rig.Field.GetComponent<RectTransform>()!;
        // The sum below mixes a keyboard height in pixels with a world position, which is valid
        // only at scale one.
        Assert.Equal(Vector3.One, rig.Root.Transform.LossyScale);
        // Measured before anything moves: keyboard height plus gap, less the rest bottom. That is
        // 310 − 120 = 190 for the field and 310 − 70 = 240 for the area.
        var expected = 300 + 10 - Rig.Bottom(kept);

        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 300;
        var frames = rig.Settle();

        Assert.True(frames < 60, $"settled after {frames} frames");
        Assert.Equal(expected, rig.Lift.Lift, 3);
        Assert.Equal(310, Rig.Bottom(kept), 3);
        Assert.Equal(rig.Rest + new Vector2(0, rig.Lift.Lift), rig.Target.AnchoredPosition);
        Assert.Same(rig.Field, rig.Lift.CurrentField);
    }

    [Fact]
    public void TheLiftEasesAtItsSpeedAndSnapsToItsGoalWithinHalfAUnit()
    {
        using var rig = new Rig(LiftMode.Move);
        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 300;
        rig.Step();
        var wanted = rig.Lift.ComputeLift(300);

        var previous = 0f;
        var lifts = new List<float>();
        rig.Data.Host.Step(Frame);
        // Collects just the values short of the goal, as the loop ends once Lift equals it. The
        // cap of 120 frames turns a lift that never arrives into a failed assertion instead of a
        // hang.
        for (var i = 0; i < 120 && rig.Lift.Lift != wanted; i++)
        {
            lifts.Add(rig.Lift.Lift);
            rig.Data.Host.Step(Frame);
        }

        Assert.Equal(wanted, rig.Lift.Lift);
        foreach (var lift in lifts)
        {
            Assert.True(lift > previous && lift < wanted);
            Assert.True(wanted - lift >= 0.5f, "a lift within half a unit of its goal snaps");
            previous = lift;
        }
        // Share of the remaining distance covered in one frame: 1 − e^(−18/60) ≈ 0.259. From 100
        // towards 190, for example, the next value would be about 100 + 90 × 0.259 = 123.3.
        var k = 1 - MathF.Exp(-18 * (float)Frame);
        Assert.True(lifts.Count > 1);
        Assert.Equal(lifts[0] + (wanted - lifts[0]) * k, lifts[1], 2);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(450)]
    [InlineData(700)]
    [InlineData(5000)]
    public void InResizeModeTheTargetNeverGetsShorterThanItsLeastHeight(float keyboard)
    {
        using var rig = new Rig(LiftMode.Resize);
        var restHeight = rig.Target.Rect.Height;
        rig.Field.ActivateInputField();
        rig.Keyboard.Height = keyboard;

        // The height is checked after each frame and not just at the end, so dipping below 220 on
        // the way fails too.
        for (var i = 0; i < 120; i++)
        {
            rig.Step();
            Assert.True(rig.Target.Rect.Height >= 220 - 0.001f, $"height {rig.Target.Rect.Height}");
        }

        var bottomWorld = Rig.Bottom(rig.Target);
        // The bottom edge goes to the keyboard's top plus the gap, but no higher than 40 + 640 −
        // 220 = 460, where the least height is reached. A keyboard of 200 gives 210; 450, 700 and
        // 5000 give 460.
        var expected = Math.Max(40f, Math.Min(keyboard + 10, 40 + restHeight - 220));
        Assert.Equal(expected, bottomWorld, 2);
        Assert.Equal(rig.Rest.X, rig.Target.OffsetMin.X);
    }

    [Fact]
    public void TheLiftHoldsWhileAPointerIsDownAndTheKeyboardReadsZeroForAMoment()
    {
        using var rig = new Rig(LiftMode.Move);
        var input = new HeadlessInput();
        rig.Data.Host.Input = input;
        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 300;
        rig.Settle();
        var lifted = rig.Lift.Lift;

        input.PressMouseButton(0);
        rig.Keyboard.Height = 0;
        // Thirty frames are half a second, well past the tenth of a second for which a height is
        // reused, so a stale reading cannot explain why the lift holds.
        rig.Step(30);
        Assert.Equal(lifted, rig.Lift.Lift);

        input.ReleaseMouseButton(0);
        rig.Settle();
        Assert.Equal(0, rig.Lift.Lift);
        Assert.Equal(rig.Rest, rig.Target.AnchoredPosition);
    }

    [Fact]
    public void TheKeyboardHeightIsAskedAgainOnlyAfterATenthOfASecond()
    {
        using var rig = new Rig(LiftMode.Move);
        rig.Keyboard.Height = 100;
        // Long enough to outlast an earlier reading, so 100 is read afresh and the next two steps
        // count from there.
        rig.Data.Host.Step(0.2);
        Assert.Equal(100, UIKeyboardLift.KeyboardHeight());

        rig.Keyboard.Height = 250;
        rig.Data.Host.Step(0.05);
        Assert.Equal(100, UIKeyboardLift.KeyboardHeight());
        // Now 0.05 + 0.06 = 0.11 s have passed, just over the limit.
        rig.Data.Host.Step(0.06);
        Assert.Equal(250, UIKeyboardLift.KeyboardHeight());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutASetFieldTheSelectedFieldUnderTheTargetIsWatched(bool underTarget)
    {
        using var rig = new Rig(LiftMode.Move);
        // Without a set input the field has to be found through the EventSystem's selection, and
        // it counts only while it lies under the target.
        rig.Lift.input = null;
        if (!underTarget)
        {
            rig.Field.Transform.SetParent(rig.Root.Transform, false);
        }
        rig.Events.SetSelectedGameObject(rig.Field.GameObject);
        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 300;
        rig.Settle();

        Assert.Equal(underTarget, rig.Lift.Lift > 0);
        Assert.Equal(underTarget ? rig.Field : null, rig.Lift.FocusedField());
    }

    [Fact]
    public void DisablingPutsTheTargetBackAtRestAtOnce()
    {
        using var rig = new Rig(LiftMode.Move);
        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 300;
        rig.Settle();
        Assert.True(rig.Lift.Lift > 0);

        // No frame is stepped after this, so the target must be put back while the component is
        // being disabled, not in a later update.
        rig.Lift.Enabled = false;

        Assert.Equal(0, rig.Lift.Lift);
        Assert.Equal(rig.Rest, rig.Target.AnchoredPosition);
        Assert.Null(rig.Lift.CurrentField);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void AListAtItsBottomStaysThereWhileTheLiftChanges(float position, bool held)
    {
        using var rig = new Rig(LiftMode.Resize);
        var view = new GameObject("chat");
        view.Transform.SetParent(rig.Target.Transform, false);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        viewRect.SizeDelta = Vector2.Zero;
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1);
        // A 2000 high content in a 640 high view leaves 1360 to scroll. It hangs from the top, so
        // if the view shrank by 40 with no correction, a list at its end would stand at 1 −
        // 1360/1400 ≈ 0.029, which the 0.01 limit below catches.
        contentRect.SizeDelta = new Vector2(0, 2000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = viewRect;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Clamped;
        rig.Lift.keepAtBottom = scroll;
        rig.Step();
        // Zero is the bottom of the list. The step before this lets the rects take their sizes, on
        // which a normalized position depends.
        scroll.VerticalNormalizedPosition = position;
        rig.Step();

        rig.Field.ActivateInputField();
        rig.Keyboard.Height = 400;
        // Few enough frames to look at the list while the lift is still easing and the view's
        // height still changes.
        rig.Step(3);

        Assert.True(rig.Lift.Lift > 0);
        if (held)
        {
            Assert.True(scroll.VerticalNormalizedPosition <= 0.01f, $"at {scroll.VerticalNormalizedPosition}");
        }
        else
        {
            // A list that was scrolled away from its end must not be pulled down to it.
            Assert.True(scroll.VerticalNormalizedPosition > 0.01f, $"at {scroll.VerticalNormalizedPosition}");
        }
    }
}
