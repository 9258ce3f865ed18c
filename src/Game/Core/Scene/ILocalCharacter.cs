namespace Game.Core.Scene;

/// <summary>
/// What the scene managers touch on the local player's character: the names and numbers the server owns, the
/// replicated citizen score and the info display above its head. The character component implements it. Main thread.
/// </summary>
public interface ILocalCharacter
{
    /// <summary>The nickname shown above the character.</summary>
    string Nickname { get; set; }

    /// <summary>The level shown on the character.</summary>
    int Level { get; set; }

    /// <summary>The character is serving a prison term (from the player's data).</summary>
    bool InPrison { get; set; }

    /// <summary>The replicated citizen score.</summary>
    int CitizenScore { get; set; }

    /// <summary>The citizen score still holds its default (no value was ever written or received).</summary>
    bool CitizenScoreIsDefault { get; }

    /// <summary>The info-point display is shown.</summary>
    bool IsInfoPointShown { get; }

    /// <summary>Redraws the info-point display.</summary>
    void RefreshInfoPoint();

    /// <summary>Redraws the character's displayed info after a change.</summary>
    void RefreshInfo();
}
