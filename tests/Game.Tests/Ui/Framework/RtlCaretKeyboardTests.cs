/*
 * Checks how edits made in an on-screen keyboard reach the field and how the two stay in step. The
 * keyboard holds an invisible mark followed by the text before the caret, and each frame compares
 * what it holds with what it held before, applies the difference to the field and writes the
 * keyboard's text anew where they differ. ScriptedKeyboard stands for the device, so a test sets
 * its text, status or visibility and then steps a frame. The later tests cover the ways editing
 * ends: the keyboard closing, the back action and touches on rects that keep it open.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class RtlCaretKeyboardTests
{
    /// <summary>
    /// A zero-width space kept in front of the keyboard's text, so that a delete at the start of
    /// the field still has a character to remove and can be noticed.
    /// </summary>
    private const string Mark = "\u200B";

    public static TheoryData<string, int, int, string, string, string, int> Edits => new()
    {
        // field text, selection start, end, old keyboard text, new keyboard text, new field text, caret
        { "abc", 0, 0, Mark, "", "abc", 0 }, // delete at the start: only the mark went, nothing is deleted
        { "abcd", 2, 2, Mark + "ab", Mark + "a", "acd", 1 }, // delete before the caret
        { "abcd", 2, 2, Mark + "ab", Mark + "abxy", "abxycd", 4 }, // typing at the caret
        { "hello world", 6, 11, Mark + "hello ", Mark + "hello x", "hello x", 7 }, // a selection replaced
        { "hello world", 6, 11, Mark + "hello ", Mark + "hello", "hello ", 6 }, // a delete with a selection removes the selection only
        { "abcdef", 3, 3, Mark + "abc", Mark + "aXbc", "aXbcdef", 4 }, // an edit inside the keyboard's text resynchronises
        { "سلام", 4, 4, Mark + "سلام", Mark + "سلام دوست", "سلام دوست", 9 },
        { "abc", 9, -4, Mark + "abc", Mark + "abcd", "abcd", 4 }, // out-of-range selections are clamped
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AKeyboardEditBecomesAFieldEdit(string text, int start, int end, string before, string after, string expected, int caret)
    {
        // The mark is no part of the field, so the returned caret does not count it: typing xy
        // after the mark and ab gives caret 4, not 5.
        var (result, at) = RtlInputCaret.ApplyKeyboardEdit(text, start, end, before, after);

        Assert.Equal((expected, caret), (result, at));
    }

    [Fact]
    public void TheDesktopTypesFromThePhysicalKeyboardAndCoversNothing()
    {
        using var rig = new CaretRig();
        rig.Type("سلام");

        Assert.False(rig.Caret.KeyboardHandledHere);
        Assert.False(DesktopKeyboard.Instance.IsSupported);
        // With no on-screen keyboard there is nothing to lift the interface above.
        Assert.Equal(0, UIKeyboardLift.KeyboardHeight());
    }

    [Fact]
    public void FocusOpensTheKeyboardWithTheMarkedHeadOfTheTextAndTypingReachesTheField()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        rig.Type("سلام دنیا");
        rig.Field.Select(4, 4);
        rig.Frame();

        Assert.True(rig.Caret.KeyboardHandledHere);
        Assert.True(rig.Field.ShouldHideSoftKeyboard);
        Assert.Equal(1, keyboard.Opened);
        Assert.True(keyboard.HideInput);
        Assert.False(keyboard.LastRequest.Multiline);
        // Just the four letters before the caret are handed over; the second word stays in the
        // field alone.
        Assert.Equal(Mark + "سلام", keyboard.Text);
        Assert.Equal(keyboard.Text.Length, keyboard.Cursor);

        keyboard.Text += "!";
        rig.Frame();
        // The new character goes in at the caret, ahead of the text the keyboard never saw, and
        // the caret moves from 4 to 5.
        Assert.Equal("سلام! دنیا", rig.Field.Text);
        Assert.Equal((5, 5), rig.Selection);
        Assert.Equal(Mark + "سلام!", keyboard.Text);
    }

    [Fact]
    public void ADeleteAtTheStartDeletesNothingAndTheMarkComesBack()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        rig.Type("abc");
        rig.Field.Select(0, 0);
        rig.Frame();
        Assert.Equal(Mark, keyboard.Text);

        // An empty text means that the mark itself was deleted.
        keyboard.Text = string.Empty;
        rig.Frame();

        Assert.Equal("abc", rig.Field.Text);
        Assert.Equal((0, 0), rig.Selection);
        // The mark has to return, or a second delete at the start would leave the keyboard
        // unchanged and go unseen.
        Assert.Equal(Mark, keyboard.Text);
    }

    [Fact]
    public void TextThatReachesTheLimitThroughTheKeyboardIsCut()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        rig.Field.CharacterLimit = 5;
        rig.Type("abcd");

        keyboard.Text = Mark + "abcdxyz";
        rig.Frame();

        Assert.Equal("abcdx", rig.Field.Text);
        Assert.Equal((5, 5), rig.Selection);
        // The keyboard gets the cut text back; otherwise it would keep the two letters the field
        // refused and the next comparison would start from a wrong text.
        Assert.Equal(Mark + "abcdx", keyboard.Text);
    }

    [Fact]
    public void TextChangedByOtherCodeIsPushedToTheKeyboard()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        rig.Type("abc");

        // The text is set past the keyboard, so the caret has to notice by itself that the two
        // differ.
        rig.Localized.Text = "xyz";
        rig.Frame();

        Assert.Equal(Mark + "xyz", keyboard.Text);
        Assert.Equal(keyboard.Text.Length, keyboard.Cursor);
    }

    [Theory]
    [InlineData(OnScreenKeyboardStatus.Done, true)]
    [InlineData(OnScreenKeyboardStatus.Canceled, false)]
    [InlineData(OnScreenKeyboardStatus.LostFocus, false)]
    public void AClosedKeyboardEndsEditingAndDoneSubmits(OnScreenKeyboardStatus status, bool submits)
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        var submitted = new List<string>();
        rig.Field.Submit += submitted.Add;
        rig.Type("سلام");

        keyboard.Status = status;
        rig.Frame();

        Assert.False(rig.Field.IsFocused);
        Assert.Equal(1, keyboard.Hidden);
        // Done hands over the text once; the other two end editing without submitting.
        Assert.Equal(submits ? ["سلام"] : [], submitted);
    }

    [Fact]
    public void HidingTheKeyboardWithTheSystemControlEndsEditingAQuarterSecondLater()
    {
        var keyboard = new ScriptedKeyboard { IsVisible = true, Height = 300 };
        using var rig = new CaretRig(keyboard);
        rig.Type("سلام");
        // This frame lets the caret see the keyboard shown, so that the next ones count as hiding
        // and not as a keyboard yet to appear.
        rig.Frame();

        keyboard.IsVisible = false;
        keyboard.Height = 0;
        rig.Frame(0.15);
        rig.Frame(0.1);
        // After 0.15 and 0.1 seconds the field still has focus; two more steps of 0.1 bring the
        // total to 0.45 and it is gone.
        Assert.True(rig.Field.IsFocused);
        rig.Frame(0.1);
        rig.Frame(0.1);

        Assert.False(rig.Field.IsFocused);
        Assert.False(keyboard.IsOpen);
    }

    [Fact]
    public void BackIsConsumedOnlyWithinAMomentOfTheFieldHavingFocus()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard);
        rig.Type("سلام");

        Assert.True(RtlInputCaret.ConsumeBack());
        Assert.False(rig.Field.IsFocused);
        Assert.False(keyboard.IsOpen);
        // The first call used up the back action, so the second reports false at once, with no
        // frame between them.
        Assert.False(RtlInputCaret.ConsumeBack());

        rig.Field.ActivateInputField();
        rig.Frame();
        rig.Field.DeactivateInputField();
        // Half a second after focus was lost, the moment in which back still belongs to the field
        // has passed.
        rig.Frame(0.5);
        Assert.False(RtlInputCaret.ConsumeBack());
    }

    [Fact]
    public void TouchingAKeepOpenRectKeepsTheFieldFocusedAndTheKeyboardOpen()
    {
        var keyboard = new ScriptedKeyboard();
        using var rig = new CaretRig(keyboard, eventSystem: true);
        var send = new GameObject("send");
        send.Transform.SetParent(rig.Root.Transform, false);
        var sendRect = send.AddComponent<RectTransform>();
        sendRect.SizeDelta = new Vector2(80, 80);
        sendRect.AnchoredPosition = new Vector2(400, 0);
        rig.Caret.keepOpen.Add(sendRect);
        rig.Type("سلام دنیا");
        rig.Field.Select(2, 2);
        rig.Frame();

        rig.Field.DeactivateInputField();
        rig.Events!.SetSelectedGameObject(send);
        rig.Frame();
        Assert.True(rig.Field.IsFocused);
        // Regaining focus restores the caret at 2 instead of selecting all or jumping to the end.
        Assert.Equal((2, 2), rig.Selection);

        // Each press on it ends editing again; the field comes back each time and the keyboard never closes.
        rig.Field.DeactivateInputField();
        rig.Frame(0.2);
        Assert.True(rig.Field.IsFocused);
        Assert.True(keyboard.IsOpen);

        rig.Events.SetSelectedGameObject(null);
        rig.Field.DeactivateInputField();
        rig.Frame();
        Assert.False(rig.Field.IsFocused);
        Assert.True(keyboard.IsOpen); // the last touch's grace of half a second
        rig.Frame(0.6);
        Assert.False(keyboard.IsOpen);
        // One opening in the whole test proves that the keyboard was held open through each loss
        // of focus, not closed and opened again.
        Assert.Equal(1, keyboard.Opened);
    }
}
