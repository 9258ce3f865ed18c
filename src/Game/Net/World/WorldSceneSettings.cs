using Engine;
using Engine.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Values a scene gives the world session, read by <see cref="GameNetworkHandler.JoinWorld"/>. Mirror mode (a
/// second, frozen copy beside every object this client owns, moved only by the server's echo of its own state) is
/// on unless the scene sets it off; the game scene sets it off, since a player sees their own objects once.
/// </summary>
public sealed class WorldSceneSettings : Behaviour
{
    /// <summary>Name of the settings object the game scene carries.</summary>
    public const string ObjectName = "WorldSceneSettings";

    /// <summary>Spawn a mirror copy beside each own object.</summary>
    public bool MirrorMode = true;

    /// <summary>Adds the game scene's settings to the current scene: mirror mode off. Main thread.</summary>
    public static WorldSceneSettings AddToGameScene()
    {
        var settings = new GameObject(ObjectName).AddComponent<WorldSceneSettings>();
        settings.MirrorMode = false;
        return settings;
    }
}
