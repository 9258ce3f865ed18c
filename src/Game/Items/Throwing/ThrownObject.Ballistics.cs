using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Core.World;
using Game.Data;
using Game.CityEnvironment;

namespace Game.Items.Throwing;

/// <summary>The shared ballistics of throws: flight steps, the predicted arc and the launch solutions.</summary>
public sealed partial class ThrownObject
{
    /// <summary>The arc is predicted in steps of this many seconds.</summary>
    public const float ArcStep = 0.05f;

    /// <summary>Characters farther than this from a step's segment are not tested zone by zone.</summary>
    public const float CharacterReach = 2.5f;

    private const float MinSegment = 0.00001f;

    private static readonly RaycastHit[] SweepBuffer = new RaycastHit[16];
    private static readonly ServiceKey<MaskHolder> MaskSlot = new("ThrownObject.HitMask");

    /// <summary>The layers every throw test sees, worked out on first use.</summary>
    public static int HitMask => MaskSlot.GetOrCreate(static () => new MaskHolder(WeaponController.BuildHitMask())).Mask;

    /// <summary>
    /// One flight step of <paramref name="dt"/> seconds from <paramref name="position"/>: a creature, another character
    /// or a surface on the way ends it there (in that order of precedence), else water crossed on the way down; without
    /// a hit the thing moves on and gravity bends its velocity.
    /// </summary>
    public static bool Step(ref Vector3 position, ref Vector3 velocity, float dt, Transform? thrower, out ThrowHit hit)
    {
        var settings = ThrowSettings.Current;
        hit = default;
        var g = new Vector3(0f, -settings.gravity, 0f);
        var p = position;
        var next = p + (velocity * dt) + (g * (dt * dt * 0.5f));
        var segment = next - p;
        var length = segment.Length();
        if (length > MinSegment)
        {
            var direction = segment / length;
            var radius = settings.radius;
            var throwerRoot = thrower is not null && EngineObject.IsAlive(thrower) ? thrower.GetComponentInParent<RootCharacter>(true) : null;

            var surfaceDistance = float.PositiveInfinity;
            RaycastHit surface = default;
            var count = Physics.SphereCastNonAlloc(p, radius, direction, SweepBuffer, length, HitMask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
            {
                ref readonly var h = ref SweepBuffer[i];
                if (h.Distance < surfaceDistance && h.Collider is { } c && !IsThrowers(c, thrower, throwerRoot))
                {
                    surfaceDistance = h.Distance;
                    surface = h;
                }
            }

            var limit = float.IsPositiveInfinity(surfaceDistance) ? length : surfaceDistance;
            var ray = new Ray(p, direction);

            if (NearestTarget(ray, limit, radius) is { } target && target.Distance <= limit)
            {
                var point = ray.GetPoint(target.Distance);
                var normal = point - target.Target.ThrowHitPoint;
                hit = new ThrowHit
                {
                    point = point,
                    normal = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : -direction,
                    velocity = velocity,
                    collider = target.Target.ThrowCollider,
                };
                position = point;
                return true;
            }

            if (NearestCharacter(p, next, ray, limit, radius, throwerRoot) is { } zoneHit)
            {
                hit = new ThrowHit
                {
                    point = zoneHit.Hit.point,
                    normal = zoneHit.Hit.normal,
                    velocity = velocity,
                    collider = zoneHit.Character.mainCollider,
                    character = zoneHit.Character,
                    zone = zoneHit.Hit.entry,
                    zoneFlag = zoneHit.Hit.mirrored,
                };
                position = p + (direction * zoneHit.Hit.distance);
                return true;
            }

            if (!float.IsPositiveInfinity(surfaceDistance))
            {
                hit = new ThrowHit
                {
                    point = surface.Point,
                    normal = surface.Normal,
                    velocity = velocity,
                    collider = surface.Collider,
                    character = surface.Collider?.GetComponentInParent<RootCharacter>(true),
                };
                position = p + (direction * surfaceDistance);
                return true;
            }
        }

        if (next.Y < p.Y && WaterArea.TryGetWaterHeight(next, out var h2) && next.Y <= h2 && h2 < p.Y)
        {
            var t = MathX.Clamp01((p.Y - h2) / (p.Y - next.Y));
            var point = Vector3.Lerp(p, next, t);
            hit = new ThrowHit { point = point, normal = Vector3.UnitY, velocity = velocity, water = true };
            position = point;
            return true;
        }

        position = next;
        velocity += g * dt;
        return false;
    }

    /// <summary>
    /// The path from <paramref name="origin"/> in steps of <see cref="ArcStep"/> seconds until a hit or the longest
    /// flight: the origin first, then every step's end, the hit point last. False when nothing is hit.
    /// </summary>
    public static bool PredictArc(Vector3 origin, Vector3 velocity, List<Vector3> points, Transform? thrower, out ThrowHit hit)
    {
        var settings = ThrowSettings.Current;
        points.Clear();
        points.Add(origin);
        var p = origin;
        var v = velocity;
        // Counted in whole steps: summing 0.05 eighty times falls short of 4 and would add a step.
        var steps = (int)MathF.Ceiling((settings.maxFlightTime / ArcStep) - 0.0001f);
        for (var i = 0; i < steps; i++)
        {
            if (Step(ref p, ref v, ArcStep, thrower, out hit))
            {
                points.Add(hit.point);
                return true;
            }

            points.Add(p);
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// The launch velocity for an aim along <paramref name="aim"/>: the aim's heading turned a little toward the
    /// throwing hand, lifted most at middle pitches, never steeper than the steepest arc, at the launch speed.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 aim, Vector3 fallback)
    {
        var settings = ThrowSettings.Current;
        var heading = new Vector3(aim.X, 0f, aim.Z);
        if (heading.Length() < 0.0001f)
        {
            heading = new Vector3(fallback.X, 0f, fallback.Z);
            if (heading.Length() < 0.0001f)
            {
                heading = Vector3.UnitZ;
            }
        }

        heading = Vector3.Normalize(heading);
        heading = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, settings.rightBias * MathX.Deg2Rad));
        var horizontal = MathF.Sqrt((aim.X * aim.X) + (aim.Z * aim.Z));
        var pitch = MathF.Atan2(aim.Y, horizontal) * MathX.Rad2Deg;
        if (pitch > 0f)
        {
            var t = MathX.Clamp01(pitch / settings.maxArc);
            pitch += settings.midLift * MathF.Sin(MathF.PI * t);
        }

        pitch = MathF.Min(pitch, settings.maxArc) * MathX.Deg2Rad;
        return settings.speed * ((MathF.Cos(pitch) * heading) + (MathF.Sin(pitch) * Vector3.UnitY));
    }

    /// <summary>
    /// The low arc at the launch speed that passes through <paramref name="target"/>; false when it is straight above
    /// or below, out of reach, or would need a launch steeper than the steepest arc.
    /// </summary>
    public static bool SolveLaunch(Vector3 origin, Vector3 target, out Vector3 velocity)
    {
        var settings = ThrowSettings.Current;
        velocity = Vector3.Zero;
        var flat = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        var h = flat.Length();
        if (h < 0.01f)
        {
            return false;
        }

        var v = settings.speed;
        var g = settings.gravity;
        if (g < 0.0001f)
        {
            var to = target - origin;
            var d = to.Length();
            velocity = d <= 0.00001f ? Vector3.Zero : to / d * v;
            return true;
        }

        var dy = target.Y - origin.Y;
        var v2 = v * v;
        var discriminant = (v2 * v2) - (g * ((g * h * h) + (2f * dy * v2)));
        if (discriminant < 0f)
        {
            return false;
        }

        var pitch = MathF.Atan2(v2 - MathF.Sqrt(discriminant), g * h);
        if (pitch * MathX.Rad2Deg > settings.maxArc)
        {
            return false;
        }

        velocity = v * ((MathF.Cos(pitch) * (flat / h)) + (MathF.Sin(pitch) * Vector3.UnitY));
        return true;
    }

    private static bool IsThrowers(Collider c, Transform? thrower, RootCharacter? throwerRoot)
    {
        var t = c.Transform;
        if (thrower is not null && (ReferenceEquals(t, thrower) || t.IsChildOf(thrower)))
        {
            return true;
        }

        return throwerRoot is not null && ReferenceEquals(c.GetComponentInParent<RootCharacter>(true), throwerRoot);
    }

    /// <summary>
    /// How far along <paramref name="ray"/> (of unit direction) the first creature or other character a throw could hit
    /// lies, within <paramref name="limit"/>; the limit when there is none. Characters are met through their body
    /// zones, which no surface layer holds, so an aim ray that only sees surfaces would pass through them.
    /// </summary>
    public static float FirstTargetDistance(Ray ray, float limit, RootCharacter? self)
    {
        var nearest = limit;
        if (NearestTarget(ray, nearest, 0f) is { } target && target.Distance < nearest)
        {
            nearest = target.Distance;
        }

        if (NearestCharacter(ray.Origin, ray.GetPoint(nearest), ray, nearest, 0f, self) is { } zone && zone.Hit.distance < nearest)
        {
            nearest = zone.Hit.distance;
        }

        return nearest;
    }

    private static (IThrowTarget Target, float Distance)? NearestTarget(Ray ray, float limit, float radius)
    {
        var targets = ThrowTargets.All;
        (IThrowTarget, float)? best = null;
        var bestDistance = limit;
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (RaySphere(ray, target.ThrowHitPoint, target.ThrowHitRadius + radius, out var t) && t <= bestDistance)
            {
                bestDistance = t;
                best = (target, t);
            }
        }

        return best;
    }

