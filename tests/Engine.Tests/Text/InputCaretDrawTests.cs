/*
 * Focuses an input field, renders a frame and looks for the caret's own item in the canvas output,
 * then checks that it goes once focus is lost.
 */
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>The input field's caret as the canvas draws it.</summary>
public sealed class InputCaretDrawTests
{
    [Fact]
    public void TheCaretIsDrawnWhereTheTextEndsWhileFocused()
    {
        using var rig = new TextRig();
        var text = rig.Add<UiText>("field", new System.Numerics.Vector2(500, 60));
        text.RightToLeft = true;
        text.Alignment = TextAlignment.Right;
        var field = text.GameObject.AddComponent<UiInputField>();
        field.TextComponent = text;
        // A zero rate keeps blinking from deciding whether the caret shows in the frame tested.
        field.CaretBlinkRate = 0;
        field.ActivateInputField();
        var frame = rig.Frame();
        var caret = text.GetComponentInChildren<InputCaretGraphic>() ?? throw new InvalidOperationException("no caret graphic");
        var item = frame.Ui.Find(caret) ?? throw new InvalidOperationException("the caret was not drawn");
        Assert.Equal(4, item.VertexCount);
        var bounds = Engine.Ui.UiGeometry.ScreenBounds(text.RectTransform, null);
        // The field holds no text and is right-aligned, so the caret belongs at the right edge,
        // give or take a few pixels.
        Assert.InRange(item.Bounds.XMax, bounds.XMax - 4, bounds.XMax + 2);
        field.DeactivateInputField();
        frame = rig.Frame();
        Assert.Null(frame.Ui.Find(caret));
    }
}
