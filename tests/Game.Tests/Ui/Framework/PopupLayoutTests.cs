/*
 * Checks the popup widgets on hand-built rectangles: the layout that fits a host around its body,
 * single-choice chips, the parallax header and the maximise toggle. Popup and Maximizable build
 * the shared scenes, and each test then changes a size, child or state and steps frames until the
 * springs have had time to rest. Several objects are kept inactive while they are put together,
 * because the components should find their fields and children complete on activation. The
 * maximise tests also touch a static HudHeader, which outlives a single test and has to be reset.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class PopupLayoutTests
{
    /// <summary>
    /// Builds window, host and body in that order, with the body inactive until its layout and rows
    /// exist. Only row 0 starts active, so a test can switch on a later row and see it treated as
    /// newly shown without changing the child count.
    /// </summary>
    private static (RectTransform Host, RectTransform Panel, NeoPopupLayout Layout, GameObject[] Children) Popup(UiTestRig rig, int children = 3)
    {
        var window = UiTestRig.Box("window", rig.Root, new Vector2(800, 900));
        window.GameObject.AddComponent<NeoPopupFrame>();
        var host = UiTestRig.Box("host", window, new Vector2(700, 100));
        var panel = UiTestRig.Box("body", host, new Vector2(600, 300));
        panel.GameObject.SetActive(false);
        var layout = panel.GameObject.AddComponent<NeoPopupLayout>();
        var made = new GameObject[children];
        for (var i = 0; i < children; i++)
        {
            made[i] = UiTestRig.Box("row" + i, panel, new Vector2(100, 40)).GameObject;
            made[i].SetActive(i == 0);
        }
        panel.GameObject.SetActive(true);
        return (host, panel, layout, made);
    }

    [Fact]
    public void TheFirstLayoutSnapsTheHostToTheBodyPlusMargins()
    {
        using var rig = new UiTestRig();
        var (host, panel, layout, _) = Popup(rig);
        rig.Frame();
        // 140 above the body, 300 for the body and 44 below it make 484. The host started at 100
        // and has to get there in a single frame, without springing.
        Assert.Equal(140 + 300 + 44, host.Rect.Height, 3);
        Assert.Equal(700 - 100, panel.Rect.Width, 3);
        Assert.Equal(-140, panel.OffsetMax.Y, 3);
        Assert.False(layout.IsDirty);
    }

    [Fact]
    public void AGrownBodySpringsTheHostWithoutAJumpAndFadesInANewChild()
    {
        using var rig = new UiTestRig();
        var (host, panel, layout, children) = Popup(rig);
        rig.Frame();
        // The body grows from 300 to 500, which moves the host's target from 484 to 684. The row
        // is switched on in the same frame, so the resize and the fade run together.
        panel.SetSizeWithCurrentAnchors(RectAxis.Vertical, 500);
        children[1].SetActive(true);
        var target = 140 + 500 + 44f;
        var heights = new List<float>();
        var alphas = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            rig.Frame();
            heights.Add(host.Rect.Height);
            // The row was made without a CanvasGroup, so the layout must have added one by the end
            // of the first frame or this line throws.
            alphas.Add(children[1].GetComponent<CanvasGroup>()!.Alpha);
        }
        // After one frame the host must have left 484 but still be at least 50 short of 684, which
        // rules out both a stall and a snap.
        Assert.InRange(heights[0], 485, target - 50);
        for (var i = 1; i < 10; i++)
        {
            Assert.True(heights[i] - heights[i - 1] < 100, $"frame {i} jumped from {heights[i - 1]} to {heights[i]}");
        }
        Assert.Equal(target, heights[^1], 3);
        Assert.False(layout.IsDirty);
        // 0.18 s at 60 frames a second: about half way after 5 or 6 frames, whole after 11.
        Assert.InRange(alphas[4], 0.4f, 0.6f);
        Assert.Equal(1, alphas[10]);
        // Row 0 was visible from the start. Having no CanvasGroup shows that no fade was ever set
        // up for it.
        Assert.Null(children[0].GetComponent<CanvasGroup>());
    }

    [Fact]
    public void ANewChildCountResetsTheSnapshotWithoutFading()
    {
        using var rig = new UiTestRig();
        var (_, panel, _, children) = Popup(rig);
        rig.Frame();
        // The fourth child alters the child count in the same frame in which row 2 is switched on
        // and the body resized. Unlike in the test above, neither the new child nor row 2 may
        // receive a CanvasGroup.
        var added = UiTestRig.Box("added", panel, new Vector2(100, 40)).GameObject;
        children[2].SetActive(true);
        panel.SetSizeWithCurrentAnchors(RectAxis.Vertical, 340);
        rig.Frames(3);
        Assert.Null(added.GetComponent<CanvasGroup>());
        Assert.Null(children[2].GetComponent<CanvasGroup>());
    }

    [Fact]
    public void ChipsAreSingleChoiceAndEverySelectionIsAnnounced()
    {
        using var rig = new UiTestRig();
        var row = UiTestRig.Box("chips", rig.Root, new Vector2(600, 60));
        row.GameObject.SetActive(false);
        var chips = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = UiTestRig.Box("chip" + i, row, new Vector2(80, 40));
            // This listener throws if it is still attached when the button is pressed below, so
            // the presses also check that it has been removed by then.
            rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("old listener"));
            var chip = rt.GameObject.AddComponent<NeoChip>();
            chip.face = rt.GameObject.AddComponent<Image>();
            chip.check = UiTestRig.Box("check", rt, new Vector2(10, 10)).GameObject;
            return chip;
        }).ToArray();
        var group = row.GameObject.AddComponent<NeoChipGroup>();
        row.GameObject.SetActive(true);
        var heard = new List<int>();
        group.onChanged.AddListener(heard.Add);
        Assert.All(chips, c => Assert.False(c.check!.ActiveSelf));
        chips[1].GetComponent<Button>()!.Press();
        // Pressing the chip that is already chosen leaves it on and is announced again, hence two
        // 1s in the list of heard values.
        chips[1].GetComponent<Button>()!.Press();
        Assert.Equal(new[] { false, true, false }, chips.Select(c => c.isOn).ToArray());
        group.Select(-1);
        Assert.All(chips, c => Assert.False(c.isOn));
        Assert.Equal(new[] { 1, 1, -1 }, heard);
        group.Select(2);
        group.ClearSelection();
        Assert.Equal(-1, group.selectedIndex);
        // Three values were heard before. Select(2) adds the fourth and ClearSelection adds none,
        // whereas Select(-1) did announce its -1.
        Assert.Equal(4, heard.Count);
    }

    /// <summary>
    /// Scrolled down, the header lags by half the offset: 100 gives -50 and 400 gives -200. Shrink
    /// and fade level off instead: four times the offset only doubles the loss, from 0.04 to 0.08
    /// in scale and from 0.35 to 0.7 in alpha. A negative offset is a pull past the top, which
    /// enlarges the header and leaves its place and alpha alone.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, 1.1f, 1f)]
    [InlineData(100f, -50f, 0.96f, 0.65f)]
    [InlineData(400f, -200f, 0.92f, 0.3f)]
    [InlineData(0f, 0f, 1f, 1f)]
    public void TheHeaderLagsShrinksAndFadesOrStretchesWhenPulled(float offset, float dy, float scale, float alpha)
    {
        using var rig = new UiTestRig();
        var (scroll, content) = (UiTestRig.Box("view", rig.Root, new Vector2(400, 400)).GameObject.AddComponent<ScrollRect>(), (RectTransform?)null);
        content = UiTestRig.Node("content", (RectTransform)scroll.ViewRect, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), new Vector2(0.5f, 1));
        scroll.Content = content;
        var header = UiTestRig.Box("header", rig.Root, new Vector2(400, 200), new Vector2(0, 300));
        var group = header.GameObject.AddComponent<CanvasGroup>();
        header.GameObject.SetActive(false);
        var parallax = header.GameObject.AddComponent<NeoParallax>();
        parallax.scroll = scroll;
        header.GameObject.SetActive(true);
        content.AnchoredPosition = new Vector2(0, offset);
        // Apply is called directly and no frame runs, so the scroll view has no chance to move the
        // content away from the offset just set.
        parallax.Apply();
        Assert.Equal(300 + dy, header.AnchoredPosition.Y, 3);
        Assert.Equal(scale, header.Transform.LocalScale.X, 4);
        Assert.Equal(scale, header.Transform.LocalScale.Y, 4);
        Assert.Equal(1, header.Transform.LocalScale.Z);
        Assert.Equal(alpha, group.Alpha, 4);
    }

    private static (RectTransform Parent, RectTransform Panel, NeoPopupMaximize Toggle) Maximizable(UiTestRig rig)
    {
        var parent = UiTestRig.Box("parent", rig.Root, new Vector2(800, 600));
        var panel = UiTestRig.Box("panel", parent, new Vector2(300, 200), new Vector2(-100, 50));
        var toggle = UiTestRig.Box("toggle", panel, new Vector2(20, 20)).GameObject.AddComponent<NeoPopupMaximize>();
        return (parent, panel, toggle);
    }

    [Fact]
    public void MaximisingFillsTheParentAndTogglingBackRestoresTheSavedLayout()
    {
        using var rig = new UiTestRig();
        var (parent, panel, toggle) = Maximizable(rig);
        toggle.Click_Toggle();
        rig.Frame();
        // After one frame the width must lie strictly between the saved 300 and the full 800,
        // which shows that the change is animated.
        Assert.InRange(panel.Rect.Width, 300.01f, 799);
        rig.Frames(180);
        Assert.False(toggle.IsAnimating);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(800, panel.Rect.Width, 2);
        Assert.Equal(600, panel.Rect.Height, 2);
        toggle.Click_Toggle();
        rig.Frames(180);
        Assert.Equal(new Vector2(0.5f), panel.AnchorMin);
        // Size and position are compared exactly, without a tolerance, so the end of the way back
        // must land on the saved numbers and not just near them.
        Assert.Equal(new Vector2(300, 200), panel.SizeDelta);
        Assert.Equal(new Vector2(-100, 50), panel.AnchoredPosition);
        Assert.Equal(0, toggle.Progress);
    }

    [Fact]
    public void ATogglePairInQuickSuccessionSpringsBackToTheLayoutSavedFirst()
    {
        using var rig = new UiTestRig();
        var (_, panel, toggle) = Maximizable(rig);
        toggle.Click_Toggle();
        rig.Frames(3);
        Assert.NotEqual(new Vector2(300, 200), panel.SizeDelta);
        // The second click comes while the panel is in mid-flight, at a size the line above shows
        // is no longer 300 by 200. The layout to return to is the one from before the first click,
        // not the one at this moment.
        toggle.Click_Toggle();
        rig.Frames(180);
        Assert.False(toggle.IsMaximized);
        Assert.Equal(new Vector2(300, 200), panel.SizeDelta);
        Assert.Equal(new Vector2(-100, 50), panel.AnchoredPosition);
    }

    [Fact]
    public void TheHudHeaderLowersTheMaximisedTopAndDisablingRestores()
    {
        using var rig = new UiTestRig();
        var (parent, panel, toggle) = Maximizable(rig);
        var header = UiTestRig.Node("header", parent, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        // HudHeader is static and so shared by every toggle. The finally block clears it even when
        // an assertion fails, or later tests would maximise below a header from a finished rig.
        NeoPopupMaximize.HudHeader = header;
        try
        {
            toggle.Click_Toggle();
            rig.Frames(180);
            // The 600-high parent less the 100-high header leaves 500, taken off at the top, so
            // OffsetMax.Y is -100.
            Assert.Equal(500, panel.Rect.Height, 2);
            Assert.Equal(-100, panel.OffsetMax.Y, 2);
            toggle.Enabled = false;
            Assert.Equal(new Vector2(300, 200), panel.SizeDelta);
            Assert.False(toggle.IsMaximized);
        }
        finally
        {
            NeoPopupMaximize.HudHeader = null;
        }
    }
}
