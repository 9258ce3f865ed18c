namespace Game.Ui.Framework;

/// <summary>
/// The desktop's answer: there is no on-screen keyboard, fields type from the physical keyboard, nothing is ever
/// covered. Opening does nothing. Main thread.
/// </summary>
public sealed class DesktopKeyboard : IOnScreenKeyboard
{
    /// <summary>The one instance; it holds no state worth two.</summary>
    public static DesktopKeyboard Instance { get; } = new();

    public bool IsSupported => false;

    public bool HideInput { get; set; }

    public bool IsOpen => false;

    public bool IsVisible => false;

    public float Height => 0;

    public OnScreenKeyboardStatus Status => OnScreenKeyboardStatus.LostFocus;

    public string Text
    {
        get => string.Empty;
        set
        {
        }
    }

    public bool CanSetSelection => false;

    public void SetCursor(int index)
    {
    }

    public void Open(string text, OnScreenKeyboardRequest request)
    {
    }

    public void Hide()
    {
    }

    /// <summary>The keyboard of <paramref name="host"/>: the one kept in its services, else this one.</summary>
    public static IOnScreenKeyboard For(Engine.Core.EngineHost? host) => host?.Services.Get<IOnScreenKeyboard>() ?? Instance;
}
