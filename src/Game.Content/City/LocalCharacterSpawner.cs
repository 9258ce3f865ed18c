using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// Brings the player's own character into the world: once the world session has joined (and again each time it
/// joins anew) it asks the server for a character from the template at the stored spawn position, carrying the
/// account's nickname. The server makes it this client's; the world manager then knows it as the local character.
/// Main thread.
/// </summary>
public sealed class LocalCharacterSpawner : Behaviour
{
    private GameNetworkHandler? askedOf;

    /// <summary>The networked character template.</summary>
    public NetworkObject? Template { get; set; }

    /// <summary>Where a player with no stored position starts.</summary>
    public Vector3 DefaultSpawn { get; set; } = new(0, 1f, 0);

    /// <summary>How many characters it has asked for.</summary>
    public int Requests { get; private set; }

    protected override void Start()
    {
        GameNetworkHandler.SessionJoined += OnJoined;
        OnJoined();
    }

    protected override void OnDestroy() => GameNetworkHandler.SessionJoined -= OnJoined;

    private void OnJoined()
    {
        if (Template is null || GameNetworkHandler.Existing is not { IsJoined: true } world || ReferenceEquals(askedOf, world))
        {
            return;
        }
        if (WorldManager.Instance?.LocalCharacter is { } local && local.NetworkObject?.Handler == world)
        {
            return;
        }
        askedOf = world;
        var at = WorldManager.LoadSpawnPosition(DefaultSpawn.X, DefaultSpawn.Y, DefaultSpawn.Z);
        var nickname = ServerHandler.Current?.Nickname ?? string.Empty;
        Requests++;
        world.RequestSpawn(Template, at, Quaternion.Identity, initialParams: [new(RootCharacter.NicknameParam, nickname)]);
    }
}
