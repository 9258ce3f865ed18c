using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Places.Drops;

/// <summary>
/// One unit of a resource lying on the ground, a networked object whose "resource" parameter names its kind. While
/// the local character stands within <see cref="PickReach"/> it is on the interaction handler's list, and the drop
/// slot offers it. A unit this game owns is picked at once; one another game owns is asked of that game, which
/// hands it to the first asker only, so two players reaching for one unit never both get it. Main thread.
/// </summary>
public sealed class DropResource : Behaviour
{
    /// <summary>How close (metres, on the ground plane) the local character must stand to pick the unit up.</summary>
    public const float PickReach = 2f;

    public const string PickRequestCall = "NetPickRequest";
    public const string PickedCall = "NetPicked";

    private ResourceData_v2? resource;
    private bool listed;
    private bool taken;
    private bool hidden;

    /// <summary>The size of the resource's picture, metres; flights draw theirs at the same size.</summary>
    [SerializeField]
    public float IconScale = 0.4f;

    /// <summary>While a flight still carries this unit through the air it is neither seen nor offered.</summary>
    public bool Hidden => hidden;

    /// <summary>The kind of resource lying here, from the networked parameter (or set directly where there is no network).</summary>
    public ResourceData_v2? Resource
    {
        get
        {
            if (resource is null && NetworkObject?.GetParam(ResourceData_v2.DropResourceParam, create: false)?.String is { Length: > 0 } kind)
            {
                resource = ShareResource.IfPresent?.AllResources.FirstOrDefault(r => r is not null && r.name == kind);
                if (resource is null)
                {
                    Log.Warning($"[Places] a dropped resource names the unknown kind \"{kind}\"; it cannot be picked.");
                }
            }

            return resource;
        }
        set => resource = value;
    }

    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();

    /// <summary>Whether this game has picked the unit or asked for it.</summary>
    public bool Taken => taken;

