/*
 * Drives a UiInputField through simulated keyboard, pointer and clipboard input and checks the
 * text, the selection and the events it raises. Field builds a rig with a focused field; a test
 * then queues input on rig.Input and calls rig.Frame so that the field handles it before anything
 * is asserted. Text and selection use logical indices, while the text component's layout holds the
 * shaped, visually ordered form. Each test disposes its rig, which also fails the test if a
 * warning or error was logged.
 */
using System.Numerics;
using Engine.Input;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>Typing, editing and selecting in the input field, right-to-left text included.</summary>
public sealed class UiInputFieldTests
{
    /// <summary>
    /// The text component and the field share one game object. The caller owns the rig and must
    /// dispose it. Changes collects the values passed to ValueChanged, oldest first; a limit of 0
    /// leaves the field unlimited.
    /// </summary>
    private static (TextRig Rig, UiInputField Field, List<string> Changes) Field(InputFieldContentType type = InputFieldContentType.Standard, int limit = 0)
    {
        var rig = new TextRig();
        var text = rig.Add<UiText>("field", new Vector2(500, 60));
        text.RightToLeft = true;
        text.Alignment = TextAlignment.Right;
        var field = text.GameObject.AddComponent<UiInputField>();
        field.TextComponent = text;
        field.ContentType = type;
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        // Without focus the field would not receive the typed input.
        field.ActivateInputField();
        return (rig, field, changes);
    }

    [Fact]
    public void TypedPersianIsKeptInLogicalOrderAndShownShaped()
    {
        var (rig, field, changes) = Field();
        using var _ = rig;
        rig.Input.Type("سلام");
        rig.Frame();
        Assert.Equal("سلام", field.Text);
        Assert.Equal("سلام", changes[^1]);
        Assert.Equal(4, field.SelectionFocus);
        // U+FEFC is the joined lam-alef ligature: it may appear in the layout, but never in
        // field.Text, which keeps the two letters.
        Assert.Contains(field.TextComponent!.Layout.Glyphs.ToArray(), g => g.CodePoint == 0xFEFC);
        rig.Input.Tap(KeyCode.Backspace);
        rig.Frame();
        Assert.Equal("سلا", field.Text);
    }

