/*
 * Drives a right-to-left input field with taps, holds, drags and keys, and checks what ends up
 * selected. Except for the last, each test has its own CaretRig; the pointer tests turn a caret
 * index into a press position and step a frame before they read the selection. Later tests cover
 * the text itself: characters that cannot be drawn are removed and the selection shifts to match,
 * and a long line scrolls under the caret.
 */
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class RtlCaretGestureTests
{
    private sealed class OneSprite(int codePoint) : IEmojiSprites
    {
        public bool TryGetSprite(int cp, out EmojiSprite sprite)
        {
            // The sprite is filled in for any code point because an out parameter must be set; the
            // return value alone tells whether there is a picture.
            sprite = new EmojiSprite(Texture2D.White, new Rect(0, 0, 1, 1), 1);
            return cp == codePoint;
        }
    }

    [Theory]
    // seconds between the taps, how many indices the second lands from the first, whether the word is selected
    [InlineData(0.1, 0, true)]
    [InlineData(0.25, 1, true)]
    [InlineData(0.25, -1, true)]
    [InlineData(0.1, 2, false)]
    [InlineData(0.35, 0, false)]
    public void ADoubleTapNeedsAShortGapAndTheSameOrANeighbouringIndex(double gap, int offset, bool word)
    {
        using var rig = new CaretRig();
        rig.Type("سلام دنیا خوب");

        rig.Tap(7);
        rig.Frame(gap);
        rig.Tap(7 + offset);
        rig.Frame();

        // The middle word runs from 5 to 9, so a double tap gives (5, 9). Two separate taps leave
        // an empty selection where the second landed, such as (9, 9) for offset 2.
        Assert.Equal(word ? (5, 9) : (7 + offset, 7 + offset), rig.Selection);
    }

    [Fact]
    public void ATapOnAnUnfocusedFieldPlacesTheCaretOnceFocusArrives()
    {
        using var rig = new CaretRig();
        rig.Type("سلام دنیا", focus: false);

        rig.Press(rig.Caret.CaretXAt(3));
        // Focus arrives between the press and the release, so the pressed index has to outlive
        // whatever selection activation sets.
        rig.Field.ActivateInputField();
        rig.Release();
        rig.Frame();

        Assert.Equal((3, 3), rig.Selection);
    }

    [Theory]
    [InlineData(0.5, false, true)]
    [InlineData(0.4, false, false)]
    [InlineData(0.5, true, false)]
    public void APressHeldWithoutDraggingSelectsTheWordAcrossAJoiner(double held, bool drag, bool selects)
    {
        using var rig = new CaretRig();
        rig.Type("می\u200Cخواهم برم");
        var x = rig.Caret.CaretXAt(4);

        rig.Press(x);
        if (drag)
        {
            // The drag stays at the same x, so the drag event is enough to call off the hold,
            // without any distance covered.
            rig.Drag(x);
        }
        rig.Frame(held / 2);
        rig.Frame(held / 2);

        // The joiner at index 2 does not split the word, which runs from 0 to the space at 8.
        Assert.Equal(selects ? (0, 8) : (4, 4), rig.Selection);
    }

    [Theory]
    // where the drag ends (caret index), the selection: a word-mode drag extends from the far end of the word
    [InlineData(12, 5, 12)]
    [InlineData(2, 9, 2)]
    [InlineData(7, 5, 9)]
    public void AWordModeDragExtendsFromTheFarEndOfTheWord(int to, int anchor, int focus)
    {
        using var rig = new CaretRig();
        rig.Type("سلام دنیا خوب");

        rig.Tap(7);
        rig.Frame(0.1);
        rig.Press(rig.Caret.CaretXAt(7));
        rig.Drag(rig.Caret.CaretXAt(to));
        rig.Release();
        rig.Frame();

        // The word is 5 to 9. Dragging past it keeps 5 as the anchor, dragging before it flips the
        // anchor to 9, and staying inside leaves the whole word selected.
        Assert.Equal((anchor, focus), rig.Selection);
    }

    [Fact]
    public void APlainDragMovesTheFocusFromThePressedIndex()
    {
        using var rig = new CaretRig();
        rig.Type("سلام abc");

        rig.Press(rig.Caret.CaretXAt(2));
        rig.Drag(rig.Caret.CaretXAt(7));
        rig.Release();
        rig.Frame();

        Assert.Equal((2, 7), rig.Selection);
    }

    [Fact]
    public void KeysMoveTheCaretByWhatIsDrawnAndTheOverlayFollows()
    {
        using var rig = new CaretRig();
        var input = new HeadlessInput();
        rig.Data.Host.Input = input;
        rig.Field.CaretBlinkRate = 0;
        rig.Field.ActivateInputField();
        input.Type("سلام world");
        rig.Frame();
        Assert.Equal("سلام world", rig.Field.Text);
        Assert.Equal((10, 10), rig.Selection);
        var graphic = rig.Caret.Graphic!;
        Assert.Equal(rig.Caret.CaretXAt(10), graphic.caretX);

        input.Press(KeyCode.LeftShift);
        input.Tap(KeyCode.LeftArrow);
        rig.Frame();
        // Shift is released only after the frame, so it is still down when the frame handles the
        // arrow.
        input.Release(KeyCode.LeftShift);

        Assert.Equal(10, rig.Field.SelectionAnchor);
        // Caret 10 is the right edge of the last English letter, so one step left selects that
        // letter: one glyph, two span edges, and no caret while a selection is shown.
        Assert.True(rig.Caret.CaretXAt(rig.Field.SelectionFocus) < rig.Caret.CaretXAt(10));
        Assert.Equal(2, graphic.Spans.Count);
        Assert.False(graphic.caretOn);
    }

    [Fact]
    public void AnEmojiWithoutAPictureIsDroppedAndTheSelectionMovesBackByItsLength()
    {
        using var rig = new CaretRig();
        rig.Type("ab😀cd");
        Assert.Equal("abcd", rig.Field.Text);

        rig.Localized.Text = "ab😀c\u200Dd";
        // The emoji takes indices 2 and 3 and the joiner index 5. All three go, so the end moves
        // from 7 to 4, while the start at 1 lies before them and stays.
        rig.Field.Select(1, 7);
        rig.Frame();

        Assert.Equal("abcd", rig.Field.Text);
        Assert.Equal("abcd", rig.Display.Graphic.Text);
        Assert.Equal((1, 4), rig.Selection);
        Assert.Equal((1, 4), (rig.Caret.Anchor, rig.Caret.Focus));
        Assert.True(rig.Caret.Maps.MapsValid);
    }

    [Fact]
    public void AnEmojiWithAPictureStays()
    {
        using var rig = new CaretRig(emoji: new OneSprite(0x1F600));
        rig.Type("ab😀cd");

        Assert.Equal("ab😀cd", rig.Field.Text);
        Assert.True(rig.Caret.Maps.MapsValid);
    }

    [Fact]
    public void ALoneSurrogateIsDroppedWithAWarning()
    {
        using var rig = new CaretRig();
        rig.Localized.Text = "ab\uD83Dcd";
        rig.Field.ActivateInputField();
        rig.Frame();

        Assert.Equal("abcd", rig.Field.Text);
        // One of five characters was dropped, so the end of the text is now 4.
        Assert.Equal((4, 4), rig.Selection);
        Assert.Contains(rig.Data.Log.Containing("[UI]"), l => l.Contains("surrogate", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDisplayScrollsRightToUncoverALongLeftToRightOverflow()
    {
        using var rig = new CaretRig();
        var text = "سلام " + new string('w', 60);
        rig.Type(text);

        var maps = rig.Caret.Maps;
        var r = rig.Display.Graphic.RectTransform.Rect;
        Assert.True(maps.TextLeft < r.XMin);
        // The caret at the end of the English run stands at its right edge, inside the field: no scroll needed.
        rig.Field.Select(5, 5);
        // Index 5 is the left edge of the English run, the far end of the overflow, so the display
        // must move right to show it.
        rig.Frame();
        var scrolled = rig.Caret.ScrollOffset;
        Assert.True(scrolled > 0);
        // The scrolled caret must clear the left edge by the padding; 0.01 allows for float
        // rounding.
        Assert.True(rig.Caret.CaretXAt(5) + scrolled >= r.XMin + rig.Caret.scrollPadding - 0.01f);
        Assert.Equal(rig.Caret.Graphic!.RectTransform.AnchoredPosition, rig.Display.Graphic.RectTransform.AnchoredPosition);

        rig.Field.DeactivateInputField();
        rig.Frame();
        // Losing focus puts the display back to its unscrolled place.
        Assert.Equal(0, rig.Caret.ScrollOffset);
    }

    [Fact]
    public void ACaretWithoutItsDisplayTextTurnsItselfOff()
    {
        using var data = new Data.DataHost();
        var obj = new GameObject("bare");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<UiInputField>();
        var caret = obj.AddComponent<RtlInputCaret>();
        data.Host.Step(1 / 60.0);

        Assert.False(caret.Enabled);
    }
}
