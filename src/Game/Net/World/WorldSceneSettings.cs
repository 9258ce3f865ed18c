using Engine;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Values a scene gives the world session. Mirror mode (a second, frozen copy beside every object this client owns,
/// moved only by the server's echo of its own state) is on unless the scene sets it off; the game scene sets it off.
/// </summary>
public sealed class WorldSceneSettings : Behaviour
{
    /// <summary>Spawn a mirror copy beside each own object.</summary>
    public bool MirrorMode = true;
}
