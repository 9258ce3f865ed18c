/*
 * Sets up characters and vehicles for tests that need networked objects but no server. The kit
 * owns a TestHost and fills it with a world manager, one shared character record and the model
 * template that record points to. Person and BodiedPerson then build characters registered with
 * the session, while Receive and Call play the part of incoming traffic. Queued and QueuedMessages
 * look at what would go out. A test holds the kit in a using block, because Dispose also checks
 * for undeclared errors.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>Characters on a headless host: owners and copies with networked objects registered in the session.</summary>
internal sealed class CharacterKit : IDisposable
{
    /// <summary>
    /// Both players are static and so shared by every kit; a test that changed one would affect
    /// others.
    /// </summary>
    public static readonly NetPlayer Me = new() { PlayerId = 1, AccountId = "me", IsLocal = true };
    public static readonly NetPlayer Other = new() { PlayerId = 2, AccountId = "other" };
    public const string RecordName = "Harwend";
    public const string ModelAddress = "Characters/Harwend";

    /// <summary>
    /// Person takes ids from 100 upwards. BodiedPerson and FakeVehicle.Make take theirs from the
    /// caller, who must pick ones that do not collide.
    /// </summary>
    private uint nextId = 100;

    /// <summary>
    /// Property initialisers run before this body, so the Test host already exists when the first
    /// object is created here.
    /// </summary>
    public CharacterKit()
    {
        World = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var shared = new GameObject(ShareResource.TemplateName);
        shared.AddComponent<ShareResource>();
        // Registered before ShareResource.Instance is first read below.
        Assets.RegisterTemplate(ShareResource.TemplateName, shared);
        Record = new CharacterData_v2 { name = RecordName, characterResourceAddress = ModelAddress };
        ShareResource.Instance.characters.Add(Record);
        var model = GameObject.NewTemplate("Model");
        model.AddComponent<BaseCharacter>();
        // Registered under the address the record carries, so looking up the record's model leads
        // to this template.
        Assets.RegisterTemplate(ModelAddress, model);
    }

    public TestHost Test { get; } = new();

    public WorldManager World { get; }

    public CharacterData_v2 Record { get; }

    /// <summary>A character owned by <paramref name="owner"/> (this client by default) with the record set and a name tag.</summary>
    public RootCharacter Person(NetPlayer? owner = null, Vector3 at = default, bool withRecord = true)
    {
        // The id and owner are set before the object is registered, and it is registered before
        // RootCharacter is added, so the root wakes on a complete network object.
        var id = nextId++;
        var go = new GameObject("Person " + id);
        go.Transform.Position = at;
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        net.Owner = owner ?? Me;
        GameNetworkHandler.Instance.Register(net);
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(go.Transform, false);
        var character = go.AddComponent<RootCharacter>();
        character.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        if (withRecord)
        {
            // The owner sets the record itself, whereas a copy only hears the record's name over
            // the network, so each kind of character is set up along its own path.
            if (net.IsMine)
            {
                character.CharacterData = Record;
            }
            else
            {
                Receive(net, RootCharacter.CharacterNameParam, WorldValue.FromString(RecordName));
            }
        }

        return character;
    }

    /// <summary>
    /// A person with a rigid body the physics moves (no gravity) and a 1.8 m capsule whose bottom is at its origin, the
    /// body there before the root wakes.
    /// </summary>
    public static RootCharacter BodiedPerson(NetPlayer owner, uint id, Vector3 at)
    {
        // Unlike Person, this sets neither a record nor a name tag.
        var go = new GameObject("Person " + id);
        go.Transform.Position = at;
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        net.Owner = owner;
        GameNetworkHandler.Instance.Register(net);
        var rb = go.AddComponent<Engine.Physics.Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = false;
        // The layer is set before the root is added, so it is already right when the root wakes.
        go.Layer = GameLayers.Character;
        var root = go.AddComponent<RootCharacter>();
        var capsule = go.AddComponent<Engine.Physics.CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half of the 1.8 m height, which puts the capsule's lower end at the origin.
        capsule.Center = new Vector3(0, 0.9f, 0);
        // The capsule is added after the root, so the root is handed it explicitly.
        root.mainCollider = capsule;
        return root;
    }

    /// <summary>A value a copy hears from the owner, with its change notification.</summary>
    public static void Receive(NetworkObject net, string name, in WorldValue value)
    {
        var p = net.GetParam(name, true)!;
        // The value and the default flag are written before the notification, so handlers already
        // see the new state.
        p.SetValueFromNet(value, Engine.Core.Time.TimeAsDouble);
        p.IsDefault = false;
        p.OnNetChangeParam();
    }

    /// <summary>Delivers a remote call as the session does, from <paramref name="sender"/>.</summary>
    public static void Call(RootCharacter character, string name, NetPlayer sender, params object[] args) =>
        character.NetworkObject!.DeliverRpc(NetworkObject.GetNameHash(name), sender, args.Select(NetValues.FromObject).ToArray());

    /// <summary>How many messages the session has queued for the server.</summary>
    public static int Queued()
    {
        // The outgoing batch is private and is reached by name, so renaming the field breaks this
        // at run time and not at compile time. QueuedMessages depends on the same name.
        var field = typeof(GameNetworkHandler).GetField("outgoing", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var batch = field.GetValue(GameNetworkHandler.Instance)!;
        return (int)batch.GetType().GetProperty("Count")!.GetValue(batch)!;
    }

    /// <summary>The messages the session has queued for the server, decoded: (kind, payload) each.</summary>
    public static List<(byte Kind, byte[] Payload)> QueuedMessages()
    {
        var field = typeof(GameNetworkHandler).GetField("outgoing", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Decoding works on a copy of the frame, so the queued messages stay queued.
        var frame = ((WorldBatchWriter)field.GetValue(GameNetworkHandler.Instance)!).Frame.ToArray();
        var batch = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
        var messages = new List<(byte Kind, byte[] Payload)>();
        while (batch.TryNext(out var e))
        {
            // An entry gives only an offset and a length into the frame; the payload is copied out
            // so that each message stands alone.
            messages.Add((e.Kind, frame.AsSpan(e.PayloadOffset, e.PayloadLength).ToArray()));
        }

        return messages;
    }

    public void Dispose()
    {
        // A test that logged errors without declaring them fails here, at the end of its using
        // block.
        Test.Errors.ThrowIfUndeclared(nameof(CharacterKit));
        Test.Dispose();
    }
}

/// <summary>A vehicle double: a networked object with seats.</summary>
internal sealed class FakeVehicle : Behaviour, IVehicleRoot
{
    /// <summary>
    /// Tests may add seats to this list directly; code that sees the vehicle through IVehicleRoot
    /// gets the same list as read-only.
    /// </summary>
    public List<CharacterSeat> SeatList { get; } = new();

    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();

    public IReadOnlyList<CharacterSeat> Seats => SeatList;

    /// <summary>
    /// Settable and nullable, so a test can swap the data or take it away.
    /// </summary>
    public VehicleData? VehicleData { get; set; } = new() { name = "van", characterInfoYOffset = 0.4f };

    public event Action<IVehicleRoot>? Removed;

    /// <summary>
    /// Lets a test check that characters unsubscribe from Removed; with no subscribers the event is
    /// null, which counts as 0.
    /// </summary>
    public int RemovedHandlers => Removed?.GetInvocationList().Length ?? 0;

    public void RaiseRemoved() => Removed?.Invoke(this);

    /// <summary>
    /// Builds a registered vehicle with one seat per id, in the order given; with no ids it has no
    /// seats.
    /// </summary>
    public static FakeVehicle Make(uint id, NetPlayer owner, params byte[] seatIds)
    {
        var go = new GameObject("Vehicle " + id);
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        net.Owner = owner;
        GameNetworkHandler.Instance.Register(net);
        var vehicle = go.AddComponent<FakeVehicle>();
        foreach (var seatId in seatIds)
        {
            var seatObject = new GameObject("Seat " + seatId);
            seatObject.Transform.SetParent(go.Transform, false);
            var seat = seatObject.AddComponent<CharacterSeat>();
            seat.seatId = seatId;
            // The seat's own transform serves as the body helper. Seats are parented without an
            // offset, so they all lie at the vehicle's origin until a test moves them.
            seat.bodyHelper = seatObject.Transform;
            vehicle.SeatList.Add(seat);
        }

        return vehicle;
    }
}
