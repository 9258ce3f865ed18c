using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;
using Game.Character.Animation;
using Game.Core.World;
using Game.Data;
using Game.Effects;
using Game.Ui.Hud.Weapons;

namespace Game.Items.Throwing;

/// <summary>
/// A resource in flight after a throw: its icon as a spinning billboard with a trail, moved in fixed steps of 1/60 s
/// so that every client flies the same path whatever its frame rate, and ended by its first hit or by the longest
/// flight. Every client plays the landing and the knock; only the client whose own character was hit shakes, dazes
/// and reports the damage. Main thread.
/// </summary>
public sealed partial class ThrownObject : Behaviour
{
    /// <summary>Seconds of one flight step.</summary>
    public const float FlightStep = 1f / 60f;

    /// <summary>The damage reason reported for a throw; the resource's name follows it.</summary>
    public const string HitReason = "throw_hit>";

    public const string ReportDamageRequest = "ReportDamage";

    /// <summary>The state the hit character's body plays, on its layer.</summary>
    public const string DamageState = "damage";
    public const int DamageLayer = 2;

    private ResourceData_v2? resource;
    private ThrowableProfile profile = new();
    private Transform? thrower;
    private Transform? picture;
    private TrailRenderer? trail;
    private SpriteRenderer? sprite;
    private Color trailColor;
    private bool trailColored;
    private float fadeLeft;
    private Vector3 position;
    private Vector3 velocity;
    private float flightTime;
    private float accumulator;
    private float spinAngle;
    private bool ended;

    private static readonly ServiceKey<Listeners> ListenerSlot = new("ThrownObject.Listeners");
    private static readonly ServiceKey<Stack<ThrownObject>> PoolSlot = new("ThrownObject.Pool");

    /// <summary>Raised on every hit a thrown object plays on this host, after its effects.</summary>
    public static event Action<ThrowHit, ResourceData_v2?>? AnyHit
    {
        add => ListenerSlot.GetOrCreate(static () => new Listeners()).hit += value;
        remove => ListenerSlot.GetOrCreate(static () => new Listeners()).hit -= value;
    }

    /// <summary>Raised with the amount and reason of each damage report this client sends for a throw hit.</summary>
    public static event Action<int, string>? DamageReported
    {
        add => ListenerSlot.GetOrCreate(static () => new Listeners()).reported += value;
        remove => ListenerSlot.GetOrCreate(static () => new Listeners()).reported -= value;
    }

    public ResourceData_v2? Resource => resource;
    public Vector3 Position => position;
    public Vector3 Velocity => velocity;
    public float FlightTime => flightTime;
    public Transform? Thrower => thrower;
    public Transform? Picture => picture;
    public TrailRenderer? Trail => trail;
    public float SpinAngle => spinAngle;

    /// <summary>The flight is over (a hit or the longest flight); the object goes at the end of the frame.</summary>
    public bool Ended => ended;

    /// <summary>
    /// Launches <paramref name="resource"/> from <paramref name="at"/> with <paramref name="launch"/>: an idle object
    /// from this host's pool when there is one, else a new one. A thrown thing lives a second or two and a busy street
    /// throws all the time, so its objects are kept for the next throw instead of made and destroyed each time.
    /// </summary>
    public static ThrownObject Create(ResourceData_v2? resource, Vector3 at, Vector3 launch, Transform? thrower)
    {
        var idle = Pool();
        ThrownObject? thrown = null;
        while (thrown is null && idle.Count > 0)
        {
            var candidate = idle.Pop();
            thrown = EngineObject.IsAlive(candidate) ? candidate : null;
        }

        if (thrown is null)
        {
            var go = new GameObject("Thrown");
            thrown = go.AddComponent<ThrownObject>();
            var pictureObject = new GameObject("picture");
            pictureObject.Transform.SetParent(go.Transform, false);
            thrown.sprite = pictureObject.AddComponent<SpriteRenderer>();
            thrown.sprite.Facing = SpriteFacing.Fixed;
            thrown.picture = pictureObject.Transform;
        }

        thrown.Launch(resource, at, launch, thrower);
        return thrown;
    }

    /// <summary>Idle objects of this host's pool.</summary>
    public static int IdleCount => Pool().Count;

