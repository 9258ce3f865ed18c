namespace Game.Ui.Framework;

/// <summary>The three questions asked before the Escape key runs Back, in the order they are asked.</summary>
public enum BackInterceptor
{
    /// <summary>A focused right-to-left text field dismisses itself first.</summary>
    TextField = 0,

    /// <summary>A small overlay of its own (the nearby-player popup, the emoji picker) closes itself.</summary>
    Overlay = 1,

    /// <summary>
    /// A state in which Back must not run: the waiting overlay while it shows (asked from the start), or a guided
    /// story or tutorial step, whose query then answers for the overlay too.
    /// </summary>
    Story = 2,
}
