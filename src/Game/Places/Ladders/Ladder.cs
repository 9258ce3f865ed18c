using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;

namespace Game.Places.Ladders;

/// <summary>
/// A ladder a character can climb: its foot and top, the side it is climbed from (the foot's forward, pointing away
/// from the wall), the rungs and the speeds. Its trigger volume tells the local character's ladder module that a
/// ladder is in reach. The ladders of the current host are kept in one list. Main thread.
/// </summary>
public sealed class Ladder : Behaviour, ITriggerReceiver
{
    /// <summary>How far from the foot (flat) a character may stand to step on.</summary>
    public const float EntryReach = 0.9f;

    /// <summary>The character faces the ladder when its facing and the ladder's forward meet at a cosine below this.</summary>
    public const float FacingCosine = -0.7f;

    /// <summary>The player's stick must push this far toward the rungs (up from the foot, down from the top) to step on.</summary>
    public const float EntryInput = 0.2f;

    private static readonly ServiceKey<List<Ladder>> Registry = new("Ladder.All");

    public Transform? foot;
    public Transform? top;
    public Transform? exit;
    public float rungSpacing = 0.3f;
    public float halfWidth = 0.25f;
    public float standOff = 0.35f;
    public float climbSpeed = 2f;
    public float topReach = 1.1f;

    /// <summary>Raised when the ladder stops being climbable (switched off or destroyed); a climb on it ends.</summary>
    public event Action? Finished;

    /// <summary>The ladders of the current host; empty without one.</summary>
    public static IReadOnlyList<Ladder> All => Registry.Value ?? (IReadOnlyList<Ladder>)Array.Empty<Ladder>();

    /// <summary>Straight up the ladder, from the foot to the top.</summary>
    public Vector3 Up
    {
        get
        {
            var d = TopPosition - FootPosition;
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
    }

    /// <summary>The side the ladder is climbed from, flat: the foot's forward.</summary>
    public Vector3 Forward
    {
        get
        {
            var f = (foot ?? Transform).Forward;
            f.Y = 0f;
            return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
    }

    public Vector3 FootPosition => (foot ?? Transform).Position;

    public Vector3 TopPosition => top is not null ? top.Position : FootPosition + Vector3.UnitY * 3f;

    public float Length => Vector3.Distance(FootPosition, TopPosition);

    /// <summary>The highest height a climber's feet reach: the rest of the ladder is what the hands hold above.</summary>
    public float Highest => MathF.Max(0f, Length - topReach);

    public int RungCount => rungSpacing > 1e-4f ? (int)MathF.Floor(Length / rungSpacing) : 0;

    /// <summary>Where a climber's feet are at <paramref name="height"/>: up the ladder from the foot, <see cref="standOff"/> in front of it.</summary>
    public Vector3 PointAt(float height) => FootPosition + Up * height + Forward * standOff;

    /// <summary>How far up the ladder a world point lies, 0..<see cref="Length"/>.</summary>
    public float HeightOf(Vector3 point) => Math.Clamp(Vector3.Dot(point - FootPosition, Up), 0f, Length);

    /// <summary>Where climbing out over the top ends: the exit mark, or the top raised by half the up direction.</summary>
    public Vector3 ExitPoint => exit is not null ? exit.Position : TopPosition + Up * 0.5f;

    /// <summary>The height of rung <paramref name="index"/> (0 is the lowest, one spacing above the foot).</summary>
    public float RungHeight(int index) => (index + 1) * rungSpacing;

    /// <summary>The distance from <paramref name="point"/> to the ladder's line between its foot and its top.</summary>
    public float DistanceTo(Vector3 point)
    {
        var along = HeightOf(point);
        return Vector3.Distance(point, FootPosition + Up * along);
    }

    /// <summary>The ladder of the current host nearest to <paramref name="point"/>, within <paramref name="maxDistance"/>; null when none is.</summary>
    public static Ladder? Nearest(Vector3 point, float maxDistance)
    {
        Ladder? best = null;
        var bestDistance = maxDistance;
        var all = All;
        for (var i = 0; i < all.Count; i++)
        {
            var ladder = all[i];
            if (!EngineObject.IsAlive(ladder) || !ladder.Enabled)
            {
                continue;
            }

            var d = ladder.DistanceTo(point);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = ladder;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether a character with its feet at <paramref name="feet"/>, facing <paramref name="facing"/> and pushing the
    /// stick by <paramref name="input"/> (forward positive) steps on: at the foot it faces the rungs and pushes up, at
    /// the top it stands by the exit and pushes back down. Gives the height the climb starts at.
    /// </summary>
    public bool EntryTest(Vector3 feet, Vector3 facing, float input, out float height, out bool fromTop)
    {
        height = 0f;
        fromTop = false;
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-8f || !float.IsFinite(input))
        {
            return false;
        }

        facing = Vector3.Normalize(facing);
        var forward = Forward;
        var atFoot = FootPosition + forward * standOff;
        var flat = feet - atFoot;
        var rise = flat.Y;
        flat.Y = 0f;
        if (flat.Length() <= EntryReach && MathF.Abs(rise) < 0.6f && Vector3.Dot(facing, forward) < FacingCosine && input > EntryInput)
        {
            return true;
        }

        var toExit = feet - ExitPoint;
        var up = toExit.Y;
        toExit.Y = 0f;
        if (toExit.Length() <= EntryReach && MathF.Abs(up) < 0.8f && MathF.Abs(Vector3.Dot(facing, forward)) > -FacingCosine && input < -EntryInput)
        {
            height = Highest;
            fromTop = true;
            return true;
        }

        return false;
    }

    protected override void OnEnable() => Registry.GetOrCreate(static () => new List<Ladder>()).Add(this);

    protected override void OnDisable()
    {
        Registry.Value?.Remove(this);
        RaiseFinished();
    }

    protected override void OnDestroy()
    {
        Registry.Value?.Remove(this);
        RaiseFinished();
    }

    private void RaiseFinished()
    {
        var listeners = Finished;
        Finished = null;
        try
        {
            listeners?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Diagnostics.Log.Exception(e, "[Places] a listener of a ladder's end");
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (LocalCharacterOf(other) is { } module)
        {
            module.SetCandidate(this);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (LocalCharacterOf(other) is { } module)
        {
            module.ClearCandidate(this);
        }
    }

    private static LadderBehaviour? LocalCharacterOf(Collider? other)
    {
        if (other is null || other.IsTrigger || other.AttachedRigidbody?.GetComponent<RootCharacter>() is not { } root || !root.IsOwner())
        {
            return null;
        }

        return root.Modules.Count > LadderBehaviour.Index ? root.Modules[LadderBehaviour.Index] as LadderBehaviour : null;
    }
}
