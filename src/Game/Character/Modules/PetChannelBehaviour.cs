using System.Numerics;
using Engine.Diagnostics;
using Game.Character.Wearables;
using Game.Pets;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Carries the state, free pose and events of the character's pet over the character's own networked object: a pet
/// has no networked object of its own, so every client's copy of the pet reads what the owner's copy wrote here.
/// Main thread.
/// </summary>
public sealed class PetChannelBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 11;

    public const string StateParam = "petState";
    public const string PositionParam = "petPosition";
    public const string RotationParam = "petRotation";

    // Engine equality of poses: a position within 1e-5 m, a rotation whose dot product rounds to one.
    private const float SamePositionSq = 1e-10f;
    private const float SameRotationDot = 1f - 1e-6f;

    private NetParam? stateParam;
    private NetParam? positionParam;
    private NetParam? rotationParam;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool wrotePose;

    public PetChannelBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Only the owner's client drives it; copies hear of it through its events.</summary>
    public override bool RunsOnCopies() => false;

    /// <summary>The pet's state number as the pet defines it; 0 before start-up.</summary>
    public int PetState => stateParam?.Int ?? 0;

    public Vector3 PetPosition => positionParam?.Vector3 ?? Vector3.Zero;

    public Quaternion PetRotation => rotationParam?.Quaternion ?? Quaternion.Identity;

    /// <summary>How many pose writes went out (tests read it).</summary>
    internal int PoseWrites { get; private set; }

    public override void OnStart()
    {
        if (Owner?.NetworkObject is not { } net)
        {
            return;
        }

        net.ConfigureParam(StateParam, 0, 6, 0.001f);
        net.ConfigureParam(PositionParam, 1, 8, 0.01f);
        net.ConfigureParam(RotationParam, 3, 8, 0.5f);
        stateParam = net.GetParam(StateParam);
        positionParam = net.GetParam(PositionParam);
        rotationParam = net.GetParam(RotationParam);
    }

    public void SetPetState(int state)
    {
        if (stateParam is { } p && p.Int != state)
        {
            p.Int = state;
        }
    }

    /// <summary>Writes the free pose when it moved since the last write.</summary>
    public void SetPetPose(Vector3 position, Quaternion rotation)
    {
        if (positionParam is null || rotationParam is null)
        {
            return;
        }

        if (wrotePose && Vector3.DistanceSquared(position, lastPosition) < SamePositionSq
            && MathF.Abs(Quaternion.Dot(rotation, lastRotation)) >= SameRotationDot)
        {
            return;
        }

        wrotePose = true;
        lastPosition = position;
        lastRotation = rotation;
        positionParam.Vector3 = position;
        rotationParam.Quaternion = rotation;
        PoseWrites++;
    }

    /// <summary>Sends a pet event to the other clients; the code travels as the low byte of the id.</summary>
    public void SendPetEvent(uint id, int value) => SendInt((byte)(id & 0xFF), value);

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
        // Anyone in the room can address this module; only the character's owner speaks for its pet.
        if (Owner?.NetworkObject is not { } net || !net.IsFromOwner(sender))
        {
            Log.Warning($"[Pet] event {code} from player {sender?.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"} who does not own the character; dropped.");
            return;
        }

        CurrentPet()?.ReceivePetEvent(sender, code, value);
    }

    /// <summary>The pet the character wears now, found through its wearables; none without one.</summary>
    public PetBase? CurrentPet() =>
        (Owner?.Outfit as WearOutfit)?.Rig.PetPlacement.Pet is { IsDestroyed: false } pet ? pet.GetComponent<PetBase>() : null;
}
