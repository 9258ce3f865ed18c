/*
 * Instantiates a copy of a list row that carries an image, label, slider, animator and layout
 * element, and checks what the copy receives. Plain values must match, shared assets stay the same
 * object, and references to children of the row must point at the copy's own children. A last step
 * changes only the copy and draws both, to show that they do not share geometry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiCloneTests
{
    [Fact]
    public void ACopiedRowKeepsItsLayoutLooksAndWidgetsPointingIntoTheCopy()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var sprite = SpriteFactory.RoundedRect(32, 32, 8);
        // Uneven numbers in each layout field make a dropped or swapped field show up in the
        // comparison.
        var template = UiRig.Node("row", rig.Root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(5, -7), new Vector2(-20, 64), new Vector2(0.5f, 1));
        var image = template.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.2f, 0.3f, 0.4f);
        image.RaycastTarget = false;
        var label = rig.Add<UiText>("label", template, Vector2.Zero, new Vector2(200, 40));
        label.Text = "Row";
        label.FontSize = 31;
        label.Anchor = TextAnchor.MiddleRight;
        var slider = template.GameObject.AddComponent<Slider>();
        // The range is set before the value, so that 7 lies inside it when assigned.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 7;
        var fill = UiRig.Node("fill", template, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var animator = template.GameObject.AddComponent<UiAnimator>();
        animator.AddWindowStates();
        // No frame runs between this and the copy, so the bool has to travel as a parameter and
        // not as an opening already under way.
        animator.SetBool("open", true);
        template.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64;

        var copy = GameObject.Instantiate(template.GameObject, rig.Root.Transform);
        var rect = copy.GetComponent<RectTransform>()!;
        Assert.Equal((template.AnchorMin, template.AnchorMax, template.Pivot, template.AnchoredPosition, template.SizeDelta),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));
        // Equal rectangles also depend on both rows having the same parent, as the anchors stretch
        // across its width.
        Assert.Equal(template.Rect, rect.Rect);
        var copiedImage = copy.GetComponent<Image>()!;
        Assert.Same(sprite, copiedImage.Sprite);
        Assert.Equal((ImageType.Sliced, image.Color, false), (copiedImage.Type, copiedImage.Color, copiedImage.RaycastTarget));
        var copiedLabel = copy.GetComponentInChildren<UiText>()!;
        Assert.Equal(("Row", 31f, TextAnchor.MiddleRight), (copiedLabel.Text, copiedLabel.FontSize, copiedLabel.Anchor));
        var copiedSlider = copy.GetComponent<Slider>()!;
        Assert.Equal((10f, true, 7f), (copiedSlider.MaxValue, copiedSlider.WholeNumbers, copiedSlider.Value));
        // Unlike the sprite, the fill is part of the row: a copy still holding the template's fill
        // would move the wrong bar.
        Assert.NotSame(fill, copiedSlider.FillRect);
        Assert.Same(copy.Transform, copiedSlider.FillRect!.Transform.Parent);
        Assert.Equal(64, copy.GetComponent<LayoutElement>()!.PreferredHeight);
        var copiedAnimator = copy.GetComponent<UiAnimator>()!;
        Assert.True(copiedAnimator.GetBool("open"));
        // The copied bool alone must open the copy. This frame opens the template as well, and the
        // draw list lookups below need both visible.
        rig.Frame(0.3);
        Assert.Equal("open", copiedAnimator.CurrentStateName);
        Assert.Equal(1, copy.GetComponent<CanvasGroup>()!.Alpha);

        // The copy's image is its own: rebuilding one leaves the other's quads alone.
        copiedImage.Type = ImageType.Simple;
        var frame = rig.Frame();
        // A sliced image is nine quads of four vertices, 36 in all; a simple one is a single quad
        // of 4.
        Assert.Equal(9 * 4, frame.Ui.Find(image)!.Value.VertexCount);
        Assert.Equal(4, frame.Ui.Find(copiedImage)!.Value.VertexCount);
    }
}