    [Fact]
    public void ArrowsMoveInTheDirectionTheyPointOnScreen()
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        field.Text = "سلام";
        field.Select(4, 4);
        // In right-to-left text the caret after the last letter stands leftmost: Right moves it back.
        rig.Input.Tap(KeyCode.RightArrow);
        rig.Frame();
        Assert.Equal(3, field.SelectionFocus);
        rig.Input.Tap(KeyCode.LeftArrow);
        rig.Frame();
        Assert.Equal(4, field.SelectionFocus);
        var layout = field.TextComponent!.Layout;
        // Confirms the geometry behind the key directions: index 4 is drawn to the left of index
        // 3.
        Assert.True(layout.GetCaretX(4, out _) < layout.GetCaretX(3, out _));
    }

    [Fact]
    public void SelectAllThenTypingReplacesAndTheClipboardCopiesAndPastes()
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        field.Text = "hello";
        rig.Input.Press(KeyCode.LeftControl);
        rig.Input.Tap(KeyCode.A);
        rig.Frame();
        rig.Input.Tap(KeyCode.C);
        rig.Frame();
        // Released before typing, so that the next letter is text and not part of a shortcut.
        rig.Input.Release(KeyCode.LeftControl);
        Assert.Equal("hello", rig.Input.ClipboardText);
        // Copying leaves the selection in place, so this letter replaces all of hello. The caret
        // then stands after it, and the paste below lands there.
        rig.Input.Type("س");
        rig.Frame();
        Assert.Equal("س", field.Text);
        rig.Input.Press(KeyCode.LeftControl);
        rig.Input.Tap(KeyCode.V);
        rig.Frame();
        Assert.Equal("سhello", field.Text);
    }

    /// <summary>
    /// Filtering works character by character: a rejected one is dropped and the rest still go in.
    /// Integer loses the letter and the point, Decimal keeps only the first point, and Email only
    /// the first @. Persian digits count as digits and stay as typed. Name also changes what it
    /// accepts, capitalising each word and reducing two spaces to one.
    /// </summary>
    [Theory]
    [InlineData(InputFieldContentType.Integer, "-12a3.4", "-1234")]
    [InlineData(InputFieldContentType.Decimal, "1.2.3x", "1.23")]
    [InlineData(InputFieldContentType.Integer, "۱۲۳", "۱۲۳")]
    [InlineData(InputFieldContentType.Alphanumeric, "ab c_۱!", "abc۱")]
    [InlineData(InputFieldContentType.Name, "ali  reza", "Ali Reza")]
    [InlineData(InputFieldContentType.Email, "a b@c@d.ir", "ab@cd.ir")]
    public void ContentTypesKeepWhatTheyAccept(InputFieldContentType type, string typed, string expected)
    {
        var (rig, field, _) = Field(type);
        using var _r = rig;
        rig.Input.Type(typed);
        rig.Frame();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void APasswordIsShownMaskedAndNeverCopied()
    {
        var (rig, field, _) = Field(InputFieldContentType.Password);
        using var _r = rig;
        rig.Input.Type("secret");
        rig.Frame();
        Assert.Equal("secret", field.Text);
        // The mask exists only in the text component, one bullet per character; field.Text keeps
        // the real value.
        Assert.Equal("••••••", field.TextComponent!.Text);
        // The whole password is selected first, so the empty clipboard comes from the content type
        // and not from an empty selection.
        field.Select(0, 6);
        rig.Input.Press(KeyCode.LeftControl);
        rig.Input.Tap(KeyCode.C);
        rig.Frame();
        Assert.Equal(string.Empty, rig.Input.ClipboardText);
    }

    [Fact]
    public void TheCharacterLimitAndTheEmojiFilterHold()
    {
        var (rig, field, _) = Field(limit: 5);
        using var _r = rig;
        field.FilterEmoji = true;
        rig.Input.Type("ab😀cdefg");
        rig.Frame();
        // The emoji is dropped before the limit is applied. If its two UTF-16 units counted
        // towards the 5, only abc would remain.
        Assert.Equal("abcde", field.Text);
    }

    /// <summary>
    /// The number after the key is the caret before it, and the last is the caret afterwards.
    /// Backspace moves the caret back by what it removed, from 3 to 1 for a pair, while Delete
    /// leaves it in place. At index 0 Backspace has nothing to remove.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Home, 2, "abcd", "abcd", 0)]
    [InlineData(KeyCode.End, 2, "abcd", "abcd", 4)]
    [InlineData(KeyCode.Delete, 2, "abcd", "abd", 2)]
    [InlineData(KeyCode.Backspace, 2, "abcd", "acd", 1)]
    [InlineData(KeyCode.Backspace, 3, "a\U0001F600d", "ad", 1)] // a surrogate pair goes whole
    [InlineData(KeyCode.Delete, 1, "a\U0001F600d", "ad", 1)]
    [InlineData(KeyCode.Backspace, 0, "abcd", "abcd", 0)]
    public void EditingKeysActOnTheLogicalText(KeyCode key, int caret, string start, string expected, int caretAfter)
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        field.Text = start;
        field.Select(caret, caret);
        rig.Input.Tap(key);
        rig.Frame();
        Assert.Equal(expected, field.Text);
        Assert.Equal(caretAfter, field.SelectionFocus);
    }

    [Fact]
    public void AMultiLineFieldTakesEnterAsANewLineAndEscapeEndsEditingKeepingTheText()
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        field.MultiLine = true;
        string? ended = null;
        field.EndEdit += t => ended = t;
        rig.Input.Type("سلام");
        rig.Frame();
        // With MultiLine set, Return inserts a line break and the field stays focused, so typing
        // can go on.
        rig.Input.Tap(KeyCode.Return);
        rig.Frame();
        rig.Input.Type("دنیا");
        rig.Frame();
        Assert.Equal("سلام\nدنیا", field.Text);
        Assert.Equal(2, field.TextComponent!.Layout.LineCount);
        rig.Input.Tap(KeyCode.UpArrow);
        rig.Frame();
        // The caret was at 9, the end of the second line. Indices 0 to 4 are the first line, and
        // the exact one depends on glyph widths.
        Assert.InRange(field.SelectionFocus, 0, 4);
        rig.Input.Tap(KeyCode.Escape);
        rig.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("سلام\nدنیا", ended);
    }

    [Fact]
    public void EnterSubmitsAndEndsEditing()
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        // A single-line field raises both events on Return, each with the full text, and gives up
        // focus.
        string? submitted = null, ended = null;
        field.Submit += t => submitted = t;
        field.EndEdit += t => ended = t;
        rig.Input.Type("سلام");
        rig.Frame();
        rig.Input.Tap(KeyCode.Return);
        rig.Frame();
        Assert.Equal("سلام", submitted);
        Assert.Equal("سلام", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void AClickPlacesTheCaretAndADoubleClickSelectsAWord()
    {
        var (rig, field, _) = Field();
        using var _r = rig;
        field.Text = "سلام دنیا";
        // The layout read below must already be that of the new text, so a frame has to run first.
        rig.Frame();
        var text = field.TextComponent!;
        var layout = text.Layout;
        // Click at the caret position after the first word (logical index 4).
        var local = new Vector2(text.ToLocalX(layout.GetCaretX(4, out _)), text.ToLocalY((layout.FirstLineAscender + layout.FirstLineDescender) / 2));
        // The caret position goes from layout to local coordinates, then through the world matrix
        // to the screen, where the pointer works.
        var screen = UiGeometry.WorldToScreenPoint(null, System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local, 0), text.Transform.LocalToWorldMatrix));
        rig.Input.MovePointer(new Vector2(screen.X, screen.Y));
        rig.Input.PressMouseButton(0);
        // Press and release are given a frame each, so the field sees both as separate events.
        rig.Frame();
        rig.Input.ReleaseMouseButton(0);
        rig.Frame();
        Assert.Equal(4, field.SelectionFocus);
        Assert.Equal(4, field.SelectionAnchor);
        // The pointer has not moved, so this second press completes a double click. Index 4 is the
        // end of the first word, and the word from 0 to 4 is selected.
        rig.Input.PressMouseButton(0);
        rig.Frame();
        rig.Input.ReleaseMouseButton(0);
        rig.Frame();
        // Ordered by Min and Max because the anchor may be at either end of the selection.
        Assert.Equal((0, 4), (Math.Min(field.SelectionAnchor, field.SelectionFocus), Math.Max(field.SelectionAnchor, field.SelectionFocus)));
    }
}
