using System.Numerics;
using Protocol.World;

namespace Zyvel.Core;

/// <summary>Whether a replicated value changed enough to be sent. Pure; safe from any thread.</summary>
public static class ValueCompare
{
    /// <summary>
    /// True when the two boxed values are the same within <paramref name="accuracy"/>: vectors by distance,
    /// floats and doubles by difference, rotations by the angle between them in degrees, strings ordinally,
    /// anything else by its own equality. Values of different run-time types are never equal.
    /// </summary>
    public static bool NearlyEqual(object? a, object? b, float accuracy)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null || a.GetType() != b.GetType())
        {
            return false;
        }
        return a switch
        {
            Vector2 va => Vector2.DistanceSquared(va, (Vector2)b) < accuracy * accuracy,
            Vector3 va => Vector3.DistanceSquared(va, (Vector3)b) < accuracy * accuracy,
            float fa => MathF.Abs(fa - (float)b) < accuracy,
            double da => Math.Abs(da - (double)b) < accuracy,
            Quaternion qa => WorldValue.AngleDegrees(qa, (Quaternion)b) < accuracy,
            string sa => string.Equals(sa, (string)b, StringComparison.Ordinal),
            _ => a.Equals(b),
        };
    }
}
