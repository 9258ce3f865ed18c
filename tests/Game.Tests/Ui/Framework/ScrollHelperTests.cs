/*
 * Checks the helpers that work on a ScrollRect: handing a drag to an enclosing view, paging by a
 * button, easing by a percentage and posing an animator from the offset. The builders View,
 * MoreView and PercentView make a small scene; a test then moves the content or calls the helper
 * and reads positions back, mostly after running frames. Apart from the strip tests the views are
 * 300 units high, so the scrollable range is the content height minus 300.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class ScrollHelperTests
{
    /// <summary>A scroll view of <paramref name="view"/> with content of <paramref name="content"/> anchored at its top-left.</summary>
    private static (T Scroll, RectTransform Content) View<T>(RectTransform parent, Vector2 view, Vector2 content, bool horizontal, bool vertical)
        where T : ScrollRect, new()
    {
        var rt = UiTestRig.Box("view", parent, view);
        rt.GameObject.AddComponent<Image>();
        var scroll = rt.GameObject.AddComponent<T>();
        var c = UiTestRig.Node("content", rt, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, content, new Vector2(0, 1));
        scroll.Content = c;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        // Unrestricted movement without inertia lets the content follow the pointer one to one,
        // with no spring or glide to blur the asserted distances.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        return (scroll, c);
    }

    /// <summary>
    /// The deltas are per event. Two events of (3, 11) leave the page at 11, not 22, and the strip
    /// at 0, so the page follows from the second event on. One event of (2, 9) still belongs to the
    /// strip, which moves by 2. Equal axes as in (8, 8) do not count as cross-axis: the strip moves
    /// by 16.
    /// </summary>
    [Theory]
    [InlineData(3f, 11f, 2, true)]
    [InlineData(11f, 3f, 2, false)]
    [InlineData(2f, 9f, 1, false)]
    [InlineData(8f, 8f, 2, false)]
    public void AStripHandsCrossAxisDragsToTheEnclosingPage(float dx, float dy, int events, bool toParent)
    {
        using var rig = new UiTestRig();
        var (page, pageContent) = View<ScrollRect>(rig.Root, new Vector2(600, 600), new Vector2(600, 3000), false, true);
        var (strip, stripContent) = View<SmartScrollRect>(pageContent, new Vector2(500, 120), new Vector2(3000, 120), true, false);
        rig.Frame();
        Assert.Same(page, strip.ParentScroll);
        var start = new Vector2(500, 400);
        var data = new PointerEventData(0, PointerButton.Left) { Position = start, PressPosition = start };
        strip.OnInitializePotentialDrag(data);
        strip.OnBeginDrag(data);
        for (var i = 1; i <= events; i++)
        {
            data.Position = start + new Vector2(dx, dy) * i;
            strip.OnDrag(data);
        }
        strip.OnEndDrag(data);
        var pageMoved = MathF.Abs(pageContent.AnchoredPosition.Y);
        var stripMoved = MathF.Abs(stripContent.AnchoredPosition.X);
        if (toParent)
        {
            Assert.Equal(dy, pageMoved, 2);
            Assert.Equal(0, stripMoved, 3);
        }
        else
        {
            Assert.Equal(0, pageMoved, 3);
            Assert.Equal(dx * events, stripMoved, 2);
        }
        // The end of the drag was sent to the strip, which has to pass it on or the page would
        // stay in its drag.
        Assert.False(page.IsDragging);
    }

    /// <summary>
    /// The outer view scrolls horizontally like the strip, so it cannot take vertical drags and
    /// ParentScroll is null. IsCrossAxisDrag judges direction alone: (1, 5) counts, the tie (5, 5)
    /// does not.
    /// </summary>
    [Fact]
    public void AStripWithoutACrossAxisAncestorKeepsEveryDrag()
    {
        using var rig = new UiTestRig();
        var (_, outer) = View<ScrollRect>(rig.Root, new Vector2(600, 600), new Vector2(3000, 600), true, false);
        var (strip, _) = View<SmartScrollRect>(outer, new Vector2(500, 120), new Vector2(3000, 120), true, false);
        rig.Frame();
        Assert.Null(strip.ParentScroll);
        Assert.True(strip.IsCrossAxisDrag(new Vector2(1, 5)));
        Assert.False(strip.IsCrossAxisDrag(new Vector2(5, 5)));
    }

    private static (ScrollMore More, ScrollRect Scroll, RectTransform Content) MoreView(UiTestRig rig, float contentHeight)
    {
        var (scroll, content) = View<ScrollRect>(rig.Root, new Vector2(400, 300), new Vector2(400, contentHeight), false, true);
        var buttonRect = UiTestRig.Box("more", scroll.ViewRect, new Vector2(60, 60));
        var button = buttonRect.GameObject.AddComponent<Button>();
        buttonRect.GameObject.AddComponent<Image>();
        var icon = UiTestRig.Box("icon", buttonRect, new Vector2(20, 20));
        // The component takes its scene fields before it wakes, as a scene load does.
        var obj = scroll.GameObject;
        obj.SetActive(false);
        var more = obj.AddComponent<ScrollMore>();
        more.button = button;
        more.icon = icon;
        obj.SetActive(true);
        return (more, scroll, content);
    }

    /// <summary>
    /// With a view of 300, content of 304 leaves exactly 4 units below and the button stays hidden;
    /// 304.5 leaves 4.5 and shows it.
    /// </summary>
    [Theory]
    [InlineData(303.9f, false)]
    [InlineData(304f, false)]
    [InlineData(304.5f, true)]
    [InlineData(1000f, true)]
    public void TheMoreButtonShowsOnlyWithMoreThanFourUnitsBelow(float contentHeight, bool shown)
    {
        using var rig = new UiTestRig();
        var (more, _, _) = MoreView(rig, contentHeight);
        Assert.False(more.button!.GameObject.ActiveSelf);
        rig.Frame();
        Assert.Equal(shown, more.button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A full step is 0.85 of the view, 255 units, and would go from 600 to 855; the target is
    /// capped at 1000 - 300 = 700. Forty frames are two thirds of a second, enough for the step to
    /// finish.
    /// </summary>
    [Fact]
    public void APressNearTheEndScrollsExactlyToTheEnd()
    {
        using var rig = new UiTestRig();
        var (more, _, content) = MoreView(rig, 1000);
        content.AnchoredPosition = new Vector2(0, 600);
        rig.Frame();
        more.ScrollPage();
        rig.Frames(40);
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        Assert.False(more.IsStepping);
        Assert.False(more.button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADragDuringAPageStepEndsIt()
    {
        using var rig = new UiTestRig();
        // The drag below travels through the event system, so one has to exist before the pointer
        // moves.
        rig.AddEventSystem();
        var (more, scroll, content) = MoreView(rig, 5000);
        rig.Frame();
        more.ScrollPage();
        rig.Frames(3);
        Assert.True(more.IsStepping);
        var before = content.AnchoredPosition.Y;
        // The step is under way but short of its 255 units, so the drag really interrupts it.
        Assert.InRange(before, 1, 254);
        // A real drag through the event system, away from the button.
        rig.Drag(new Vector2(600, 450), new Vector2(600, 400), steps: 3);
        Assert.False(more.IsStepping);
        var after = content.AnchoredPosition.Y;
        // A step that was still alive would carry the content on during these frames.
        rig.Frames(20);
        Assert.Equal(after, content.AnchoredPosition.Y, 3);
        Assert.NotEqual(0.85f * 300, after, 1);
        Assert.False(scroll.IsDragging);
    }

    private static (PercentScroll Percent, ScrollRect Scroll, Button Start, Button End) PercentView(UiTestRig rig, float contentHeight)
    {
        var (scroll, _) = View<ScrollRect>(rig.Root, new Vector2(400, 300), new Vector2(400, contentHeight), false, true);
        var start = UiTestRig.Box("up", rig.Root, new Vector2(40, 40)).GameObject.AddComponent<Button>();
        var end = UiTestRig.Box("down", rig.Root, new Vector2(40, 40)).GameObject.AddComponent<Button>();
        var obj = scroll.GameObject;
        obj.SetActive(false);
        var percent = obj.AddComponent<PercentScroll>();
        percent.horizontal = false;
        percent.towardsStart = start;
        percent.towardsEnd = end;
        // A linear ramp from 0 to 1 ends exactly on the target.
        percent.curve = AnimationCurve.LinearRamp(0, 0, 1, 1);
        obj.SetActive(true);
        return (percent, scroll, start, end);
    }

    /// <summary>
    /// Position 1 is the top. From there -0.25 gives 0.75, -1 gives 0, and 0.5 would give 1.5 but
    /// is clamped to 1. Even in that case, with no distance to cover, running turns true at once;
    /// it is false again within 30 frames.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.25f, 0.75f)]
    public void ScrollByPercentEasesToTheClampedTarget(float fraction, float expected)
    {
        using var rig = new UiTestRig();
        var (percent, scroll, _, _) = PercentView(rig, 1300);
        scroll.VerticalNormalizedPosition = 1;
        rig.Frame();
        percent.ScrollByPercent(fraction);
        Assert.True(percent.running);
        rig.Frames(30);
        Assert.False(percent.running);
        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// Content of 1300 has 1000 units to scroll, so 0.005 is 5 units from the end and counts as
    /// being there. Content of 301 overflows by 1 unit, too little to enable either button.
    /// </summary>
    [Theory]
    [InlineData(301f, 1f, false, false)]
    [InlineData(1300f, 1f, false, true)]
    [InlineData(1300f, 0.005f, true, false)]
    [InlineData(1300f, 0.5f, true, true)]
    public void TheButtonsAreInteractableOnlyWithRoomTheirWay(float contentHeight, float normalized, bool start, bool end)
    {
        using var rig = new UiTestRig();
        var (_, scroll, up, down) = PercentView(rig, contentHeight);
        scroll.VerticalNormalizedPosition = normalized;
        rig.Frame();
        Assert.Equal(start, up.Interactable);
        Assert.Equal(end, down.Interactable);
    }

    /// <summary>
    /// An offset of 200 already gives 0.5 and 900 is clamped to 1, although the content could
    /// travel 2700. A negative offset is a pull past the top: -70 gives half of the pull clip, -500
    /// the clamped 1. The pull layer has weight 1 in the pull rows and 0 in the others.
    /// </summary>
    [Theory]
    [InlineData(-70f, 0f, 0.5f, 1f)]
    [InlineData(200f, 0.5f, 0f, 0f)]
    [InlineData(900f, 1f, 0f, 0f)]
    [InlineData(-500f, 0f, 1f, 1f)]
    public void TheScrubPoseFollowsScrollAndPull(float offset, float scrollFraction, float pullFraction, float pullWeight)
    {
        using var rig = new UiTestRig();
        var (scroll, content) = View<ScrollRect>(rig.Root, new Vector2(400, 300), new Vector2(400, 3000), false, true);
        var controller = new AnimatorController("scrub");
        foreach (var (layer, state) in new[] { ("base", "Scroll"), ("pull", "Pull") })
        {
            controller.AddLayer(layer).AddState(state, new AnimationClip(state) { Length = 1 });
        }
        var holder = UiTestRig.Box("header", rig.Root, new Vector2(100, 100));
        holder.GameObject.SetActive(false);
        var animator = holder.GameObject.AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;
        var scrub = holder.GameObject.AddComponent<ScrollScrub>();
        scrub.scroll = scroll;
        holder.GameObject.SetActive(true);
        content.AnchoredPosition = new Vector2(0, offset);
        scrub.RefreshPose();
        // No frame runs in this test and the animator is disabled, so the times below come from
        // RefreshPose and not from playback.
        Assert.False(animator.Enabled);
        Assert.Equal(scrollFraction, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Scroll"));
        Assert.Equal(pullFraction, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
        Assert.Equal(pullWeight, animator.GetLayerWeight(1));
    }
}
