namespace Game.Ui.Framework;

/// <summary>Where an open on-screen keyboard stands.</summary>
public enum OnScreenKeyboardStatus : byte
{
    /// <summary>Shown and typing.</summary>
    Visible,

    /// <summary>Closed with its done (enter) key.</summary>
    Done,

    /// <summary>Closed by the user without done.</summary>
    Canceled,

    /// <summary>Closed because another field or app took the focus.</summary>
    LostFocus,
}