    private void Launch(ResourceData_v2? resource, Vector3 at, Vector3 launch, Transform? thrower)
    {
        var profile = ThrowSettings.Current.profile;
        this.resource = resource;
        this.profile = profile;
        this.thrower = thrower;
        position = at;
        velocity = launch;
        flightTime = 0f;
        accumulator = 0f;
        fadeLeft = 0f;
        ended = false;
        spinAngle = System.Random.Shared.NextSingle() * 360f;
        Transform.Position = at;
        Enabled = true;

        sprite!.Sprite = resource?.icon;
        var size = resource?.icon is { } icon ? MathF.Max(icon.Size.X, icon.Size.Y) : 1f;
        picture!.LocalScale = new Vector3(profile.size / MathF.Max(0.0001f, size));
        picture.GameObject.SetActive(true);

        if (profile.trailMaterial is { } material)
        {
            if (trail is null || !EngineObject.IsAlive(trail))
            {
                var trailObject = new GameObject("trail");
                trailObject.Transform.SetParent(Transform, false);
                trail = trailObject.AddComponent<TrailRenderer>();
                trail.MinVertexDistance = 0.05f;
                trail.WidthCurve = Curve.Linear(1f, 0f);
                trailColored = false;
            }

            trail.Material = material;
            trail.Time = profile.trailTime;
            trail.WidthMultiplier = profile.trailWidth;
            var c = profile.trailColor;
            if (!trailColored || trailColor != c)
            {
                trailColored = true;
                trailColor = c;
                trail.ColorGradient = Gradient.FromTo(c, new Color(c.R, c.G, c.B, 0f));
            }

            trail.Clear();
            trail.Emitting = true;
            trail.GameObject.SetActive(true);
        }
        else if (trail is not null && EngineObject.IsAlive(trail))
        {
            trail.Clear();
            trail.GameObject.SetActive(false);
        }

        GameObject.SetActive(true);
    }

    /// <summary>Every frame: the flight, or after a hit the streak fading behind it until the object goes idle.</summary>
    protected override void Update()
    {
        if (!ended)
        {
            Fly(Time.DeltaTime);
            return;
        }

        fadeLeft -= Time.DeltaTime;
        if (fadeLeft <= 0f || trail is null || trail.PositionCount == 0)
        {
            Retire();
        }
    }

    /// <summary>One frame of flight: whole steps first, then the object drawn where it is between two steps.</summary>
    public void Fly(float frameTime)
    {
        if (IsDestroyed || ended)
        {
            return;
        }

        accumulator += frameTime;
        var maxFlight = ThrowSettings.Current.maxFlightTime;
        while (accumulator >= FlightStep)
        {
            accumulator -= FlightStep;
            flightTime += FlightStep;
            if (flightTime > maxFlight)
            {
                ended = true;
                Retire();
                return;
            }

            if (Step(ref position, ref velocity, FlightStep, thrower, out var hit))
            {
                Hit(hit);
                return;
            }
        }

        Transform.Position = position + (velocity * accumulator);
        spinAngle = (spinAngle + (profile.spin * frameTime)) % 360f;
    }

