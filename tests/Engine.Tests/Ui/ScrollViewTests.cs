/*
 * Checks how a scroll view moves its content under drags, flicks, the wheel and direct
 * positioning, and how a nested view can pass a drag on to the one around it. VerticalView builds
 * the common setup: a 300 unit high window over 1000 units of content, which leaves 700 to scroll.
 * Input goes through the event system, and tests read the content's AnchoredPosition, where Y is 0
 * at the top and grows on the way down. ForwardingStrip decides at the start of each drag who gets
 * it and keeps to that until the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    /// <summary>A 400×300 vertical view at the screen centre with 1000 units of content anchored at its top.</summary>
    private static (ScrollRect Scroll, RectTransform Content) VerticalView(UiRig rig, RectTransform? parent = null, bool horizontal = false)
    {
        var view = rig.Add<Image>("view", parent ?? rig.Root, Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Pivot and anchors at the top edge make AnchoredPosition.Y the distance scrolled.
        // Stretched anchors with a size delta of 0 in x keep the content as wide as the view.
        var content = UiRig.Node("content", view.RectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero,
            horizontal ? new Vector2(1200, 0) : new Vector2(0, 1000), new Vector2(0, 1));
        if (horizontal)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            // What SizeDelta means depends on the anchors, so it is set again after they change:
            // now 1200 is the full width and 0 means as high as the view.
            content.SizeDelta = new Vector2(1200, 0);
        }
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        return (scroll, content);
    }

    [Fact]
    public void PulledPastTheTopTheOffsetIsNegativeAndSpringsBack()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var (scroll, content) = VerticalView(rig);
        var centre = new Vector2(960, 540);
        // The button stays down so that the stretched state can be read; once it is released the
        // spring starts to pull the content back.
        rig.Drag(centre, centre - new Vector2(0, 200), steps: 4, release: false);
        var pulled = content.AnchoredPosition.Y;
        // The rubber band gives less than the pointer moved: the view resists.
        Assert.InRange(pulled, -199f, -20f);
        // The top is 1 and the bottom 0, so a pull past the top reads as more than 1.
        Assert.True(scroll.VerticalNormalizedPosition > 1);
        rig.Input.ReleaseMouseButton(0);
        for (var i = 0; i < 60; i++)
        {
            rig.Frame();
            Assert.True(content.AnchoredPosition.Y <= 1e-3f, "the spring does not overshoot the top");
        }
        // About the elasticity's time later it is home.
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // The speed must be exactly zero, so the spring has to come to rest and not creep on by
        // ever smaller amounts.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlickGlidesAndItsSpeedDecays()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var (scroll, content) = VerticalView(rig);
        var centre = new Vector2(960, 540);
        // Runs from y 480 to 600, inside the view's 390 to 690, and lets go while still moving,
        // which leaves a speed behind. Dragging upwards scrolls down, so that speed is positive.
        rig.Drag(centre - new Vector2(0, 60), centre + new Vector2(0, 60), steps: 4);
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100, $"speed {speed}");
        var position = content.AnchoredPosition.Y;
        // Both comparisons are strict, so over these frames the glide must neither come to a stop
        // nor reach the end at 700.
        for (var i = 0; i < 30; i++)
        {
            rig.Frame();
            Assert.True(scroll.Velocity.Y < speed, "inertia only slows down");
            Assert.True(content.AnchoredPosition.Y > position, "and keeps moving the same way");
            speed = scroll.Velocity.Y;
            position = content.AnchoredPosition.Y;
        }
        // The frame afterwards would move the content on if any speed were left.
        scroll.StopMovement();
        rig.Frame();
        Assert.Equal(position, content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    [InlineData(0.25f, 525f)]
    public void NormalizedPositionSetsAndReadsTheOffset(float normalized, float offset)
    {
        using var rig = new UiRig(1920, 1080);
        var (scroll, content) = VerticalView(rig);
        var changes = new List<Vector2>();
        // Lets the view settle before the listener is attached, so that only the change made below
        // is recorded.
        rig.Frame();
        scroll.OnValueChanged.AddListener(changes.Add);
        // The offset is (1 - normalized) * 700, so 0.25 gives 525.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(offset, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
        rig.Frame();
        // The view already starts at 1, so that row sets nothing new and its events are not
        // checked. The other rows must report once, and the frame in between must not repeat it.
        if (normalized != 1f)
        {
            Assert.Equal(normalized, Assert.Single(changes).Y, 4);
        }
    }

    [Fact]
    public void TheWheelScrollsAndClampedContentStopsAtTheEnd()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var (scroll, content) = VerticalView(rig);
        // Clamping gives a hard stop at 700, where an elastic view could go beyond the end.
        scroll.MovementType = MovementType.Clamped;
        rig.Input.MovePointer(new Vector2(960, 540));
        rig.Input.Scroll(new Vector2(0, -3));
        rig.Frame();
        Assert.Equal(3 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Asks for far more than is left, so the offset ends at the limit and the normalized
        // position at 0.
        rig.Input.Scroll(new Vector2(0, -100));
        rig.Frame();
        Assert.Equal(700, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>A horizontal strip that hands drags across its axis to the vertical view around it.</summary>
    private sealed class ForwardingStrip : ScrollRect
    {
        private ScrollRect? parent;
        /// <summary>
        /// Set once when a drag begins and read until it ends, so a gesture that changes direction
        /// halfway is not split between two views.
        /// </summary>
        private bool toParent;

        public override void OnBeginDrag(PointerEventData e)
        {
            // The search starts at the parent object so that it cannot return the strip, which is
            // a ScrollRect too. Without such a parent the result is null and the strip keeps its
            // drags.
            parent = Transform.Parent?.GetComponent<RectTransform>() is { } p ? p.GameObject.GetComponentInParent<ScrollRect>() : null;
            var d = e.Position - e.PressPosition;
            // Compares the whole movement since the press. (0, 30) goes to the parent and (-50, 0)
            // stays here, as does an exact diagonal, because the comparison is strict.
            toParent = parent is not null && MathF.Abs(d.Y) > MathF.Abs(d.X);
            if (toParent)
            {
                // Passes on the same event data and returns before the base call, so the strip
                // never starts a drag of its own.
                ExecuteEvents.Execute(parent!.GameObject, e, ExecuteEvents.BeginDragHandler);
                return;
            }
            base.OnBeginDrag(e);
        }

        public override void OnDrag(PointerEventData e)
        {
            if (toParent)
            {
                ExecuteEvents.Execute(parent!.GameObject, e, ExecuteEvents.DragHandler);
                return;
            }
            base.OnDrag(e);
        }

        public override void OnEndDrag(PointerEventData e)
        {
            if (toParent)
            {
                ExecuteEvents.Execute(parent!.GameObject, e, ExecuteEvents.EndDragHandler);
                // Cleared only after the end has been forwarded, so the parent gets a matching end
                // for its begin.
                toParent = false;
                return;
            }
            base.OnEndDrag(e);
        }
    }

    [Fact]
    public void AHorizontalStripHandsVerticalDragsToTheViewAroundIt()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var (outer, outerContent) = VerticalView(rig);
        outer.MovementType = MovementType.Clamped;
        var stripImage = rig.Add<Image>("strip", outerContent, Vector2.Zero, new Vector2(400, 120));
        stripImage.RectTransform.AnchorMin = stripImage.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        // The view's top edge is at y 690, so 150 below it puts the strip's centre at 540, right
        // where the drag starts.
        stripImage.RectTransform.AnchoredPosition = new Vector2(0, -150);
        var strip = stripImage.GameObject.AddComponent<ForwardingStrip>();
        strip.Horizontal = true;
        strip.Vertical = false;
        strip.MovementType = MovementType.Clamped;
        var stripContent = UiRig.Node("strip content", stripImage.RectTransform, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(1200, 0), new Vector2(0, 0.5f));
        strip.Content = stripContent;
        rig.Frame();
        var onStrip = new Vector2(960, 540);

        // The drag begins at the first 30 unit step past the threshold; the outer view follows from there.
        rig.Drag(onStrip, onStrip + new Vector2(0, 120), steps: 4);
        Assert.Equal(90, outerContent.AnchoredPosition.Y, 1);
        Assert.Equal(0, stripContent.AnchoredPosition.X, 3);

        // Stops leftover glide in both views, so that the second drag is measured from a resting
        // position.
        outer.StopMovement();
        strip.StopMovement();
        var y = outerContent.AnchoredPosition.Y;
        // The outer content has moved up by 90 and the strip with it, so the press must follow to
        // hit it again.
        var start = new Vector2(960, 540 + 90);
        // Four steps of 50: the first begins the drag and the other three move the strip's content
        // by -150. The outer view must stay at y.
        rig.Drag(start, start - new Vector2(200, 0), steps: 4);
        Assert.Equal(-150, stripContent.AnchoredPosition.X, 1);
        Assert.Equal(y, outerContent.AnchoredPosition.Y, 3);
    }
}
