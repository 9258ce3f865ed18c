namespace Zyvel.GameNetwork.General;

/// <summary>
/// What the moving-platform tracker asks of the character standing on a platform: the character root implements
/// it. The tracker reads it and changes nothing on it. Main thread.
/// </summary>
public interface IPlatformRider
{
    /// <summary>The character occupies a seat (it rides with its seat, not on its feet).</summary>
    bool HasSeat { get; }

    /// <summary>The character's own motion is held (a cut scene, a ragdoll): the platform carries it by position alone.</summary>
    bool MotionHeld { get; }
}
