using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Places the end of a two-bone limb (thigh, shin, foot; upper arm, forearm, hand) at a target by turning the
/// upper and middle bones. The limb bends in the plane through the target that holds the hint (or, without
/// one, the limb's present bend, or a fallback direction for a straight limb), so the knee or elbow stays on
/// its side; a target out of reach straightens the limb toward it without flipping the bend. Main thread
/// (it moves transforms).
/// </summary>
public static class TwoBoneIK
{
    /// <summary>How nearly straight an out-of-reach limb is held: fully straight would leave no bend plane for the next frame.</summary>
    public const float MaxStretch = 0.99999f;

    /// <summary>Below this bend (the middle joint's distance from the straight line, per upper bone length) a limb counts as nearly straight.</summary>
    private const float StraightBend = 0.05f;

    /// <summary>
    /// Solves the limb. <paramref name="hintWeight"/> blends the hint's bend direction (0: ignore it) over the
    /// present bend; <paramref name="fallbackBend"/> is the world direction the middle joint bends toward when the
    /// limb is straight and no hint is given (forward for knees, backward for elbows).
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 hint, float hintWeight, Vector3 fallbackBend)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(middle);
        ArgumentNullException.ThrowIfNull(end);
        if (!IsFinite(target) || !IsFinite(hint) || !float.IsFinite(hintWeight))
        {
            return;
        }
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var distance = toTarget.Length();
        if (upperLength < 1e-6f || lowerLength < 1e-6f || distance < 1e-6f)
        {
            return;
        }
        var direction = toTarget / distance;
        var reach = upperLength + lowerLength;
        var shortest = MathF.Abs(upperLength - lowerLength);
        var d = Math.Clamp(distance, shortest + 1e-4f * reach, reach * MaxStretch);

        // The present bend decides the side, but a nearly straight limb's bend is mostly noise: toward straight,
        // the fallback direction takes over smoothly, so the knee neither wanders nor pops.
        // The present bend is measured against the limb's own line, not the new target's: a straight limb
        // swinging toward a target must not read its swing as a bend.
        var limb = c - a;
        var bendNow = limb.LengthSquared() > 1e-12f ? Perpendicular(b - a, Vector3.Normalize(limb)) : Vector3.Zero;
        var bent = MathF.Sqrt(bendNow.LengthSquared()) / (StraightBend * upperLength);
        var pole = Perpendicular(bendNow, direction);
        var fallback = Perpendicular(fallbackBend, direction);
        if (bent < 1f && fallback.LengthSquared() > 1e-12f)
        {
            var present = pole.LengthSquared() > 1e-20f ? Vector3.Normalize(pole) : Vector3.Zero;
            pole = Vector3.Lerp(Vector3.Normalize(fallback), present, bent);
        }
        if (hintWeight > 0f)
        {
            var hinted = Perpendicular(hint - a, direction);
            if (hinted.LengthSquared() > 1e-12f)
            {
                hinted = Vector3.Normalize(hinted);
                pole = pole.LengthSquared() > 1e-12f
                    ? Vector3.Lerp(Vector3.Normalize(pole), hinted, Math.Clamp(hintWeight, 0f, 1f))
                    : hinted;
            }
        }
        if (pole.LengthSquared() < 1e-12f)
        {
            pole = Perpendicular(MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, direction);
        }
        pole = Vector3.Normalize(pole);

        var cosA = Math.Clamp((upperLength * upperLength + d * d - lowerLength * lowerLength) / (2f * upperLength * d), -1f, 1f);
        var sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var knee = a + direction * (cosA * upperLength) + pole * (sinA * upperLength);
        var reached = a + direction * d;

        upper.Rotation = Quaternion.Normalize(FromTo(b - a, knee - a) * upper.Rotation);
        var b2 = middle.Position;
        var c2 = end.Position;
        middle.Rotation = Quaternion.Normalize(FromTo(c2 - b2, reached - b2) * middle.Rotation);
    }

    /// <summary>
    /// The shortest turn from one direction to another, exact for tiny angles too: a limb a few millimetres off
    /// needs its last fraction of a degree.
    /// </summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-20f)
        {
            return Quaternion.Identity;
        }
        var w = lengths + Vector3.Dot(from, to);
        if (w < 1e-6f * lengths)
        {
            // Opposite directions: half a turn about any axis at right angles.
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f * MathF.Sqrt(from.LengthSquared()) ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, w));
    }

    /// <summary>The part of <paramref name="v"/> at right angles to the unit vector <paramref name="axis"/>.</summary>
    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - Vector3.Dot(v, axis) * axis;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
