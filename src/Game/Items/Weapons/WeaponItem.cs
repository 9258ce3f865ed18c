/*
 * Presents a held weapon: callers report aim, shots, reloads and holstering through the public
 * methods, which set animator parameters, play sounds and start the visual effects. Update only
 * times out the tracer and muzzle flash. LateUpdate poses everything else, in a fixed order: sway
 * and bob, the first-person placement of aimSpace, the magazine, and finally the arms through
 * ArmIKRig, which use the results of the earlier steps. The public weight fields, such as
 * leftToPouch and magazineInHand, are read each frame to blend those poses and are not written
 * here.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Character.Items;
using Game.Core;
using Game.Data;

namespace Game.Items.Weapons;

/// <summary>
/// A weapon in a character's hands: it drives the weapon's own animator, the arms, the magazine, sway and bob, the
/// first-person pose and the shot effects (sound, muzzle flash, tracer, impact). Main thread.
/// </summary>
public sealed class WeaponItem : CharacterEquippableItem
{
    /// <summary>Where the weapon models live when a weapon record names none.</summary>
    public const string TemplateFolder = "CharacterEquippableItem/Weapon/";

    public const string AimParam = "aim";
    public const string FireTrigger = "fire";
    public const string ReloadTrigger = "reload";
    public const string ReloadSpeedParam = "reloadSpeed";
    /// <summary>
    /// The trigger and the state below share the same text but are used differently: Holster sets
    /// the trigger, IsHolsterFinished looks for the state.
    /// </summary>
    public const string HolsterTrigger = "holster";
    public const string EquipState = "equip";
    public const string HolsterState = "holster";

    /// <summary>An item whose animator never reaches the holster state is gone this long after being told to holster.</summary>
    public const float HolsterDeadline = 1.5f;

    public static readonly Vector3 DroppedMagazineSize = new(0.016f, 0.085f, 0.03f);
    public const float DroppedMagazineMass = 0.2f;

    /// <summary>
    /// The frame in which elbow hints, sway and bob are expressed; StepFirstPerson moves it to the
    /// camera. StepArms uses the item's own transform when it is null.
    /// </summary>
    public Transform? aimSpace;
    public Transform? grip;
    public Transform? leftHand;
    public Transform? muzzle;
    public Animator? weaponAnimator;
    public AudioSource? audioSource;

    /// <summary>The flash shown on each shot (a lit part, shown for the tracer's time).</summary>
    public ItemMeshPart? muzzleFlash;

    /// <summary>The two-point line from the muzzle to the hit; made when the item starts.</summary>
    public LineRenderer? tracer;

    public GameObject? impactPrefab;
    public float tracerTime = 0.05f;
    public float tracerWidth = 0.02f;
    public Color tracerColor = new(1f, 0.9f, 0.55f, 0.9f);
    /// <summary>
    /// Beyond this distance from the main camera the arms are not solved and no magazine is
    /// dropped.
    /// </summary>
    public float lodDistance = 40f;
    public float maxAimYaw = 40f;
    public float maxAimPitch = 60f;
    public Transform? magazine;
    public Transform? magazineWell;
    public Transform? leftHandPouch;
    public Transform? leftHandInsert;
    /// <summary>
    /// How far below the well the magazine sits at a seat of 0; at a seat of 0.5 it hangs 0.045
    /// down.
    /// </summary>
    public float magazineTravel = 0.09f;
    public float droppedMagazineLife = 3f;
    public float swayAmount = 0.025f;
    public float swayMax = 0.04f;
    public float swaySmoothTime = 0.09f;
    public float bobAmount = 0.012f;
    public float bobSpeed = 9f;
    public Vector3 fpsHipOffset = new(0.15f, -0.11f, -0.05f);
    public Vector3 fpsAdsOffset = new(-0.03f, -0.09f, -0.08f);
    /// <summary>
    /// Blend per second: at 4 the change between third and first person takes a quarter of a
    /// second.
    /// </summary>
    public float fpsBlendSpeed = 4f;
    public float rightHandWeight;
    public float leftHandWeight;
    public float spineAimWeight;
    /// <summary>
    /// At 0 the right hand goes to the grip, at 1 to the right upper leg; the elbow hint blends
    /// along with it.
    /// </summary>
    public float holsterReach;
    public float leftToPouch;
    public float leftToInsert;
    public float magazineSeat = 1f;
    public float magazineInHand;
    public float magazineVisible = 1f;
    public float aimPivotHeight;
    public float leftHandReleaseSpeed = 4f;
    public Vector3 rightElbowHint = new(0.4f, -0.45f, -0.1f);
    public Vector3 leftElbowHint = new(-0.4f, -0.45f, -0.1f);
    public Vector3 holsterElbowHint = new(0.12f, -0.3f, -0.5f);

    private static readonly int AimHash = Animator.StringToHash(AimParam);
    private static readonly int FireHash = Animator.StringToHash(FireTrigger);
    private static readonly int ReloadHash = Animator.StringToHash(ReloadTrigger);
    private static readonly int ReloadSpeedHash = Animator.StringToHash(ReloadSpeedParam);
    private static readonly int HolsterHash = Animator.StringToHash(HolsterTrigger);

    private readonly ArmIKRig arms = new();
    private Vector3 aimPoint;
    /// <summary>
    /// Tells a real aim point from the default zero vector; once set it stays true.
    /// </summary>
    private bool hasAimPoint;
    private ItemMeshPart? magazineRenderer;
    /// <summary>
    /// The magazine's place and turn in the frame of leftHandInsert, captured once by StepMagazine.
    /// </summary>
    private Vector3 magazineOffset;
    private Quaternion magazineTurn = Quaternion.Identity;
    private bool magazineCaptured;
    private float aimWeight;
    private float sightsBlend;
    private Vector3 sway;
    private Vector3 swayVelocity;
    private Vector3 bob;
    private float bobPhase;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool hasLast;
    private float fpsBlend;
    private float leftRelease;
    /// <summary>
    /// Infinite until Holster is called, so the deadline cannot end a holster that was not asked
    /// for.
    /// </summary>
    private float holsterDeadline = float.PositiveInfinity;
    private float tracerTimer;
    /// <summary>
    /// Set by a shot and cleared in LateUpdate; while it is set, Update does not run the tracer's
    /// time down.
    /// </summary>
    private bool shotUndrawn;
    private GameObject? impactInstance;
    private ImpactPuff? impact;
    private CameraSystem? cameraSystem;
    private bool lastFirstPerson;

    public WeaponData? Data { get; set; }

    /// <summary>Game time in seconds; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    public Vector3 AimPoint
    {
        get => aimPoint;
        set
        {
            aimPoint = value;
            hasAimPoint = true;
        }
    }

    public bool HasAimPoint => hasAimPoint;
    public float AimWeight => aimWeight;
    public float SightsBlend => sightsBlend;

    /// <summary>Told to holster.</summary>
    public bool IsPuttingAway { get; private set; }

    public float TracerTimer => tracerTimer;
    public ImpactPuff? Impact => impact;
    public ArmIKRig Arms => arms;

    /// <summary>The sound the latest call asked for (fire, reload or empty); tests read it.</summary>
    public SfxData? LastSfx { get; private set; }

    protected override void Start()
    {
        base.Start();
        // Only a missing tracer is built here; one assigned beforehand keeps its own width and
        // colour.
        if (tracer is null && muzzle is not null)
        {
            tracer = GameObject.AddComponent<LineRenderer>();
            tracer.PositionCount = 2;
            tracer.UseWorldSpace = true;
            tracer.WidthMultiplier = tracerWidth;
            tracer.ColorGradient = Gradient.Constant(tracerColor);
        }

        if (tracer is not null)
        {
            tracer.Enabled = false;
        }

        // One impact object serves every shot of this item: PlayShotEffects moves it and starts it
        // again. It is stopped here so that nothing shows before the first hit.
        if (impactPrefab is not null && impactInstance is null)
        {
            impactInstance = GameObject.Instantiate(impactPrefab);
            impact = impactInstance.GetComponent<ImpactPuff>();
            impact?.Stop();
        }

        if (magazine is not null)
        {
            magazineRenderer = magazine.GetComponent<ItemMeshPart>();
        }

        // Taken only here; StepFirstPerson does nothing while it is null.
        cameraSystem = CameraSystem.Instance;
        lastFirstPerson = Game.Core.SettingsManager.FirstPerson;
        // Binds the arms now if the character's animator is there; otherwise StepArms tries again
        // when it needs them.
        OnCameraModeChanged();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // A shot that came in before this frame's update has not been drawn yet; at a frame time longer than the
        // tracer's life it would otherwise be hidden again before it is ever seen.
        if (tracerTimer > 0f && !shotUndrawn)
        {
            // One timer hides both the tracer and the flash. With a life of 0.05 and frames of
            // 0.02 it goes 0.03, 0.01, -0.01, so both go dark on the third counted update.
            tracerTimer -= dt;
            if (tracerTimer <= 0f)
            {
                if (tracer is not null)
                {
                    tracer.Enabled = false;
                }

                if (muzzleFlash is not null)
                {
                    muzzleFlash.Shown = false;
                }
            }
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // The frame drawn after this shows the shot, so from the next update on its time runs.
        shotUndrawn = false;
        // A change of view mode (first person or not) gives the arms a new pose to bind to.
        if (Game.Core.SettingsManager.FirstPerson != lastFirstPerson)
        {
            lastFirstPerson = !lastFirstPerson;
            OnCameraModeChanged();
        }

        var dt = Time.DeltaTime;
        // The order matters: StepArms adds this frame's sway and bob to the right hand's target
        // and converts the elbow hints through aimSpace, which StepFirstPerson may just have
        // moved.
        StepSwayAndBob(dt);
        StepFirstPerson(dt);
        StepMagazine();
        StepArms(dt);
    }

    protected override void OnDestroy()
    {
        arms.Dispose();
        // The impact object was instantiated without a parent, so it is destroyed explicitly along
        // with the item.
        if (impactInstance is not null && EngineObject.IsAlive(impactInstance))
        {
            GameObject.Destroy(impactInstance);
        }

        cameraSystem = null;

        base.OnDestroy();
    }

    /// <summary>A weapon is held at the grip, not lifted by the body's hold offset.</summary>
    public override Vector3 GetHoldOffset() => Vector3.Zero;

    /// <summary>
    /// Both weights are clamped to 0..1. The animator receives only the aim weight; the sights
    /// weight steadies sway and bob and picks the first-person offset.
    /// </summary>
    public void SetAim(float aim, float sights, Vector3 point)
    {
        AimPoint = point;
        aimWeight = MathX.Clamp01(aim);
        sightsBlend = MathX.Clamp01(sights);
        if (LiveAnimator() is { } a)
        {
            a.SetFloat(AimHash, aimWeight);
        }
    }

    /// <summary>
    /// Starts the put-away; IsHolsterFinished then reports the end. IsPuttingAway stays true from
    /// here on, and a second call moves the deadline back.
    /// </summary>
    public void Holster()
    {
        IsPuttingAway = true;
        holsterDeadline = Clock() + HolsterDeadline;
        LiveAnimator()?.SetTrigger(HolsterHash);
    }

    /// <summary>Done without a running animator, at the deadline, or at the end of the holster state.</summary>
    public bool IsHolsterFinished()
    {
        // With the clock at 10 when Holster was called, this is true from 11.5 at the latest.
        // Without a live animator it is true even if Holster was never called, so check
        // IsPuttingAway as well.
        if (LiveAnimator() is not { } a || Clock() >= holsterDeadline)
        {
            return true;
        }

        // The state name must match as well as the time, since the previous state may already have
        // played past 1 before the transition starts.
        var state = a.GetCurrentAnimatorStateInfo(0);
        return state.IsName(HolsterState) && state.NormalizedTime >= 1f;
    }

    /// <summary>
    /// False without a live animator, so waiting for the equip state to end cannot hang on a
    /// disabled weapon.
    /// </summary>
    public bool IsInEquipState() => LiveAnimator() is { } a && a.GetCurrentAnimatorStateInfo(0).IsName(EquipState);

    /// <summary>Raised by each reload the item plays, the owner's or a copy's.</summary>
    public event Action? ReloadStarted;

    public void Reload(float reloadTime)
    {
        // Raised before the animator check, so listeners hear of the reload even when no animation
        // can play.
        ReloadStarted?.Invoke();
        if (LiveAnimator() is { } a)
        {
            // The speed is the reciprocal of the reload time: 2 seconds gives 0.5. The floor of
            // 0.1 avoids a division by zero and caps the speed at 10.
            a.SetFloat(ReloadSpeedHash, 1f / MathF.Max(0.1f, reloadTime));
            a.SetTrigger(ReloadHash);
        }

        // Without a magazine animation the reload is still heard.
        if (magazine is null)
        {
            // With a magazine present, MagazineIn plays this same sound at its animation event, so
            // playing it here too would double it.
            PlaySfx(Data?.reloadSfx);
        }
    }

    /// <summary>
    /// Shows one shot that ended at the given point. The tracer is drawn whether or not there is an
    /// impact; withImpact decides only about the puff.
    /// </summary>
    public void PlayShotEffects(Vector3 point, Vector3 normal, bool withImpact)
    {
        LiveAnimator()?.SetTrigger(FireHash);
        PlaySfx(Data?.fireSfx);
        if (muzzleFlash is not null)
        {
            muzzleFlash.Shown = true;
            // A random roll about the flash's own Z axis keeps successive shots from looking
            // identical.
            muzzleFlash.Transform.LocalRotation = MathX.Euler(0f, 0f, System.Random.Shared.NextSingle() * 360f);
        }

        if (tracer is not null)
        {
            // Both ends are set once per shot, so the line does not follow the muzzle while it is
            // visible.
            tracer.SetPosition(0, MuzzlePosition());
            tracer.SetPosition(1, point);
            tracer.Enabled = true;
        }

        // A shot fired while the last tracer is still visible restarts the time rather than adding
        // to it.
        tracerTimer = tracerTime;
        shotUndrawn = true;
        if (withImpact && impact is not null && EngineObject.IsAlive(impact))
        {
            impact.Transform.Position = point;
            // LookRotation needs an up vector that is not parallel to the normal, so on floors and
            // ceilings, such as a normal of (0, 1, 0), Z replaces Y. A near-zero normal gives no
            // direction and leaves the puff unturned.
            impact.Transform.Rotation = normal.LengthSquared() <= 0.0001f ? Quaternion.Identity : MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            impact.Play();
        }
    }

    public void PlayDryFire() => PlaySfx(Data?.emptySfx);

    /// <summary>
    /// Falls back to the item's own position when the muzzle is missing or destroyed, so a tracer
    /// still has a start.
    /// </summary>
    public Vector3 MuzzlePosition() => muzzle is not null && EngineObject.IsAlive(muzzle) ? muzzle.Position : Transform.Position;

    public void PlaySfx(SfxData? sfx)
    {
        // Recorded before the checks, so it holds the requested sound, even null, when nothing is
        // audible.
        LastSfx = sfx;
        if (sfx is null || audioSource is null || !EngineObject.IsAlive(audioSource) || sfx.NextClip(audioSource) is not { } clip)
        {
            return;
        }

        // Maps the random 0..1 to -1..1 around normal pitch: a gain of 0.1 gives pitches from 0.9
        // to 1.1.
        audioSource.Pitch = 1f + (((System.Random.Shared.NextSingle() * 2f) - 1f) * sfx.randPitchGain);
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Animation event: the empty magazine leaves the well and falls.</summary>
    public void MagazineOut()
    {
        // The sound comes before the checks below, so it plays even when no falling magazine is
        // made.
        PlaySfx(Data?.emptySfx);
        if (magazine is null || magazineRenderer is not { Shown: true } || Camera.Main is not { } cam)
        {
            return;
        }

        if (Vector3.Distance(cam.Transform.Position, magazine.Position) > lodDistance)
        {
            return;
        }

        // A copy falls while the original stays with the weapon, where StepMagazine goes on
        // placing it and setting its visibility.
        var drop = GameObject.Instantiate(magazine.GameObject);
        drop.Transform.Position = magazine.Position;
        drop.Transform.Rotation = magazine.Rotation;
        drop.Layer = 2;
        if (drop.GetComponent<ItemMeshPart>() is { } shown)
        {
            shown.Shown = true;
        }

        drop.AddComponent<BoxCollider>().Size = DroppedMagazineSize;
        var body = drop.AddComponent<Rigidbody>();
        body.Mass = DroppedMagazineMass;
        // Pushed out along the magazine's own down direction, so a tilted weapon ejects it at a
        // tilt.
        body.Velocity = -magazine.Up * 1.2f;
        var spin = new Vector3(System.Random.Shared.NextSingle() - 0.5f, System.Random.Shared.NextSingle() - 0.5f, System.Random.Shared.NextSingle() - 0.5f);
        // A random axis at a fixed spin rate of 4; the X axis stands in when the random vector is
        // too short to normalize.
        body.AngularVelocity = (spin.LengthSquared() > 1e-6f ? Vector3.Normalize(spin) : Vector3.UnitX) * 4f;
        // The copy removes itself after droppedMagazineLife; nothing else keeps a reference to it.
        GameObject.Destroy(drop, droppedMagazineLife);
    }

    /// <summary>Animation event: the new magazine is in.</summary>
    public void MagazineIn() => PlaySfx(Data?.reloadSfx);

    /// <summary>The aim direction in the character's space, within ±<see cref="maxAimYaw"/> and ±<see cref="maxAimPitch"/>.</summary>
    public Vector3 ClampAim(Vector3 localDirection)
    {
        // A zero direction has no angles, so straight ahead (+Z) is returned.
        if (localDirection.LengthSquared() < 1e-10f)
        {
            return Vector3.UnitZ;
        }

        var d = Vector3.Normalize(localDirection);
        // Yaw is 0 along +Z and grows toward +X. With a limit of 40, the direction (1, 0, 0) has a
        // yaw of 90, is cut to 40 and comes back as about (0.64, 0, 0.77).
        var yaw = Math.Clamp(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, -maxAimYaw, maxAimYaw) * MathX.Deg2Rad;
        var pitch = Math.Clamp(MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg, -maxAimPitch, maxAimPitch) * MathX.Deg2Rad;
        // Scaling the horizontal part by the cosine of the pitch keeps the result at unit length.
        var flat = MathF.Cos(pitch);
        return new Vector3(MathF.Sin(yaw) * flat, MathF.Sin(pitch), MathF.Cos(yaw) * flat);
    }

    /// <summary>One frame of sway and bob from the item's own turn and the holder's speed.</summary>
    public void StepSwayAndBob(float dt)
    {
        // The turn rates below divide by dt, so a paused frame is skipped.
        if (dt <= 0f)
        {
            return;
        }

        var rotation = Transform.Rotation;
        // Fully raised sights leave 30 percent of the sway and bob.
        var sights = float.Lerp(1f, 0.3f, sightsBlend);
        var target = Vector3.Zero;
        // The first step has no earlier rotation to compare with and only records one.
        if (hasLast)
        {
            // The turn since the last step in the item's own frame, so sway does not depend on
            // which way the holder faces.
            var delta = Quaternion.Normalize(Quaternion.Inverse(lastRotation) * rotation);
            var e = MathX.ToEuler(delta);
            var yawRate = Signed(e.Y) / dt;
            var pitchRate = Signed(e.X) / dt;
            // The sideways offset runs against the yaw, so the weapon lags behind a turn. At 100
            // degrees per second with the default amount and no sights it is 0.025; the cap of
            // 0.04 is reached at 160.
            target = new Vector3(-yawRate, pitchRate, 0f) * (swayAmount * 0.01f * sights);
            if (target.Length() > swayMax)
            {
                target = Vector3.Normalize(target) * swayMax;
            }
        }

        lastRotation = rotation;
        lastPosition = Transform.Position;
        hasLast = true;
        sway = SmoothDamp(sway, target, ref swayVelocity, swaySmoothTime, dt);
        var body = GetCharacter();
        // Standing still, being airborne or having no character all give 0, which fades the bob
        // out.
        var move = body is null || body.IsAirborne ? 0f : MathX.Clamp01(body.speed);
        // The phase keeps advancing slowly at rest, but move scales the amplitude, so nothing is
        // seen of it.
        bobPhase += dt * bobSpeed * (0.3f + move);
        // The negated absolute cosine keeps the weapon at or below its rest height and makes it
        // dip twice for each full side-to-side swing.
        var bobTarget = new Vector3(MathF.Sin(bobPhase), -MathF.Abs(MathF.Cos(bobPhase)), 0f) * (bobAmount * move * sights);
        // The exponential makes the easing independent of frame rate; a frame of 1/60 s closes
        // about 18 percent of the gap.
        bob = Vector3.Lerp(bob, bobTarget, 1f - MathF.Exp(-12f * dt));
    }

    public Vector3 Sway => sway;
    public Vector3 Bob => bob;
    public float FirstPersonBlend => fpsBlend;

    private void StepFirstPerson(float dt)
    {
        if (cameraSystem is null || aimSpace is null || CameraSystem.GetNearCamera() is not { } cam)
        {
            return;
        }

        // Only the owner's own item moves to the camera; other players' weapons stay in the hands
        // of their characters.
        var firstPerson = rootCharacter?.FollowRig?.FirstPerson == true && rootCharacter.IsOwner();
        fpsBlend = MathX.MoveTowards(fpsBlend, firstPerson ? 1f : 0f, fpsBlendSpeed * dt);
        // At a blend of 0 aimSpace is left wherever the rest of the pose put it.
        if (fpsBlend <= 0f)
        {
            return;
        }

        // The offset is in camera space and slides from the hip to the sights position as the
        // sights come up.
        var offset = Vector3.Lerp(fpsHipOffset, fpsAdsOffset, sightsBlend);
        var at = cam.Transform.TransformPoint(offset);
        aimSpace.Position = Vector3.Lerp(aimSpace.Position, at, fpsBlend);
        aimSpace.Rotation = Quaternion.Slerp(aimSpace.Rotation, cam.Transform.Rotation, fpsBlend);
    }

    private void StepMagazine()
    {
        if (magazine is null || magazineWell is null)
        {
            return;
        }

        // Captured once, on the first step that has an insert point, so the weapon must then be
        // posed with the hand at the magazine. Later steps rebuild the magazine's pose from this
        // offset.
        if (!magazineCaptured && leftHandInsert is not null)
        {
            magazineOffset = Vector3.Transform(magazine.Position - leftHandInsert.Position, Quaternion.Inverse(leftHandInsert.Rotation));
            magazineTurn = Quaternion.Inverse(leftHandInsert.Rotation) * magazine.Rotation;
            magazineCaptured = true;
        }

        // Seat 1 puts the magazine exactly in the well; lower values slide it down along the
        // well's own axis.
        var position = magazineWell.Position - (magazineWell.Up * ((1f - magazineSeat) * magazineTravel));
        var rotation = magazineWell.Rotation;
        // As magazineInHand rises, the magazine leaves the well's pose for the left hand's and
        // follows it fully at 1.
        if (magazineCaptured && leftHandInsert is not null && magazineInHand > 0f)
        {
            var handAt = leftHandInsert.Position + Vector3.Transform(magazineOffset, leftHandInsert.Rotation);
            position = Vector3.Lerp(position, handAt, MathX.Clamp01(magazineInHand));
            rotation = Quaternion.Slerp(rotation, leftHandInsert.Rotation * magazineTurn, MathX.Clamp01(magazineInHand));
        }

        magazine.Position = position;
        magazine.Rotation = rotation;
        if (magazineRenderer is not null)
        {
            magazineRenderer.Shown = magazineVisible > 0.5f;
        }
    }

    private void StepArms(float dt)
    {
        var body = GetCharacter();
        var speed = body?.speed ?? 0f;
        // The left hand lets go when the holder moves without aiming. This runs before the early
        // returns below, so the release stays current while the arms are not being solved.
        leftRelease = MathX.MoveTowards(leftRelease, aimWeight < 0.5f && speed > 0.1f ? 1f : 0f, leftHandReleaseSpeed * dt);
        // A reload overrides the release: with the hand fully released and leftToPouch at 0.8, the
        // weight is still 0.8.
        var leftWeight = MathF.Max(leftHandWeight * (1f - leftRelease), MathF.Max(leftToInsert, leftToPouch));
        if (Camera.Main is not { } cam || (rightHandWeight <= 0.001f && leftWeight <= 0.001f) || body?.Animator is not { } animator)
        {
            return;
        }

        if (Vector3.Distance(cam.Transform.Position, Transform.Position) > lodDistance)
        {
            return;
        }

        // Covers an animator that was not ready in Start or at the last change of view.
        if (!arms.IsBound && !arms.Bind(animator))
        {
            return;
        }

        var space = aimSpace ?? Transform;
        if (leftHand is not null && leftWeight > 0.001f)
        {
            var p = leftHand.Position;
            var r = leftHand.Rotation;
            if (leftHandInsert is not null && leftToInsert > 0.001f)
            {
                p = Vector3.Lerp(p, leftHandInsert.Position, leftToInsert);
                r = Quaternion.Slerp(r, leftHandInsert.Rotation, leftToInsert);
            }

            // Applied after the insert blend, so the pouch wins when both weights are 1.
            if (leftHandPouch is not null && leftToPouch > 0.001f)
            {
                p = Vector3.Lerp(p, leftHandPouch.Position, leftToPouch);
                r = Quaternion.Slerp(r, leftHandPouch.Rotation, leftToPouch);
            }

            arms.SolveLeft(p, r, space.TransformPoint(leftElbowHint), leftWeight);
        }

        if (grip is not null && rightHandWeight > 0.001f)
        {
            // The offset moves the right hand's target only and is turned from aim space into
            // world space.
            var p = grip.Position + space.TransformDirection(sway + bob);
            if (body.Animator.GetBoneTransform(HumanBone.RightUpperLeg) is { } holster && holsterReach > 0f)
            {
                p = Vector3.Lerp(p, holster.Position, MathX.Clamp01(holsterReach));
            }

            // Keeps the hand out of the body: a target less than 0.25 from the body's vertical
            // axis is pushed straight out to 0.25 at the same height, so one 0.1 to the side moves
            // to 0.25. It follows the holster blend so that it also holds for that reach. A target
            // on the axis has no direction to be pushed in and is left alone.
            var waist = body.Transform.Position;
            var flat = new Vector2(p.X - waist.X, p.Z - waist.Z);
            const float WaistRadius = 0.2f;
            if (flat.Length() < WaistRadius + 0.05f && flat.LengthSquared() > 1e-8f)
            {
                flat = Vector2.Normalize(flat) * (WaistRadius + 0.05f);
                p = new Vector3(waist.X + flat.X, p.Y, waist.Z + flat.Y);
            }

            var hint = Vector3.Lerp(rightElbowHint, holsterElbowHint, MathX.Clamp01(holsterReach));
            arms.SolveRight(p, grip.Rotation, space.TransformPoint(hint), rightHandWeight);
        }
    }

    /// <summary>
    /// Drops the old bones before binding, so if the character has no animator the rig stays
    /// unbound and the solves do nothing.
    /// </summary>
    private void OnCameraModeChanged()
    {
        arms.Dispose();
        if (GetCharacter()?.Animator is { } animator)
        {
            arms.Bind(animator);
        }
    }

    /// <summary>
    /// Null unless the animator is alive, enabled and active; animator access goes through here, so
    /// callers need only a null check.
    /// </summary>
    private Animator? LiveAnimator() =>
        weaponAnimator is not null && EngineObject.IsAlive(weaponAnimator) && weaponAnimator.Enabled && weaponAnimator.GameObject.ActiveInHierarchy ? weaponAnimator : null;

    /// <summary>
    /// Maps an Euler angle of 0..360 to a signed turn: 359 becomes -1, so a slight turn back is not
    /// taken for nearly a full circle.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// A critically damped spring whose velocity the caller keeps between steps. The fraction
    /// approximates exp(-x) and stays between 0 and 1 for long frames. From rest, one step as long
    /// as smoothTime gives x = 2 and a factor of about 0.147, leaving some 44 percent of the
    /// distance.
    /// </summary>
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        return target + ((change + temp) * exp);
    }
}
