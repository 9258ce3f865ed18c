using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Character.Wearables;

/// <summary>
/// The player's fine adjustment of one worn item: six settings in −1..1, stored as whole percentages. Any malformed or
/// missing part reads as no adjustment.
/// </summary>
public readonly struct WearAdjust : IEquatable<WearAdjust>
{
    public const string NodeKey = "adjust";

    public static readonly string[] Keys = ["height", "forward", "size", "tilt", "roll", "spin"];

    private const float Deg = MathF.PI / 180f;

    public WearAdjust(float height, float forward, float size, float tilt, float roll, float spin)
    {
        this.height = height;
        this.forward = forward;
        this.size = size;
        this.tilt = tilt;
        this.roll = roll;
        this.spin = spin;
    }

    public readonly float height;
    public readonly float forward;
    public readonly float size;
    public readonly float tilt;
    public readonly float roll;
    public readonly float spin;

    public static WearAdjust Zero => default;

    public bool IsZero => Equals(Zero);

    /// <summary>Reads "adjust" of an item's data node; zero when the node or its "adjust" is missing.</summary>
    public static WearAdjust FromNode(DataNode? node)
    {
        if (node is null || !node.Has(NodeKey))
        {
            return Zero;
        }
        var a = node.Child(NodeKey);
        if (a.Kind != DataNode.KindObject)
        {
            return Zero;
        }
        return new WearAdjust(ReadPercent(a, "height"), ReadPercent(a, "forward"), ReadPercent(a, "size"), ReadPercent(a, "tilt"), ReadPercent(a, "roll"), ReadPercent(a, "spin"));
    }

    public static float ReadPercent(DataNode node, string key) =>
        node.Has(key) ? Clamp(node.Child(key).GetInt(0) / 100f) : 0f;

    /// <summary>Six percentages in the order height, forward, size, tilt, roll, spin; any other length is no adjustment.</summary>
    public static WearAdjust FromArray(int[]? a) =>
        a is not { Length: 6 } ? Zero : new WearAdjust(Clamp(a[0] / 100f), Clamp(a[1] / 100f), Clamp(a[2] / 100f), Clamp(a[3] / 100f), Clamp(a[4] / 100f), Clamp(a[5] / 100f));

    public int[] ToArray() => [ToPercent(height), ToPercent(forward), ToPercent(size), ToPercent(tilt), ToPercent(roll), ToPercent(spin)];

    /// <summary>Writes the non-zero percentages under "adjust" of <paramref name="node"/>.</summary>
    public void WriteTo(DataNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var values = ToArray();
        for (var i = 0; i < Keys.Length; i++)
        {
            node.Child(NodeKey).Child(Keys[i]).SetInt(values[i]);
        }
    }

    /// <summary>Rounded, so a value read back from its own percentage gives the same percentage.</summary>
    public static int ToPercent(float v) => (int)MathF.Round(Clamp(v) * 100f);

    public static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>−1 maps to the limit's low end, 0 to no move, 1 to its high end.</summary>
    public static float Remap(float v, float lo, float hi)
    {
        v = Clamp(v);
        return v > 0 ? v * MathF.Max(0, hi) : MathF.Abs(v) * MathF.Min(0, lo);
    }

    public Vector3 Offset(Bounds limit) =>
        new(0, Remap(height, limit.Min.Y, limit.Max.Y), Remap(forward, limit.Min.Z, limit.Max.Z));

    public Quaternion Turn => Euler(Clamp(tilt) * 12f, 0, Clamp(roll) * 12f);

    public float Scale => 1f + (Clamp(size) * 0.1f);

    public Quaternion WristTurn => Euler(0, 0, Clamp(roll) * 25f);

    public float HandMove => Clamp(height) * 0.35f;

    /// <summary>Spin about the up axis: a full half-turn each way for items that look alike from all sides (<paramref name="free"/>), a small turn otherwise.</summary>
    public Quaternion Spin(bool free) => Euler(0, Clamp(spin) * (free ? 180f : 30f), 0);

    /// <summary>A rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public bool Equals(WearAdjust other)
    {
        var a = ToArray();
        var b = other.ToArray();
        return a.AsSpan().SequenceEqual(b);
    }

    public override bool Equals(object? obj) => obj is WearAdjust other && Equals(other);

    public override int GetHashCode()
    {
        var a = ToArray();
        return HashCode.Combine(a[0], a[1], a[2], a[3], a[4], a[5]);
    }

    public static bool operator ==(WearAdjust left, WearAdjust right) => left.Equals(right);

    public static bool operator !=(WearAdjust left, WearAdjust right) => !left.Equals(right);
}
