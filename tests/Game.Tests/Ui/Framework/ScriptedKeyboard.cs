/*
 * Plays the on-screen keyboard from memory: Open and Hide count their calls and switch IsOpen,
 * while the settable properties let a test script the rest.
 */
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

/// <summary>An on-screen keyboard the test plays: it reports what the test sets and records what the caret asks.</summary>
internal sealed class ScriptedKeyboard : IOnScreenKeyboard
{
    public bool IsSupported { get; set; } = true;

    public bool HideInput { get; set; }

    public bool IsOpen { get; private set; }

    public bool IsVisible { get; set; }

    public float Height { get; set; }

    public OnScreenKeyboardStatus Status { get; set; }

    public string Text { get; set; } = string.Empty;

    public bool CanSetSelection { get; set; } = true;

    /// <summary>
    /// Stays -1 until SetCursor runs, so a test can tell no caret request from a request for index
    /// 0.
    /// </summary>
    public int Cursor { get; private set; } = -1;

    public int Opened { get; private set; }

    public int Hidden { get; private set; }

    public OnScreenKeyboardRequest LastRequest { get; private set; }

    public void SetCursor(int index) => Cursor = index;

    public void Open(string text, OnScreenKeyboardRequest request)
    {
        Opened++;
        IsOpen = true;
        Text = text;
        LastRequest = request;
        Status = OnScreenKeyboardStatus.Visible;
    }

    /// <summary>
    /// Leaves Status, Text and IsVisible as they were; a test that needs them changed sets them
    /// itself.
    /// </summary>
    public void Hide()
    {
        Hidden++;
        IsOpen = false;
    }
}