    /// <summary>
    /// Which of the units in reach the slot offers: the nearest to <paramref name="from"/> (the first listed on a
    /// tie or without a point); none for an empty list.
    /// </summary>
    public static DropResource? Choose(IReadOnlyList<DropResource> list, Vector3? from)
    {
        DropResource? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var drop in list)
        {
            if (drop is null || !EngineObject.IsAlive(drop))
            {
                continue;
            }

            var d = from is { } p ? Vector3.DistanceSquared(p, drop.Transform.Position) : 0f;
            if (best is null || d < bestDistance)
            {
                best = drop;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Picks the unit up: into the main backpack when this game owns it, else asked of its owner.</summary>
    public void Pick()
    {
        if (taken || Resource is not { } kind)
        {
            return;
        }

        var net = NetworkObject;
        if (net is null || net.Owner is null || net.IsMine)
        {
            // Collected once the unit is off the ground: the server only hands out units it has seen taken away.
            taken = true;
            Remove(() => Collect(kind));
            return;
        }

        taken = true;
        Unlist();
        net.SendRpc(PickRequestCall, RemoteCallTarget.Owner);
    }

    /// <summary>The owner's side: the first player to ask gets the unit; every later ask is too late.</summary>
    [NetRpc]
    public void NetPickRequest(NetPlayer sender)
    {
        if (NetworkObject is not { IsMine: true } net || sender is null)
        {
            return;
        }

        if (taken)
        {
            return;
        }

        taken = true;
        Unlist();
        net.SendRpc(PickedCall, RemoteCallTarget.All, unchecked((int)sender.PlayerId));
        Remove();
    }

    /// <summary>Every game hears who got the unit; only the owner may say so, and only the named player collects it.</summary>
    [NetRpc]
    public void NetPicked(NetPlayer sender, int playerId)
    {
        if (NetworkObject is not { } net || !net.IsFromOwner(sender))
        {
            Log.Warning($"[Places] a pick answer for a dropped resource not from its owner (player {sender?.PlayerId}) was dropped.");
            return;
        }

        taken = true;
        Unlist();
        var local = WorldManager.Instance?.LocalCharacter?.NetworkObject?.Owner ?? GameNetworkHandler.Existing?.LocalPlayer;
        if (local is { IsLocal: true } && unchecked((int)local.PlayerId) == playerId && Resource is { } kind)
        {
            Collect(kind);
        }
    }

    /// <summary>Shows the unit (a flight that carried it has come down).</summary>
    public void Show()
    {
        hidden = false;
        SetLook(true);
    }

    protected override void Start()
    {
        // A unit dropped by a player belongs to the flight bringing it down: it waits, unseen, until that lands.
        if (Resource is not null && DropFlight.Claim(this) == 1)
        {
            hidden = true;
            SetLook(false);
        }
    }

    protected override void Update()
    {
        if (hidden)
        {
            SetLook(false);
        }

        var near = !taken && !hidden && Near();
        if (near != listed && InteractionHandler.Instance is { } handler)
        {
            listed = near;
            if (near)
            {
                handler.AddDropResource(this);
            }
            else
            {
                handler.RemoveDropResource(this);
            }
        }
    }

    protected override void OnDisable() => Unlist();

    protected override void OnDestroy() => Unlist();

    private bool Near()
    {
        if (WorldManager.Instance?.LocalCharacter is not { IsDestroyed: false } local || local.Vehicle is not null)
        {
            return false;
        }

        var d = local.Transform.Position - Transform.Position;
        return new Vector2(d.X, d.Z).Length() <= PickReach && MathF.Abs(d.Y) < 2f;
    }

    private void SetLook(bool shown)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf != shown)
            {
                child.SetActive(shown);
            }
        }
    }

    private void Unlist()
    {
        if (listed)
        {
            listed = false;
            InteractionHandler.Instance?.RemoveDropResource(this);
        }
    }

    private static void Collect(ResourceData_v2 kind)
    {
        if (ShareResource.IfPresent?.mainBackpack is not { } backpack)
        {
            return;
        }

        // Signed in, the backpack is the server's: it adds the unit (and tells this game) only for one really taken
        // off the ground, and a refusal is shown. Without a server the unit goes straight into the local backpack.
        if (Zyvel.Core.ServerHandler.Current is { State: Zyvel.Core.ConnectionState.Online } server)
        {
            BeginPick();
            server.CollectDropRequest(kind.name, Protocol.Account.CombatRequests.MainSource, error =>
            {
                if (error.Length > 0)
                {
                    Log.Warning($"[Places] the server refused a picked-up {kind.name}: {error}.");
                    Game.Ui.Framework.UIToast.ShowToast(ShareResource.Localize(error));
                    return;
                }

                Log.Info($"[Places] picked up one {kind.name}; the backpack holds {backpack.CountOf(kind)}.");
                PlayCollect(kind);
            });
            return;
        }

        BeginPick();

        var count = backpack.EntryFor(kind).Node.Child("count");
        count.SetInt(count.GetInt(0) + 1);
        Log.Info($"[Places] picked up one {kind.name}; the backpack holds {count.GetInt(0)}.");
        PlayCollect(kind);
    }

    // The local character bends for the unit; once it is collected the unit shows in the hand for a moment.
    private static void BeginPick()
    {
        if (WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } local)
        {
            local.RunAnimation("pick", 0.2f, 1);
            DropModule(local)?.OnPickBegan();
        }
    }

    private static Game.Character.Modules.ItemDropBehaviour? DropModule(Game.Character.RootCharacter character) =>
        character.Modules.Count > Game.Character.Modules.ItemDropBehaviour.Index
            ? character.Modules[Game.Character.Modules.ItemDropBehaviour.Index] as Game.Character.Modules.ItemDropBehaviour
            : null;

    private static void PlayCollect(ResourceData_v2 kind)
    {
        if (WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } local)
        {
            DropModule(local)?.ShowCollected(kind);
        }

        if (!string.IsNullOrEmpty(kind.collectAudioFx))
        {
            AudioManager.Existing?.PlaySfx(kind.collectAudioFx, 1f);
        }
    }

    private void Remove(Action? then = null)
    {
        Unlist();
        var net = NetworkObject;
        if (net is not null && net.Owner is not null && GameNetworkHandler.Existing is { IsJoined: true } world)
        {
            var id = net.NetworkId;
            world.Request<bool>(WorldRequestNames.Despawn, then is null ? null : r =>
            {
                if (r.Ok && r.Value)
                {
                    then();
                }
                else
                {
                    Log.Warning($"[Places] the dropped unit {id} could not be taken off the ground; nothing was picked up.");
                }
            }, id);
            GameObject.SetActive(false);
            return;
        }

        GameObject.Destroy(GameObject);
        then?.Invoke();
    }
}
