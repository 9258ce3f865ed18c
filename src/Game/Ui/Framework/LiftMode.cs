namespace Game.Ui.Framework;

/// <summary>How the keyboard lift makes room.</summary>
public enum LiftMode
{
    /// <summary>The target rises as a whole.</summary>
    Move = 0,

    /// <summary>Only the target's bottom edge rises; it keeps at least its least height.</summary>
    Resize = 1,
}
