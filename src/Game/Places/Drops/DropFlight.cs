using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Data;

namespace Game.Places.Drops;

/// <summary>
/// A dropped resource on its way from the hand to the ground, drawn on this game only: its picture flies a ballistic
/// arc in fixed steps of 1/60 s, so every game that flies it sees the same path, and the landing point is known
/// from the start. On the dropping player's game it asks for the networked unit at that point; the unit, when it
/// comes, is claimed by the flight and shown once the flight is down. Main thread.
/// </summary>
public sealed class DropFlight : Behaviour
{
    public const string ObjectName = "Dropped";
    public const float StepSeconds = 1f / 60f;
    public const float Gravity = 9.81f;

    /// <summary>The longest a flight flies before it lands where it is, seconds.</summary>
    public const float MaxFlight = 3f;

    /// <summary>How near a unit must lie to the landing point to belong to the flight, or to make it unneeded.</summary>
    public const float ClaimReach = 2.25f;

    /// <summary>How long a landed flight waits for its unit before it goes, seconds.</summary>
    public const float WaitLimit = 5f;

    /// <summary>The steps of <see cref="MaxFlight"/>, counted whole so the flight and its prediction end alike.</summary>
    public const int MaxSteps = 180;

    public const float SpinPerSecond = 240f;

    /// <summary>How high above the ground a landed picture hangs, metres.</summary>
    public const float PictureHeight = 0.25f;

    private static readonly ServiceKey<List<DropFlight>> LiveKey = new("live drop flights");

    [ThreadStatic]
    private static RaycastHit[]? hitBuffer;

    private ResourceData_v2? resource;
    private Transform? ignore;
    private Transform? picture;
    private Transform? waitRing;
    private Vector3 position;
    private Vector3 velocity;
    private Vector3 landing;
    private int flightSteps;
    private float accumulator;
    private float spin;
    private float wait = -1f;
    private DropResource? claimed;

    /// <summary>The flights now in the air or waiting on the ground, of this host.</summary>
    public static List<DropFlight> Live => LiveKey.GetOrCreate(() => new List<DropFlight>(4));

    /// <summary>The layers a flight lands on.</summary>
    public static int LandingLayers { get; set; } = Physics.DefaultRaycastLayers;

    public ResourceData_v2? Resource => resource;

    /// <summary>Where the flight comes down, known from its start.</summary>
    public Vector3 Landing => landing;

    /// <summary>Where the picture is now.</summary>
    public Vector3 Position => position;

    /// <summary>Seconds waited on the ground; −1 while still flying.</summary>
    public float WaitTime => wait;

    public bool Landed => wait >= 0f;

    /// <summary>The unit this flight stands for, once it came.</summary>
    public DropResource? Claimed => claimed;

    /// <summary>The wait ring's object, shown while a landed flight waits; null before.</summary>
    public Transform? WaitRing => waitRing;

    /// <summary>
    /// Starts a flight of <paramref name="kind"/> from <paramref name="from"/>. With <paramref name="character"/>,
    /// this is the dropping player's game: the unit leaves the backpack and the networked unit is asked for at the
    /// landing point. Null for a missing resource or a start that is not a number.
    /// </summary>
    public static DropFlight? Spawn(ResourceData_v2? kind, Vector3 from, Vector3 velocity, Transform? ignore, RootCharacter? character)
    {
        if (kind is null || !Finite(from) || !Finite(velocity))
        {
            return null;
        }

        var go = new GameObject(ObjectName);
        go.Transform.Position = from;
        var flight = go.AddComponent<DropFlight>();
        flight.resource = kind;
        flight.ignore = ignore;
        flight.position = from;
        flight.velocity = velocity;
        flight.spin = (float)((Random.Shared.NextDouble() * 40.0) - 20.0);
        flight.picture = Picture(go.Transform, kind);
        flight.landing = PredictLanding(from, velocity, ignore);
        Live.Add(flight);
        if (character is not null)
        {
            var stamp = default(InteractionStamp);
            character.DropResource(kind, ref stamp, flight.landing);
        }

        return flight;
    }

    /// <summary>
    /// A new unit looks for its flight: the nearest flight of the same resource without a unit, landing within
    /// <see cref="ClaimReach"/>, takes it. 1 when a flight in the air took it, 2 when a waiting flight took it (that
    /// flight ends and the unit shows at once), 0 when no flight did.
    /// </summary>
    public static int Claim(DropResource drop)
    {
        ArgumentNullException.ThrowIfNull(drop);
        var kind = drop.Resource;
        var at = drop.Transform.Position;
        DropFlight? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var flight in Live)
        {
            if (flight.claimed is not null || !ReferenceEquals(flight.resource, kind) || !EngineObject.IsAlive(flight))
            {
                continue;
            }

            var d = Vector3.Distance(flight.landing, at);
            if (d <= ClaimReach && d < bestDistance)
            {
                best = flight;
                bestDistance = d;
            }
        }

        if (best is null)
        {
            return 0;
        }

        best.claimed = drop;
        if (best.Landed)
        {
            best.End();
            return 2;
        }

