/*
 * Checks how controls make way for a screen cut-out and how a timed fade ends. Scene builds one
 * control for each case the safe-area rule tells apart, and each test sets the safe area in
 * pixels, steps a frame and reads the positions in layout units. The root is 1200 units wide on
 * 2400 pixels, so an inset of 90 pixels counts as 45 units. Insets are added to the original
 * positions, so the earlier ones have to be taken back before new ones apply.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class SafeAreaTests
{
    private sealed class Exempt : Behaviour, ISafeAreaExempt
    {
    }

    /// <summary>A 1200-unit wide safe-area root on a 2400-pixel screen with the controls the rule tells apart.</summary>
    private sealed class Scene
    {
        public Scene(UiTestRig rig)
        {
            // The half anchors centre the root, and its 1200 units span the full width of the
            // screen.
            var root = UiTestRig.Node("safe", rig.Root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 540));
            Root = root;
            LeftButton = Leaf("left button", root, 0, new Vector2(20, 0)).rt;
            LeftButton.GameObject.AddComponent<Button>();
            Bare = Leaf("bare", root, 0, new Vector2(20, 100)).rt;
            // With its image off the control shows nothing, and the rule leaves it where it is.
            Bare.GameObject.GetComponent<Image>()!.Enabled = false;
            // It starts 84 units in from the right edge and is 64 wide, which leaves a gap of 20.
            RightButton = Leaf("right button", root, 1, new Vector2(-84, 0)).rt;
            Bar = UiTestRig.Node("bar", root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 80));
            Bar.GameObject.AddComponent<Image>();
            InBar = Leaf("in bar", Bar, 0, new Vector2(10, 0)).rt;
            Padded = UiTestRig.Node("padded", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 80));
            Padded.GameObject.AddComponent<UISafeAreaPadding>();
            var scroll = UiTestRig.Node("scroll", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -100), new Vector2(300, 200));
            scroll.GameObject.AddComponent<ScrollRect>();
            InScroll = Leaf("in scroll", scroll, 0, new Vector2(5, 0)).rt;
            var exempt = UiTestRig.Node("minimap", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 200), new Vector2(300, 100));
            exempt.GameObject.AddComponent<Exempt>();
            InExempt = Leaf("in minimap", exempt, 0, new Vector2(5, 0)).rt;
            // Added last, when the controls it looks through are already in place.
            Safe = root.GameObject.AddComponent<UISafeArea>();
        }

        public RectTransform Root { get; }
        public RectTransform LeftButton { get; }
        public RectTransform Bare { get; }
        public RectTransform RightButton { get; }
        public RectTransform Bar { get; }
        public RectTransform InBar { get; }
        public RectTransform Padded { get; }
        public RectTransform InScroll { get; }
        public RectTransform InExempt { get; }
        public UISafeArea Safe { get; }

        private static (RectTransform rt, Image image) Leaf(string name, RectTransform parent, float anchorX, Vector2 position)
        {
            // The pivot is on the left side, so the x position is the control's left edge
            // whichever side it is anchored to.
            var rt = UiTestRig.Node(name, parent, new Vector2(anchorX, 0.5f), new Vector2(anchorX, 0.5f), position, new Vector2(64, 64), new Vector2(0, 0.5f));
            return (rt, rt.GameObject.AddComponent<Image>());
        }
    }

    [Fact]
    public void ALeftCutOutMovesSmallLeftControlsAndPadsMarkedPanels()
    {
        using var rig = new UiTestRig(2400, 1080);
        var s = new Scene(rig);
        // The rect is x, y, width and height: 90 pixels are lost on the left and 30 on the right.
        rig.Ui.SafeArea = new Rect(90, 0, 2400 - 90 - 30, 1080);
        rig.Frame();
        // 20 plus the inset of 45.
        Assert.Equal(65, s.LeftButton.AnchoredPosition.X, 3);
        // Inside a full-width bar the search goes on with the bar's own edges.
        Assert.Equal(55, s.InBar.AnchoredPosition.X, 3);
        Assert.Equal(0, s.Bar.AnchoredPosition.X, 3);
        Assert.Equal(45, s.Padded.OffsetMin.X, 3);
        // The right inset of 30 pixels is 15 units, negative because the offset runs inwards from
        // the right edge.
        Assert.Equal(-15, s.Padded.OffsetMax.X, 3);
        Assert.Equal(-84, s.RightButton.AnchoredPosition.X, 3);
        Assert.Equal(20, s.Bare.AnchoredPosition.X, 3);
        // What lies inside a scroll view or an exempt panel keeps its place, though it is as close
        // to the cut-out as the button.
        Assert.Equal(5, s.InScroll.AnchoredPosition.X, 3);
        Assert.Equal(5, s.InExempt.AnchoredPosition.X, 3);
        // The same area again changes nothing.
        rig.Frame();
        Assert.Equal(65, s.LeftButton.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TurningTheDeviceUndoesTheLastInsetsBeforeApplyingTheNew()
    {
        using var rig = new UiTestRig(2400, 1080);
        var s = new Scene(rig);
        rig.Ui.SafeArea = new Rect(90, 0, 2400 - 90, 1080);
        rig.Frame();
        Assert.Equal(65, s.LeftButton.AnchoredPosition.X, 3);
        rig.Ui.SafeArea = new Rect(0, 0, 2400 - 90, 1080);
        rig.Frame();
        // The cut-out is now on the right, so the button returns to its 20.
        Assert.Equal(20, s.LeftButton.AnchoredPosition.X, 3);
        // A right inset of 45 units reaches over its gap of 20, yet the right button is not moved;
        // the padded panel alone gives way.
        Assert.Equal(-84, s.RightButton.AnchoredPosition.X, 3);
        Assert.Equal(0, s.Padded.OffsetMin.X, 3);
        Assert.Equal(-45, s.Padded.OffsetMax.X, 3);
        rig.Ui.SafeArea = new Rect(90, 0, 2400 - 90, 1080);
        rig.Frame();
        // One pixel less in height makes this a new area with the same left inset. Without undoing
        // the last one the button would stand at 110 instead of 65.
        rig.Ui.SafeArea = new Rect(90, 0, 2400 - 90, 1080 - 1);
        rig.Frame();
        Assert.Equal(65, s.LeftButton.AnchoredPosition.X, 3);
        Assert.Equal(45, s.Padded.OffsetMin.X, 3);
        // A control destroyed in between is skipped when undoing.
        GameObject.DestroyImmediate(s.LeftButton.GameObject);
        rig.Ui.ResetSafeArea();
        rig.Frame();
        Assert.Equal(0, s.Padded.OffsetMin.X, 3);
        // The reset clears the padding on both sides, even though one of the moved controls no
        // longer exists.
        Assert.Equal(0, s.Padded.OffsetMax.X, 3);
    }

    [Fact]
    public void FadeForShowsAndHidesAfterGameTime()
    {
        using var rig = new UiTestRig();
        var rt = UiTestRig.Box("fade", rig.Root, new Vector2(100, 100));
        var animator = rt.GameObject.AddComponent<UiAnimator>();
        var fade = rt.GameObject.AddComponent<UIFadeScreen>();
        // The component makes itself the shared instance as soon as it is added.
        Assert.Same(fade, UIFadeScreen.Instance);
        fade.FadeFor(1.5f);
        Assert.True(animator.GetBool("show"));
        // Five steps of 0.25 make 1.25 seconds, still short of 1.5; two more make 1.75 and the
        // fade is hidden.
        rig.Frames(5, 0.25);
        Assert.True(animator.GetBool("show"));
        rig.Frames(2, 0.25);
        Assert.False(animator.GetBool("show"));
    }
}