    private static (RootCharacter Character, HitZoneHit Hit)? NearestCharacter(Vector3 p, Vector3 next, Ray ray, float limit, float radius, RootCharacter? thrower)
    {
        if (WorldManager.Instance?.Characters is not { } characters)
        {
            return null;
        }

        (RootCharacter, HitZoneHit)? best = null;
        var bestDistance = limit;
        for (var i = 0; i < characters.Count; i++)
        {
            var other = characters[i];
            if (other is null || ReferenceEquals(other, thrower) || !EngineObject.IsAlive(other) || other.Body is null)
            {
                continue;
            }

            if (DistanceSquaredToSegment(other.Transform.Position, p, next) > CharacterReach * CharacterReach)
            {
                continue;
            }

            if (HitZones.RaycastZones(other.Body, ray, bestDistance, radius, out var zh) && zh.distance <= bestDistance)
            {
                bestDistance = zh.distance;
                best = (other, zh);
            }
        }

        return best;
    }

    /// <summary>The nearest non-negative distance along the ray to a sphere, the ray starting inside counting as 0.</summary>
    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = ray.Origin - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        var b = Vector3.Dot(m, ray.Direction);
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    public static float DistanceSquaredToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? MathX.Clamp01(Vector3.Dot(point - a, ab) / lengthSquared) : 0f;
        return Vector3.DistanceSquared(point, a + (ab * t));
    }

    private sealed class MaskHolder(int mask)
    {
        public int Mask { get; } = mask;
    }
}
