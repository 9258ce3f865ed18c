namespace Game.Ui.Framework;

/// <summary>
/// The platform's on-screen keyboard, as the right-to-left caret and the keyboard lift use it: one keyboard at a
/// time, opened with a text, whose text the user edits and whose status says when it closed. A host keeps its
/// keyboard in its services (<c>host.Services</c>); without one the desktop's answer holds (<see cref="DesktopKeyboard"/>).
/// Main thread.
/// </summary>
public interface IOnScreenKeyboard
{
    /// <summary>True when this platform has an on-screen keyboard the game drives itself.</summary>
    bool IsSupported { get; }

    /// <summary>Hide the keyboard's own line of input above its keys.</summary>
    bool HideInput { get; set; }

    /// <summary>True while a keyboard opened by <see cref="Open"/> has not been hidden.</summary>
    bool IsOpen { get; }

    /// <summary>True while the platform reports the keyboard on screen.</summary>
    bool IsVisible { get; }

    /// <summary>Height in screen pixels the keyboard covers (0 when none shows).</summary>
    float Height { get; }

    OnScreenKeyboardStatus Status { get; }

    /// <summary>The open keyboard's text.</summary>
    string Text { get; set; }

    /// <summary>True when the keyboard's own cursor can be placed.</summary>
    bool CanSetSelection { get; }

    /// <summary>Places the keyboard's own cursor (caret index into <see cref="Text"/>).</summary>
    void SetCursor(int index);

    /// <summary>Opens a keyboard with <paramref name="text"/>.</summary>
    void Open(string text, OnScreenKeyboardRequest request);

    /// <summary>Hides the open keyboard and forgets it.</summary>
    void Hide();
}
