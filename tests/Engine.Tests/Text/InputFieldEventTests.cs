/*
 * Sends a mouse click through the event system to a right-to-left input field, once in the open
 * and once under a panel. Each step of the click gets its own frame, because input is handled as
 * the rig advances.
 */
using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>With an event system on the canvas the field takes the pointer through its events.</summary>
public sealed class InputFieldEventTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickFocusesTheFieldUnlessSomethingAboveItTakesIt(bool covered)
    {
        using var rig = new TextRig();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var text = rig.Add<UiText>("field", new Vector2(500, 60));
        text.RightToLeft = true;
        text.Alignment = TextAlignment.Right;
        var field = text.GameObject.AddComponent<UiInputField>();
        field.TextComponent = text;
        field.Text = "سلام دنیا";
        if (covered)
        {
            // Added after the field and larger than it, so it lies over the point clicked.
            var cover = rig.Add<UiText>("panel over the field", new Vector2(600, 100));
            cover.Text = "panel";
        }
        // Lays out the canvas before the click position is taken from it.
        rig.Frame();
        var center = UiGeometry.ScreenBounds(text.RectTransform, null).Center;
        rig.Input.MovePointer(center);
        rig.Input.PressMouseButton(0);
        rig.Frame();
        rig.Input.ReleaseMouseButton(0);
        rig.Frame();
        Assert.Equal(!covered, field.IsFocused);
        if (!covered)
        {
            // The caret stands at the character boundary nearest to the click.
            var layout = text.Layout;
            var local = text.ToBox(new Vector2(text.RectTransform.Rect.Center.X, 0)).X;
            // A text of n characters has n + 1 caret places; on a tie the lower index wins.
            var best = Enumerable.Range(0, field.Text.Length + 1).OrderBy(i => MathF.Abs(layout.GetCaretX(i, out _) - local)).First();
            // Positions are compared instead of indices, since two boundaries can share one x.
            Assert.Equal(MathF.Round(layout.GetCaretX(best, out _), 2), MathF.Round(layout.GetCaretX(field.SelectionFocus, out _), 2));
        }
    }
}
