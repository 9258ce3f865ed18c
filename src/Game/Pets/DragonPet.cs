/*
 * Decides what the shoulder dragon does and keeps the state that its face is drawn from. OnTick
 * scans for the nearest character, builds up the stare and, on the owner's client, sends the fire
 * event; OnPetEvent starts the fire by setting fireTime to 0. OnLateTick then advances the fire
 * through wind-up, flames and end, eases charge and focus, updates the face and emits particles.
 * fireTime is the switch between them: below 0 there is no fire, and a new one is refused while it
 * is 0 or more. Yawns, sneezes and smoke are plain timers set here and run down in the late step.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Character;
using Game.Core.World;
using Zyvel.GameNetwork.General;

namespace Game.Pets;

/// <summary>
/// The small dragon on its owner's shoulder. Every client watches the nearest other character for its own copy,
/// growls when one comes near and idles (fidgets, yawns, sneezes, puffs smoke); only the owner's client decides to
/// breathe fire at a character that stays close, and that one event makes every client play the whole fire by
/// itself. The stare resets while the owner sits or is busy, and the idle step waits while the owner runs. Main thread.
/// </summary>
public sealed partial class DragonPet : PetBase
{
    public const uint FireEvent = 1;
    /// <summary>
    /// Equal to AlertOut, so a scan finds nobody whom an alert dragon would already have let go.
    /// </summary>
    public const float NoTargetDistance = 6.6f;
    /// <summary>
    /// Entering needs a shorter distance than leaving, so someone at the edge causes no string of
    /// growls. At 6.3 an alert dragon stays alert, but a calm one is not roused; close works the
    /// same way with 3 and 3.6.
    /// </summary>
    public const float AlertIn = 6f;
    public const float AlertOut = 6.6f;
    public const float CloseIn = 3f;
    public const float CloseOut = 3.6f;
    public const float ScanInterval = 0.5f;
    public const float StareToFire = 0.9f;
    /// <summary>
    /// Seconds since the fire began: wind-up until 0.55, flames until 1.75, closing until 2. The
    /// 1.2 s of flames give about 168 flame and 90 core particles.
    /// </summary>
    public const float FlameStart = 0.55f;
    public const float FlameEnd = 1.75f;
    public const float FireEnd = 2f;
    public const float FlameRate = 140f;
    public const float CoreRate = 75f;
    public const float SmokeRate = 8f;
    public const float YawnLength = 2f;
    public const float SneezeLength = 0.9f;
    public const float SneezeBurst = 0.28f;
    public const float TargetHeight = 1.35f;
    public const float ScanDrop = 1.3f;

    public static readonly int HoldHash = Animator.StringToHash("Hold");
    public static readonly int FlapHash = Animator.StringToHash("Flap");
    public static readonly int JoyHash = Animator.StringToHash("Joy");
    public static readonly int FidgetHash = Animator.StringToHash("Fidget");

    public Animator? animator;
    public Transform? neck;
    public Transform? aim;
    public Transform? jaw;
    public Transform? mouth;
    public Transform? lidL;
    public Transform? lidR;
    public Transform? pupilL;
    public Transform? pupilR;
    public Transform? spreadL;
    public Transform? spreadR;
    public Transform? gem;
    public Transform[] spikes = [];
    public ParticleSystem? flame;
    public ParticleSystem? core;
    public ParticleSystem? smoke;
    public float eyeOut = 48f;
    public AudioClip[]? growl;
    public AudioClip[]? fire;
    public AudioClip[]? sneeze;

    private float fidgetTimer;
    private float idleActionTimer;
    private float fidgetPulse;
    private float yawnTime;
    private float sneezeTime;
    private bool sneezed;
    private float smokeTime;
    private float nextScanTime;
    private RootCharacter? lookTarget;
    private float lookDistance = NoTargetDistance;
    private float stareTime;
    private bool alert;
    private bool close;
    private float fireCooldown;
    /// <summary>
    /// -1 means no fire; the default of 0 would read as one just begun.
    /// </summary>
    private float fireTime = -1f;
    private RootCharacter? fireTarget;
    private float charge;
    private float focus;
    private float pull;
    private float blinkTimer = 2f;
    private float lidAngle;
    private float glanceTimer;
    private Vector3 lookGoal;
    private Vector3 lookAngles;
    private Vector3 lookVelocity;
    private Vector3 neckRest;
    private bool neckRestCaptured;
    private float flameCarry;
    private float coreCarry;
    private float smokeCarry;

    public RootCharacter? LookTarget => lookTarget;

    public float LookDistance => lookDistance;

    public bool Alert => alert;

    public bool Close => close;

    public float StareTime => stareTime;

    public float FireTime => fireTime;

    public RootCharacter? FireTarget => fireTarget;

    public float FireCooldown => fireCooldown;

    public float Charge => charge;

    public float YawnTime => yawnTime;

    public float SneezeTime => sneezeTime;

    public float SmokeTime => smokeTime;

    public Vector3 LookAngles => lookAngles;

    public float FlameCarry => flameCarry;

    /// <summary>How many fires and growls began on this client (tests and the demo read them).</summary>
    public int FiresStarted { get; private set; }

    public int FireSounds { get; private set; }

    public int Growls { get; private set; }

    public int SneezeBursts { get; private set; }

    private static float Clock => Time.TimeSinceStart;

    /// <summary>
    /// A pet without a body object counts as shown.
    /// </summary>
    private bool BodyShown => body is null || body.ActiveInHierarchy;

    protected override void OnAttached()
    {
        fidgetTimer = RandomRange(5f, 10f);
        idleActionTimer = RandomRange(6f, 12f);
        fireCooldown = RandomRange(1f, 2f);
        ResetFace();
    }

    protected override void OnDetached()
    {
        // Drops the references so that a detached pet holds on to no character, and clears the
        // flags so that the next owner's first scan starts calm, with the shorter distances.
        lookTarget = null;
        fireTarget = null;
        alert = false;
        close = false;
        fireTime = -1f;
        ResetFace();
    }

    public override void PlayJoy()
    {
        animator?.SetTrigger(JoyHash);
        smokeTime = 0.7f;
    }

    public override void SetHold(int on)
    {
        animator?.SetBool(HoldHash, on == 1);
        if (on == 1)
        {
            // A held pet stops its yawn or sneeze at once; a sneeze cut off before its burst makes
            // no sound.
            yawnTime = 0f;
            sneezeTime = 0f;
        }
    }

    public override void PlayFlap()
    {
        animator?.SetTrigger(FlapHash);
        yawnTime = 0f;
        sneezeTime = 0f;
    }

    /// <summary>The owner asks for fire: at the character it watches, or straight ahead without one.</summary>
    public override bool Ask()
    {
        // Does not look at fireCooldown: the cooldown limits only the fires the dragon decides on
        // by itself.
        if (!IsOwned || fireTime >= 0f || !BodyShown)
        {
            return false;
        }

        // The unsigned id travels as an int with the same bits and OnPetEvent turns it back, so
        // 4294967295 goes out as -1. 0 stands for no target.
        SendPetEvent(FireEvent, lookTarget?.NetworkObject is { } net ? unchecked((int)net.NetworkId) : 0);
        return true;
    }

    protected override void OnPetEvent(NetPlayer? sender, uint id, int value)
    {
        // An event that comes during a fire or while the body is hidden is dropped, not kept for
        // later.
        if ((id & 0xFF) != FireEvent || !BodyShown || fireTime >= 0f)
        {
            return;
        }

        fireTime = 0f;
        // 6.75 to 9.75 s counted from the start of the fire, so 4.75 to 7.75 s remain once its 2 s
        // are over.
        fireCooldown = RandomRange(5f, 8f) + 1.75f;
        yawnTime = 0f;
        sneezeTime = 0f;
        smokeTime = 0f;
        fireTarget = FindCharacterByNetworkId(unchecked((uint)value));
        // 0 is the agreed way to ask for fire ahead, so only a real id that finds nobody is worth
        // a warning. The fire plays either way.
        if (fireTarget is null && value != 0)
        {
            Log.Warning($"[Pet] fire target {unchecked((uint)value)} names no character here; the dragon breathes fire ahead.");
        }

        FiresStarted++;
    }

    /// <summary>The first character other than the owner whose networked object has <paramref name="id"/>; none for 0.</summary>
    public RootCharacter? FindCharacterByNetworkId(uint id)
    {
        // 0 is the id of an object the session has not numbered yet, never someone to burn.
        if (id == 0 || WorldManager.Instance is not { } world)
        {
            return null;
        }

        foreach (var c in world.Characters)
        {
            if (c is null || c.IsDestroyed || ReferenceEquals(c, Owner))
            {
                continue;
            }

            if (c.NetworkObject is { } net && net.NetworkId == id)
            {
                return c;
            }
        }

        return null;
    }

    protected override void OnTick(float dt)
    {
        // Scans first, so that the stare and the fire below go by the newest flags.
        ScanForTarget();
        fireCooldown -= dt;
        // Time adds up while anyone is close, even if the nearest character changes. It falls to 0
        // during a fire, so each new fire needs a fresh stare.
        if (close && fireTime < 0f && !IsOwnerSeated && !IsOwnerBusy)
        {
            stareTime += dt;
        }
        else
        {
            stareTime = 0f;
        }

        // Other clients count the stare and cooldown too, but only the owner sends. close implies
        // alert and therefore a lookTarget, yet its networked object still has to be there to name
        // it.
        if (IsOwned && stareTime > StareToFire && lookTarget?.NetworkObject is { } target && fireCooldown <= 0f && fireTime < 0f)
        {
            SendPetEvent(FireEvent, unchecked((int)target.NetworkId));
            return;
        }

        if (fidgetPulse > 0f)
        {
            fidgetPulse -= dt;
            if (fidgetPulse <= 0f)
            {
                animator?.SetInteger(FidgetHash, 0);
            }
        }

        // Returning here freezes the idle timers; they go on from the same values once the dragon
        // is calm and its owner stands still.
        if (alert || IsOwnerMoving)
        {
            return;
        }

        IdleStep(dt);
    }

    internal void ScanForTarget()
    {
        var clock = Clock;
        if (clock < nextScanTime)
        {
            return;
        }

        // Counted from now rather than from the missed time, so a long frame is followed by one
        // scan, not several.
        nextScanTime = clock + ScanInterval;
        Scan();
    }

    /// <summary>One look round for the nearest other character, with the alert and close flags and their growls.</summary>
    internal void Scan()
    {
        RootCharacter? best = null;
        var bestDistance = NoTargetDistance;
        // Without an owner, a world or a shown body nobody is found, and the code below then calms
        // the dragon in the usual way.
        if (Owner is not null && WorldManager.Instance is { } world && BodyShown)
        {
            // Takes the shoulder's height out of the distance. Left in, someone 3 m away on level
            // ground would measure about 3.27 and count as farther than they stand.
            var from = Transform.Position - new Vector3(0f, ScanDrop, 0f);
            foreach (var c in world.Characters)
            {
                if (c is null || c.IsDestroyed || ReferenceEquals(c, Owner) || c.NetworkObject is not { Active: true })
                {
                    continue;
                }

                // Someone inside a car cannot be seen (nor burnt); a rider can.
                if (c.Vehicle is { } v && !IsMotorcycle(v))
                {
                    continue;
                }

                var d = Vector3.Distance(c.Transform.Position, from);
                // Starting from NoTargetDistance makes this the range limit as well; of two at the
                // same distance the earlier one wins.
                if (d < bestDistance)
                {
                    best = c;
                    bestDistance = d;
                }
            }
        }

        // Both old flags are needed after the new ones are set, to choose the limits and to notice
        // the change.
        var wasAlert = alert;
        var wasClose = close;
        lookTarget = best;
        lookDistance = best is null ? NoTargetDistance : bestDistance;
        alert = best is not null && lookDistance < (wasAlert ? AlertOut : AlertIn);
        close = best is not null && lookDistance < (wasClose ? CloseOut : CloseIn);
        if (!alert)
        {
            // Someone seen at 6.3 by a calm dragon is not watched, though lookDistance keeps that
            // distance.
            lookTarget = null;
        }

        // At most one growl a scan: someone who comes straight into the close range gets the loud
        // one only.
        if (close && !wasClose)
        {
            Growl(0.6f);
        }
        else if (alert && !wasAlert)
        {
            Growl(0.25f);
        }

        if (wasAlert && !alert)
        {
            // Calming down shows as a puff of smoke, and the idle wait restarts so that no yawn
            // follows at once.
            smokeTime = 0.5f;
            idleActionTimer = RandomRange(6f, 12f);
        }

        if (alert)
        {
            // Repeated on each alert scan, so a yawn or sneeze started from outside is cut short
            // as well.
            yawnTime = 0f;
            sneezeTime = 0f;
        }
    }

    private void Growl(float volume)
    {
        Growls++;
        PlayVoice(growl, volume);
    }

    private void IdleStep(float dt)
    {
        fidgetTimer -= dt;
        if (fidgetTimer <= 0f)
        {
            fidgetTimer = RandomRange(9f, 18f);
            fidgetPulse = 0.3f;
            animator?.SetInteger(FidgetHash, RandomInt(1, 3));
        }

        idleActionTimer -= dt;
        if (idleActionTimer > 0f)
        {
            return;
        }

        idleActionTimer = RandomRange(7f, 15f);
        // Half of the idle actions are smoke, 28 in 100 a yawn and the rest a sneeze; a draw of
        // 0.6 yawns.
        var r = Random.NextDouble();
        if (r < 0.5)
        {
            smokeTime = 0.5f;
        }
        else if (r < 0.78)
        {
            yawnTime = YawnLength;
        }
        else
        {
            StartSneeze();
        }
    }

    /// <summary>Starts a sneeze (an idle action; the demo and tests call it too).</summary>
    public void StartSneeze()
    {
        sneezed = false;
        sneezeTime = SneezeLength;
    }

    /// <summary>Starts a yawn (an idle action; the demo and tests call it too).</summary>
    public void StartYawn() => yawnTime = YawnLength;

    protected override void OnLateTick(float dt)
    {
        // Has to come before UpdateNeck, which moves the neck away from the pose recorded here.
        CaptureNeckRest();
        var firing = fireTime >= 0f;
        if (firing)
        {
            var before = fireTime;
            fireTime += dt;
            // Compares the times before and after the step, so the sound plays once whatever the
            // frame rate, for example on the step from 0.54 to 0.56.
            if (before < FlameStart && fireTime >= FlameStart)
            {
                FireSounds++;
                PlayVoice(fire, 0.7f);
            }

            if (fireTime >= FireEnd)
            {
                // Clearing firing as well keeps this frame from counting as part of the fire; the
                // particles and pose below already see its end.
                fireTime = -1f;
                fireTarget = null;
                smokeTime = 0.8f;
                firing = false;
            }
        }

        var windUp = firing && fireTime < FlameStart;
        var flaming = firing && fireTime >= FlameStart && fireTime < FlameEnd;
        // Quick to gather, slow to calm down.
        charge = MathX.MoveTowards(charge, firing ? 1f : 0f, (firing ? 4.5f : 1.8f) * dt);
        // An alert dragon is already half focused at 0.55, so its pupils are narrowed before any
        // fire.
        focus = MathX.MoveTowards(focus, firing ? 1f : alert ? 0.55f : 0f, 4f * dt);
        UpdateNeck(windUp, flaming, dt);
        UpdateJaw(windUp, flaming, dt);
        UpdateLids(dt);
        UpdateGlow();
        flameCarry = EmitAtRate(flame, flaming ? FlameRate : 0f, flameCarry, dt);
        coreCarry = EmitAtRate(core, flaming ? CoreRate : 0f, coreCarry, dt);
        smokeCarry = EmitAtRate(smoke, smokeTime > 0f ? SmokeRate : 0f, smokeCarry, dt);
        smokeTime = MathF.Max(0f, smokeTime - dt);
    }

    /// <summary>Emits the whole particles that <paramref name="rate"/> gives over <paramref name="dt"/>, carrying the fraction.</summary>
    public static float EmitAtRate(ParticleSystem? system, float rate, float carry, float dt)
    {
        // Dropping the fraction keeps the remains of one fire out of the next.
        if (rate <= 0f)
        {
            return 0f;
        }

        // At 140 a second and 60 frames a second each step adds about 2.33: 2 are emitted and 0.33
        // is carried, so the average rate holds. A missing system still uses up its whole
        // particles and saves no backlog.
        carry += rate * dt;
        var n = (int)carry;
        if (n > 0)
        {
            system?.Emit(n);
            carry -= n;
        }

        return carry;
    }

    public void EmitCoreBurst(int count)
    {
        SneezeBursts++;
        if (core is null)
        {
            return;
        }

        // The same system feeds the fire's core, so its size and lifetime are changed for this
        // burst only and put back right after Emit.
        var size = core.StartSize;
        var life = core.StartLifetime;
        core.StartSize = new MinMaxCurve(0.05f);
        core.StartLifetime = new MinMaxCurve(0.22f);
        core.Emit(count);
        core.StartSize = size;
        core.StartLifetime = life;
    }

    private void CaptureNeckRest()
    {
        if (neckRestCaptured)
        {
            return;
        }

        // Taken once: a second reading would record a neck already shifted by UpdateNeck, and the
        // rest pose would drift.
        neckRestCaptured = true;
        neckRest = neck?.LocalPosition ?? Vector3.Zero;
        // Matches the lid angle that ResetFace sets, so the lids do not sweep across from 0 on the
        // first frame.
        lidAngle = -34f;
    }

    /// <summary>
    /// Puts lids, spikes and membranes into the calm pose without touching timers, neck or jaw; the
    /// next late step poses the face from the current state again.
    /// </summary>
    public void ResetFace()
    {
        if (lidL is not null)
        {
            lidL.LocalRotation = MathX.Euler(0f, -eyeOut, 0f) * MathX.Euler(-34f, 0f, 0f);
        }

        if (lidR is not null)
        {
            lidR.LocalRotation = MathX.Euler(0f, eyeOut, 0f) * MathX.Euler(-34f, 0f, 0f);
        }

        SetSpread(0f, 0f);
    }
}
