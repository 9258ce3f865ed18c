/*
 * Finds which body zone of a character a ray meets first. Each query goes through BuildZones,
 * which turns the model's own zone entries, or the default ones, into world-space volumes for the
 * current pose, and RaycastZones then tests each volume with RayBox or RayCapsule and keeps the
 * smallest distance. Sizes are stored relative to the body and scaled by its shoulder width, so
 * one set of entries fits small and large models. The ray queries share one static list that each
 * new query clears and refills, so LastZones and the results read from it hold only until then.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character;

/// <summary>A zone built from an entry for the current pose: a capsule (a sphere when A is B) or the oriented head box.</summary>
public struct HitZone
{
    public HitZoneSpec entry;
    public bool mirrored;
    public HitZoneShape shape;
    /// <summary>
    /// For the head box and for spheres this is the centre, and pointB holds the same value.
    /// </summary>
    public Vector3 pointA;
    public Vector3 pointB;
    /// <summary>
    /// World units, already scaled to the body; stays 0 for the head box, which uses halfExtents
    /// instead.
    /// </summary>
    public float radius;
    /// <summary>
    /// Identity except for the head box, since capsules and spheres are fully described by their
    /// points and radius.
    /// </summary>
    public Quaternion rotation;
    public Vector3 halfExtents;
}

/// <summary>The nearest zone a ray touched.</summary>
public struct HitZoneHit
{
    /// <summary>
    /// Distance along the ray, or float.MaxValue when nothing was hit.
    /// </summary>
    public float distance;
    public Vector3 point;
    public Vector3 normal;
    public HitZoneSpec? entry;
    public bool mirrored;

    /// <summary>
    /// Without an entry this falls back to Stomach, so a miss also names a body part; check the
    /// query's return value before reading it.
    /// </summary>
    public readonly HitBodyPart part => entry?.part ?? HitBodyPart.Stomach;
}

/// <summary>
/// Which body part a ray touches: simple volumes on the humanoid bones, rebuilt from the pose on every query so
/// they follow the animation. A model lists its own zones in its offset setup, or gets the default ten, the limbs
/// mirrored to the other side. Main thread; the built list is shared, so a result is used before the next query.
/// </summary>
public static class HitZones
{
    /// <summary>A and B closer than this make a sphere.</summary>
    public const float CoincideTolerance = 1e-5f;

    /// <summary>
    /// A ray direction component smaller than this counts as parallel to a box face pair, which
    /// keeps RayBox from dividing by almost zero.
    /// </summary>
    private const float Parallel = 1e-8f;

    /// <summary>
    /// The default entries give at most 16 zones: ten entries, six of them mirrored, so they fit
    /// this capacity without growing.
    /// </summary>
    private static readonly List<HitZone> shared = new(32);
    /// <summary>
    /// Indexed by the bone's numeric value and filled once when the class is first used; MirrorBone
    /// returns values outside the table unchanged.
    /// </summary>
    private static readonly HumanBone[] mirrorOf = BuildMirror();
    private static List<HitZoneSpec>? defaults;

    /// <summary>The ten zones every model without its own gets.</summary>
    public static IReadOnlyList<HitZoneSpec> DefaultZones => defaults ??= BuildDefaults();

    /// <summary>The zones of the latest query.</summary>
    public static IReadOnlyList<HitZone> LastZones => shared;

    /// <summary>Fills <paramref name="zones"/> with the character's zones for its current pose; false (and empty) without a humanoid animator.</summary>
    public static bool BuildZones(BaseCharacter? character, List<HitZone> zones)
    {
        ArgumentNullException.ThrowIfNull(zones);
        zones.Clear();
        if (character is null || !EngineObject.IsAlive(character) || character.Animator is not { IsHuman: true } animator)
        {
            return false;
        }

        // The setup may be null. The default entries still work then, but zones that read the head
        // or waist setup are left out.
        var setup = character.data?.bodySetup;
        IReadOnlyList<HitZoneSpec> entries = setup?.hitZones is { Count: > 0 } own ? own : DefaultZones;
        var scale = BodyScale(animator);
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } entry)
            {
                continue;
            }

            // An entry whose bones or setup are missing is dropped alone; the rest of the body
            // still gets its zones.
            if (Build(character, animator, setup, entry, false, scale, out var zone))
            {
                zones.Add(zone);
            }

            if (entry.mirror && Build(character, animator, setup, entry, true, scale, out zone))
            {
                zones.Add(zone);
            }
        }

        // True says only that the character has a humanoid animator; the list can still be empty
        // if no entry could be placed.
        return true;
    }

    /// <summary>The nearest zone the ray meets within <paramref name="maxDistance"/>, every zone thickened by <paramref name="thickness"/>.</summary>
    public static bool RaycastZones(BaseCharacter? character, Ray ray, float maxDistance, float thickness, out HitZoneHit hit)
    {
        hit = new HitZoneHit { distance = float.MaxValue };
        if (!BuildZones(character, shared))
        {
            return false;
        }

        var found = false;
        foreach (var zone in shared)
        {
            float t;
            Vector3 normal;
            // Thickness widens the radius, or the box on all three axes, so the reported point and
            // normal lie on the enlarged surface. A zone of radius 0 can be hit only with a
            // positive thickness.
            var ok = zone.shape == HitZoneShape.HeadBox
                ? RayBox(ray, zone.pointA, zone.rotation, zone.halfExtents + new Vector3(thickness), out t, out normal)
                : RayCapsule(ray, zone.pointA, zone.pointB, zone.radius + thickness, out t, out normal);
            // The strict comparison lets the earlier zone win a tie. A ray starting inside two
            // overlapping zones gets distance 0 from both and reports the one listed first, so the
            // order of entries matters.
            if (ok && t <= maxDistance && t < hit.distance)
            {
                found = true;
                hit = new HitZoneHit { distance = t, point = ray.GetPoint(t), normal = normal, entry = zone.entry, mirrored = zone.mirrored };
            }
        }

        if (!found)
        {
            hit.distance = float.MaxValue;
        }

        return found;
    }

    /// <summary>
    /// Tests the zones at their own size, with no distance limit unless one is given.
    /// </summary>
    public static bool Raycast(BaseCharacter? character, Ray ray, out HitZoneHit hit, float maxDistance = float.MaxValue) =>
        RaycastZones(character, ray, maxDistance, 0f, out hit);

    /// <summary>The bone of the other side ("Left…" for "Right…" and back); a bone without a side is itself.</summary>
    public static HumanBone MirrorBone(HumanBone bone) => (uint)bone < (uint)mirrorOf.Length ? mirrorOf[(int)bone] : bone;

    /// <summary>The model's bone, or the nearest stand-in when the model lacks it; null for other missing bones.</summary>
    public static Transform? FindBone(Animator animator, HumanBone bone)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (animator.GetBoneTransform(bone) is { } found)
        {
            return found;
        }

        return bone switch
        {
            HumanBone.UpperChest => animator.GetBoneTransform(HumanBone.Chest) ?? animator.GetBoneTransform(HumanBone.Spine),
            HumanBone.Chest => animator.GetBoneTransform(HumanBone.Spine),
            HumanBone.Neck => animator.GetBoneTransform(HumanBone.Head),
            HumanBone.LeftToes => animator.GetBoneTransform(HumanBone.LeftFoot),
            HumanBone.RightToes => animator.GetBoneTransform(HumanBone.RightFoot),
            HumanBone.LeftMiddleProximal => animator.GetBoneTransform(HumanBone.LeftHand),
            HumanBone.RightMiddleProximal => animator.GetBoneTransform(HumanBone.RightHand),
            _ => null,
        };
    }

    /// <summary>The bone a zone hangs on, on the side it was built for (decals follow it).</summary>
    public static Transform? BoneOf(Animator animator, HumanBone bone, bool mirrored) =>
        FindBone(animator, mirrored ? MirrorBone(bone) : bone);

    /// <summary>The shoulder width (at least 0.05), or 0.35 × the model's scale without both upper arms.</summary>
    public static float BodyScale(Animator animator)
    {
        var l = animator.GetBoneTransform(HumanBone.LeftUpperArm);
        var r = animator.GetBoneTransform(HumanBone.RightUpperArm);
        return l is not null && r is not null ? MathF.Max(0.05f, Vector3.Distance(l.Position, r.Position)) : 0.35f * animator.Transform.LossyScale.X;
    }

    /// <summary>
    /// Places one entry, or its mirror image, in world space. On false the zone is only partly
    /// filled and must not be used.
    /// </summary>
    private static bool Build(BaseCharacter character, Animator animator, CharacterOffsetSetup? setup, HitZoneSpec entry, bool mirrored, float scale, out HitZone zone)
    {
        zone = new HitZone { entry = entry, mirrored = mirrored, shape = entry.shape, rotation = Quaternion.Identity };
        var offset = entry.offset;
        var from = entry.from;
        var to = entry.to;
        if (mirrored)
        {
            // The offset is in the body's own axes, where X runs from side to side, so flipping X
            // before the root rotation moves it to the other side.
            offset.X = -offset.X;
            from = MirrorBone(from);
            to = MirrorBone(to);
        }

        var root = character.Transform;
        // Offsets are in shoulder widths: 0.1 on a body 0.4 wide moves the zone 0.04.
        var worldOffset = Vector3.Transform(offset, root.Rotation) * scale;
        switch (entry.shape)
        {
            case HitZoneShape.HeadBox:
                if (animator.GetBoneTransform(HumanBone.Head) is not { } head || setup?.head is not { } box)
                {
                    return false;
                }

                zone.rotation = head.Rotation * MathX.Euler(box.rotationOffset);
                zone.pointA = zone.pointB = box.GetPoint(head, Vector3.Zero) + worldOffset;
                // The half sizes must not be negative, or the parallel check in RayBox would
                // reject every point.
                zone.halfExtents = Vector3.Abs(box.size) * 0.5f;
                return true;
            case HitZoneShape.Waist:
                if (animator.GetBoneTransform(HumanBone.Hips) is not { } hips || setup?.waist is not { } waist)
                {
                    return false;
                }

                var centre = waist.WaistCenter(hips, root) + worldOffset;
                // The waist capsule stands along the world's vertical, so it does not tilt when
                // the hips lean.
                var half = Vector3.UnitY * waist.WaistHalfLength(root);
                zone.pointA = centre - half;
                zone.pointB = centre + half;
                zone.radius = waist.WaistRadius(root);
                return true;
            case HitZoneShape.Sphere:
                if (FindBone(animator, from) is not { } bone)
                {
                    return false;
                }

                zone.pointA = zone.pointB = bone.Position + worldOffset;
                zone.radius = MathF.Max(entry.radius, 0f) * scale;
                return true;
            default:
                if (FindBone(animator, from) is not { } a || FindBone(animator, to) is not { } b)
                {
                    return false;
                }

                // The extensions are fractions of the distance between the bones, and negative
                // ones shorten the capsule. With bones 0.3 apart, an extendEnd of -0.4 puts B 0.18
                // from A.
                var d = b.Position - a.Position;
                zone.pointA = a.Position - (d * entry.extendStart) + worldOffset;
                zone.pointB = b.Position + (d * entry.extendEnd) + worldOffset;
                zone.radius = MathF.Max(entry.radius, 0f) * scale;
                if (entry.fitBelly && setup?.waist is { } belly)
                {
                    FitBelly(ref zone, belly, root);
                }

                return true;
        }
    }

    /// <summary>Moves the capsule forward over the belly, shortens it at both ends and thickens it by half the bulge.</summary>
    private static void FitBelly(ref HitZone zone, CharacterWaistSetup waist, Transform root)
    {
        // How far the belly's front reaches beyond the capsule's. With waist radius 0.3, forward
        // 0.05 and capsule radius 0.15 the bulge is 0.2: the capsule moves forward 0.1 and its
        // radius becomes 0.25. The front then reaches 0.35, while the back stays at -0.15.
        var bulge = waist.WaistRadius(root) + (waist.forward * root.LossyScale.X) - zone.radius;
        if (bulge <= 0f)
        {
            return;
        }

        var f = root.Forward;
        // Only the level part of the facing counts. A body facing straight up or down has none,
        // and normalizing a zero vector would give NaN.
        f.Y = 0f;
        f = f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
        var ab = zone.pointB - zone.pointA;
        var length = ab.Length();
        var u = length <= CoincideTolerance ? Vector3.Zero : ab / length;
        var h = bulge * 0.5f;
        // Pulling each end in by h offsets the larger radius, so the capsule grows no longer. The
        // limit of half the length makes the ends of a short capsule meet in the middle instead of
        // crossing.
        var s = MathF.Min(h, length * 0.5f);
        zone.pointA += (f * h) + (u * s);
        zone.pointB += (f * h) - (u * s);
        zone.radius += h;
    }

    /// <summary>Ray against a capsule (sphere when A is B). A ray starting inside reports distance 0, its normal pointing back along the ray.</summary>
    internal static bool RayCapsule(Ray ray, Vector3 a, Vector3 b, float radius, out float t, out Vector3 normal)
    {
        // These values are the answer for a ray that starts inside; later steps replace them. The
        // formulas here and in Cap need a ray direction of unit length.
        t = 0f;
        normal = -ray.Direction;
        if (radius <= 0f)
        {
            return false;
        }

        var o = ray.Origin;
        var dir = ray.Direction;
        var ab = b - a;
        var abLen2 = ab.LengthSquared();
        if (DistanceToSegmentSquared(o, a, b) <= radius * radius)
        {
            return true;
        }

        var best = float.MaxValue;
        if (abLen2 > CoincideTolerance * CoincideTolerance)
        {
            // The infinite cylinder, kept where the closest axis point falls between A and B.
            var ao = o - a;
            var abd = Vector3.Dot(ab, dir);
            var abo = Vector3.Dot(ab, ao);
            // Coefficients of qa·t² + 2·qb·t + qc = 0, multiplied by the squared axis length to
            // avoid dividing by it. For an axis from (0,0,0) to (0,2,0), radius 0.5 and a ray from
            // (-3,1,0) along +X, they are 4, -12 and 35, and the entry is (12 - 2) / 4 = 2.5.
            var qa = abLen2 - (abd * abd);
            var qb = (abLen2 * Vector3.Dot(ao, dir)) - (abo * abd);
            var qc = (abLen2 * Vector3.Dot(ao, ao)) - (abo * abo) - (radius * radius * abLen2);
            // A ray parallel to the axis cannot enter through the side, so only the end spheres
            // can give a hit.
            if (qa > 1e-12f)
            {
                var disc = (qb * qb) - (qa * qc);
                if (disc >= 0f)
                {
                    var hit = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis times its length, hence the range 0 to abLen2;
                    // outside it the end spheres decide.
                    var along = abo + (hit * abd);
                    if (hit >= 0f && along > 0f && along < abLen2)
                    {
                        best = hit;
                        var axis = a + (ab * (along / abLen2));
                        normal = Vector3.Normalize(ray.GetPoint(hit) - axis);
                    }
                }
            }
        }

        // Both calls share best and normal, so an end sphere replaces the side hit only when it is
        // nearer.
        Cap(ray, a, radius, ref best, ref normal);
        Cap(ray, b, radius, ref best, ref normal);
        t = best;
        return best < float.MaxValue;
    }

    /// <summary>Slab test in the box's frame; a ray starting inside reports distance 0.</summary>
    internal static bool RayBox(Ray ray, Vector3 centre, Quaternion rotation, Vector3 half, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Inverse(rotation);
        var o = Vector3.Transform(ray.Origin - centre, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        // Starting near at 0 rejects a box wholly behind the ray, since its far ends up negative.
        // If no face raises near, the ray began inside and axisHit stays -1.
        float near = 0f, far = float.MaxValue;
        var axisHit = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < Parallel)
            {
                if (oi < -hi || oi > hi)
                {
                    t = 0f;
                    normal = Vector3.Zero;
                    return false;
                }

                continue;
            }

            // Distances to the low and high face of this axis. From -3 in direction 1 with half
            // size 0.5 they are 2.5 and 3.5, entering through the low face with normal -1; a ray
            // going the other way swaps them and gets +1.
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > near)
            {
                near = t1;
                axisHit = i;
                sign = s;
            }

            far = MathF.Min(far, t2);
            // The ray leaves one face pair before it enters another, so it passes the box by.
            if (near > far)
            {
                t = 0f;
                normal = Vector3.Zero;
                return false;
            }
        }

        t = near;
        var local = axisHit switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
        normal = Vector3.Transform(local, rotation);
        return true;
    }

    /// <summary>
    /// Tests one end sphere and updates best and normal only for a nearer entry; a grazing ray
    /// counts as a hit.
    /// </summary>
    private static void Cap(Ray ray, Vector3 centre, float radius, ref float best, ref Vector3 normal)
    {
        var m = ray.Origin - centre;
        var b = Vector3.Dot(m, ray.Direction);
        var c = m.LengthSquared() - (radius * radius);
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return;
        }

        var hit = -b - MathF.Sqrt(disc);
        if (hit >= 0f && hit < best)
        {
            best = hit;
            normal = Vector3.Normalize(ray.GetPoint(hit) - centre);
        }
    }

    /// <summary>
    /// Clamps the projection to the segment; when A and B coincide it measures to A.
    /// </summary>
    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var k = len2 <= 0f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (ab * k));
    }

    private static HumanBone[] BuildMirror()
    {
        var table = new HumanBone[(int)HumanBone.LastBone];
        for (var i = 0; i < table.Length; i++)
        {
            var name = ((HumanBone)i).ToString();
            var other = HumanBones.MirrorName(name);
            // Pairs are found by bone name, so LeftHand maps to RightHand; a name without a
            // counterpart in the enum maps to itself.
            table[i] = other != name && Enum.TryParse<HumanBone>(other, out var found) ? found : (HumanBone)i;
        }

        return table;
    }

    /// <summary>
    /// Radii are in shoulder widths. Limbs are listed for the right side only, and mirror adds the
    /// left.
    /// </summary>
    private static List<HitZoneSpec> BuildDefaults() =>
    [
        Zone("Head", HitBodyPart.Head, HitZoneShape.HeadBox, HumanBone.Hips, HumanBone.Spine, 0.2f),
        Zone("Neck", HitBodyPart.Neck, HitZoneShape.Capsule, HumanBone.Neck, HumanBone.Head, 0.17f),
        Zone("Chest", HitBodyPart.Chest, HitZoneShape.Capsule, HumanBone.Chest, HumanBone.Neck, 0.4f, extendEnd: -0.4f),
        Zone("Stomach", HitBodyPart.Stomach, HitZoneShape.Capsule, HumanBone.Hips, HumanBone.Chest, 0.4f, extendStart: 0.1f, fitBelly: true),
        Zone("Upper Arm", HitBodyPart.UpperArm, HitZoneShape.Capsule, HumanBone.RightUpperArm, HumanBone.RightLowerArm, 0.16f, mirror: true),
        Zone("Forearm", HitBodyPart.Forearm, HitZoneShape.Capsule, HumanBone.RightLowerArm, HumanBone.RightHand, 0.13f, mirror: true),
        Zone("Hand", HitBodyPart.Hand, HitZoneShape.Capsule, HumanBone.RightHand, HumanBone.RightMiddleProximal, 0.12f, extendEnd: 0.8f, mirror: true),
        Zone("Thigh", HitBodyPart.Thigh, HitZoneShape.Capsule, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, 0.24f, mirror: true),
        Zone("Shin", HitBodyPart.Shin, HitZoneShape.Capsule, HumanBone.RightLowerLeg, HumanBone.RightFoot, 0.17f, mirror: true),
        Zone("Foot", HitBodyPart.Foot, HitZoneShape.Capsule, HumanBone.RightFoot, HumanBone.RightToes, 0.13f, extendStart: 0.15f, extendEnd: 0.3f, mirror: true),
    ];

    private static HitZoneSpec Zone(string name, HitBodyPart part, HitZoneShape shape, HumanBone from, HumanBone to, float radius, float extendStart = 0f, float extendEnd = 0f, bool mirror = false, bool fitBelly = false) =>
        new() { name = name, part = part, shape = shape, from = from, to = to, radius = radius, extendStart = extendStart, extendEnd = extendEnd, mirror = mirror, fitBelly = fitBelly };
}