    protected override void LateUpdate()
    {
        if (picture is null || CameraSystem.GetNearCamera() is not { } cam || !EngineObject.IsAlive(cam))
        {
            return;
        }

        var view = cam.Transform;
        var facing = MathX.LookRotation(view.Forward, view.Up);
        picture.Rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spinAngle * MathX.Deg2Rad);
    }

    private void Hit(in ThrowHit hit)
    {
        ended = true;
        Transform.Position = hit.point;
        var fading = false;
        if (trail is not null && EngineObject.IsAlive(trail) && trail.GameObject.ActiveSelf)
        {
            // The streak outlives the thing: its laid points fade where they are, and then the object goes idle.
            trail.Emitting = false;
            fadeLeft = profile.trailTime + 0.1f;
            fading = trail.PositionCount > 0;
        }

        picture?.GameObject.SetActive(false);

        profile.PlayImpact(hit, resource);
        var local = WorldManager.Instance?.LocalCharacter;
        var throwerRoot = thrower is not null && EngineObject.IsAlive(thrower) ? thrower.GetComponentInParent<RootCharacter>(true) : null;
        var byLocal = local is not null && ReferenceEquals(throwerRoot, local);
        if (hit.character is { } character && EngineObject.IsAlive(character))
        {
            if (byLocal)
            {
                HitMarker.Show(hit.zone?.part == HitBodyPart.Head ? HitMarkerKind.Head : HitMarkerKind.Hit);
            }

            ApplyThrowHit(hit, resource, profile);
        }
        else if (hit.collider is { } c && !hit.water && byLocal)
        {
            OnHitCreature(hit, c, throwerRoot, profile);
        }

        ListenerSlot.Get(EngineHost.Current)?.hit?.Invoke(hit, resource);
        if (!fading)
        {
            Retire();
        }
    }

    /// <summary>Out of the scene and into the pool, for the next throw to take.</summary>
    private void Retire()
    {
        if (IsDestroyed || !GameObject.ActiveSelf)
        {
            return;
        }

        trail?.Clear();
        GameObject.SetActive(false);
        Pool().Push(this);
    }

    private static Stack<ThrownObject> Pool() => PoolSlot.GetOrCreate(static () => new Stack<ThrownObject>());

    /// <summary>The knock scale of a hit at that velocity: its speed over the launch speed, within 0.5..1.5.</summary>
    public static float HitScale(Vector3 hitVelocity) =>
        Math.Clamp(hitVelocity.Length() / MathF.Max(1f, ThrowSettings.Current.speed), 0.5f, 1.5f);

    /// <summary>
    /// The damage reported for a hit of <paramref name="resource"/> on <paramref name="zone"/>: its hit energy times the
    /// body part's factor, rounded half to even and at least 1; 0 when the resource does no damage.
    /// </summary>
    public static int HitDamage(ResourceData_v2? resource, HitZoneSpec? zone)
    {
        var damage = resource?.throwHitEnergy ?? 0;
        if (damage <= 0)
        {
            return 0;
        }

        if (zone is not null)
        {
            var scaled = MathF.Round(damage * HitDamageSettings.GetMultiplier(zone.part), MidpointRounding.ToEven);
            damage = Math.Max(1, float.IsFinite(scaled) ? (int)scaled : 1);
        }

        return damage;
    }

    /// <summary>
    /// A throw hit a character: on every client its body is knocked along the throw and plays its damage reaction; on
    /// the client of that character alone the camera shakes, a head hit dazes, and the damage goes to the server.
    /// </summary>
    public static void ApplyThrowHit(in ThrowHit hit, ResourceData_v2? resource, ThrowableProfile? profile = null)
    {
        if (hit.character is not { } character || !EngineObject.IsAlive(character))
        {
            return;
        }

        profile ??= ThrowSettings.Current.profile;
        var flat = new Vector3(hit.velocity.X, 0f, hit.velocity.Z);
        var dir = flat.LengthSquared() > 0.0001f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var k = HitScale(hit.velocity);
        var dynamic = character.Body?.DynamicAnimator as DynamicCharacterAnimator ?? character.GameObject.GetComponentInChildren<DynamicCharacterAnimator>(true);
        dynamic?.Knock(dir * profile.hitPush * k);
        character.Body?.CrossFade(DamageState, 0.2f, DamageLayer);

        if (WorldManager.Instance?.LocalCharacter is not { } local || !ReferenceEquals(local, character))
        {
            return;
        }

        CameraShake.ShakeFromExplosion(hit.point, k * profile.hitShake);
        if (hit.zone?.part == HitBodyPart.Head && profile.headDaze > 0f)
        {
            var weight = MathX.Clamp01(k);
            CameraMotionPlayer.Play(CameraMotionPlayer.DefaultStyle, profile.headDaze, weight);
            ScreenEdge.Flash(ScreenEdgeStyle.Daze, profile.headDaze, weight);
        }

        var damage = HitDamage(resource, hit.zone);
        if (damage > 0)
        {
            var reason = HitReason + (resource?.name ?? string.Empty);
            ListenerSlot.Get(EngineHost.Current)?.reported?.Invoke(damage, reason);
            Zyvel.Core.ServerHandler.Current?.Request<JsonElement>(ReportDamageRequest, null, damage, reason);
        }
    }

    private static void OnHitCreature(in ThrowHit hit, Engine.Physics.Collider collider, RootCharacter? thrower, ThrowableProfile profile)
    {
        var targets = ThrowTargets.All;
        for (var i = 0; i < targets.Count; i++)
        {
            if (ReferenceEquals(targets[i].ThrowCollider, collider))
            {
                targets[i].TakeThrowHit(thrower?.GameObject, hit.point, hit.normal, profile.creatureDamage);
                return;
            }
        }
    }

    private sealed class Listeners
    {
        public Action<ThrowHit, ResourceData_v2?>? hit;
        public Action<int, string>? reported;
    }
}
