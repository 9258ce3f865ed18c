namespace Game.Data;

/// <summary>Where a chest slot stands.</summary>
public enum Status
{
    Locked = 0,
    Unlocking = 1,
    ReadyToOpen = 2,
    Opened = 3,
    ToUnlock = 4,
}