        return 1;
    }

    /// <summary>The unit of the shared dropped-resource template, or null.</summary>
    public static DropResource? GetTemplate() =>
        ShareResource.IfPresent?.dropItemSource is { } template && EngineObject.IsAlive(template) ? template.GetComponent<DropResource>() : null;

    /// <summary>
    /// One fixed step of the arc: true with the hit point when the step meets the ground (anything but a character's
    /// body and what lies under <paramref name="ignore"/>), else the position moves on.
    /// </summary>
    public static bool Step(ref Vector3 position, ref Vector3 velocity, Transform? ignore, out Vector3 hit)
    {
        var next = position + (velocity * StepSeconds) + (new Vector3(0, -1, 0) * (0.5f * Gravity * StepSeconds * StepSeconds));
        velocity += new Vector3(0, -Gravity * StepSeconds, 0);
        var along = next - position;
        var length = along.Length();
        hit = default;
        if (length > 0f)
        {
            var buffer = hitBuffer ??= new RaycastHit[8];
            var count = Physics.RaycastNonAlloc(position, along / length, buffer, length, LandingLayers, QueryTriggerInteraction.Ignore);
            var best = float.PositiveInfinity;
            for (var i = 0; i < count; i++)
            {
                var h = buffer[i];
                buffer[i] = default;
                if (h.Collider is null || h.Rigidbody?.GetComponent<RootCharacter>() is not null || (ignore is not null && h.Collider.Transform.IsChildOf(ignore)))
                {
                    continue;
                }

                var d = Vector3.DistanceSquared(position, h.Point);
                if (d < best)
                {
                    best = d;
                    hit = h.Point;
                }
            }

            if (best < float.PositiveInfinity)
            {
                return true;
            }
        }

        position = next;
        return false;
    }

    /// <summary>Where a flight from <paramref name="from"/> comes down: its first hit, or where it is after 3 s.</summary>
    public static Vector3 PredictLanding(Vector3 from, Vector3 velocity, Transform? ignore)
    {
        var p = from;
        var v = velocity;
        for (var i = 0; i < MaxSteps; i++)
        {
            if (Step(ref p, ref v, ignore, out var hit))
            {
                return hit;
            }
        }

        return p;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Landed)
        {
            wait += dt;
            if (wait > WaitLimit)
            {
                End();
            }

            return;
        }

        accumulator += dt;
        spin += SpinPerSecond * dt;
        while (accumulator >= StepSeconds)
        {
            accumulator -= StepSeconds;
            flightSteps++;
            if (Step(ref position, ref velocity, ignore, out _) || flightSteps >= MaxSteps)
            {
                Land();
                return;
            }
        }

        Transform.Position = position + (velocity * accumulator);
    }

    protected override void LateUpdate()
    {
        if (picture is null || Camera.Main is not { } camera)
        {
            return;
        }

        var face = MathX.LookRotation(camera.Transform.Forward, camera.Transform.Up);
        picture.Rotation = face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (Landed ? 0f : spin) * (MathF.PI / 180f));
        if (waitRing is not null)
        {
            waitRing.Rotation = face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -360f * wait * (MathF.PI / 180f));
        }
    }

    protected override void OnDestroy()
    {
        LiveKey.Value?.Remove(this);
        if (claimed is { } drop && EngineObject.IsAlive(drop))
        {
            drop.Show();
        }
    }

    private void Land()
    {
        position = landing;
        Transform.Position = landing;
        if (picture is not null)
        {
            picture.LocalPosition = new Vector3(0, PictureHeight, 0);
        }

        // Where the same resource already lies, the unit is there to see: nothing to wait for.
        foreach (var lying in GameObject.FindObjectsOfType<DropResource>())
        {
            if (!ReferenceEquals(lying, claimed) && lying.Resource is { } kind && ReferenceEquals(kind, resource) && !lying.Taken
                && Vector3.Distance(lying.Transform.Position, landing) <= ClaimReach)
            {
                End();
                return;
            }
        }

        wait = 0f;
        if (claimed is not null)
        {
            End();
            return;
        }

        waitRing = Ring(Transform, PictureHeight);
    }

    private void End()
    {
        LiveKey.Value?.Remove(this);
        GameObject.Destroy(GameObject);
    }

    private static Transform Picture(Transform parent, ResourceData_v2 kind)
    {
        var go = new GameObject("picture");
        go.Transform.SetParent(parent, false);
        var scale = GetTemplate()?.IconScale ?? 0.4f;
        go.Transform.LocalScale = new Vector3(scale);
        if (kind.icon is { } icon)
        {
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = icon;
            sprite.Facing = SpriteFacing.Fixed;
            sprite.Size = Vector2.One;
        }
        else
        {
            go.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Sphere(0.4f, 8, 12);
        }

        return go.Transform;
    }

    // The waiting ring: a circle of beads around the picture, scaled to the picture's size, turning once a second.
    private static Transform Ring(Transform parent, float height)
    {
        var ring = new GameObject("wait ring");
        ring.Transform.SetParent(parent, false);
        ring.Transform.LocalPosition = new Vector3(0, height, 0);
        var radius = 1.9f * 0.5f * (GetTemplate()?.IconScale ?? 0.4f);
        var bead = MeshBuilder.Sphere(MathF.Max(0.0001f, radius * 0.12f), 4, 6);
        var material = new Material(new Color(1f, 1f, 1f, 0.9f), "Wait ring");
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            var part = new GameObject("bead");
            part.Transform.SetParent(ring.Transform, false);
            part.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = bead;
            renderer.Material = material;
        }

        return ring.Transform;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
