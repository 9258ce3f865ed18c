using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Places.Fishing;

/// <summary>
/// A fishing spot: a stretch of water, a box about the object, where a cast hook can find a fish. It remembers
/// whether the server last said it still has fish; the server keeps the stock. The class keeps the live spots of
/// the scene. Main thread.
/// </summary>
public sealed class FishingMine : Behaviour
{
    private static readonly ServiceKey<List<FishingMine>> AllSlot = new("FishingMine.All");

    /// <summary>Half the spot's size along its own axes.</summary>
    public Vector3 halfSize = new(8f, 2f, 8f);

    /// <summary>Seconds after an empty answer before the spot is tried again.</summary>
    public float emptyRetrySeconds = 30f;

    private double emptySince = double.NegativeInfinity;

    /// <summary>The server's name of the spot: the object's name.</summary>
    public string SpotName => GameObject.Name;

    public static IReadOnlyList<FishingMine> All => AllSlot.GetOrCreate(static () => new List<FishingMine>());

    /// <summary>Whether the spot still has fish, as far as this client knows.</summary>
    public bool HasFish => Time.TimeAsDouble - emptySince >= emptyRetrySeconds;

    /// <summary>The spot whose water holds <paramref name="point"/>, or null.</summary>
    public static FishingMine? At(Vector3 point)
    {
        foreach (var spot in All)
        {
            if (spot.Contains(point))
            {
                return spot;
            }
        }
        return null;
    }

    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Y) <= halfSize.Y && MathF.Abs(local.Z) <= halfSize.Z;
    }

    /// <summary>The server said the spot has no fish left: it is not asked again for a while.</summary>
    public void MarkEmpty() => emptySince = Time.TimeAsDouble;

    protected override void OnEnable()
    {
        var all = AllSlot.GetOrCreate(static () => new List<FishingMine>());
        if (!all.Contains(this))
        {
            all.Add(this);
        }
    }

    protected override void OnDisable() => AllSlot.GetOrCreate(static () => new List<FishingMine>()).Remove(this);
}
