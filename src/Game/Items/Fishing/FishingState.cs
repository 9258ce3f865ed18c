namespace Game.Items.Fishing;

/// <summary>The fishing play mode's states, as sent in "toolState".</summary>
public enum FishingState
{
    /// <summary>The rod is held, the line in.</summary>
    Idle = 0,

    /// <summary>A cast is being aimed.</summary>
    Aiming = 1,

    /// <summary>The hook flies along the cast path.</summary>
    Casting = 2,

    /// <summary>The hook is in the water; the spot was asked for a fish.</summary>
    Waiting = 3,

    /// <summary>The line comes back in after a cast that hooked nothing.</summary>
    Retrieving = 4,

    /// <summary>A fish bit: the player reels against it.</summary>
    Bite = 5,

    /// <summary>The fish is landed and shown on the hook.</summary>
    Caught = 6,
}
