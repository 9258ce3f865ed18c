namespace Game.Character.Items;

/// <summary>
/// A point on a character's body a held item can hang from instead of a bone. The numbers are stored in templates,
/// so they never change.
/// </summary>
public enum ItemAnchor
{
    /// <summary>No anchor: the pivot bone is used.</summary>
    None = 0,

    /// <summary>In front of the belly, a little low (a box carried in both arms).</summary>
    Belly = 1,

    /// <summary>In front of the chest.</summary>
    Chest = 2,

    /// <summary>On the right hip (a holster, a pocket).</summary>
    RightHip = 3,

    /// <summary>On the left hip.</summary>
    LeftHip = 4,

    /// <summary>Across the back.</summary>
    Back = 5,

    /// <summary>Over the right shoulder.</summary>
    RightShoulder = 6,

    /// <summary>Above the head.</summary>
    OverHead = 7,

    /// <summary>In front of the face (a phone held up to read).</summary>
    Face = 8,

    /// <summary>Between the palm and the fingers of the right hand.</summary>
    RightPalm = 9,
}
