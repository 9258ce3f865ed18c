using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Core.Scene;
using Game.Core.World;
using Game.CityEnvironment;

namespace Game.Pets;

/// <summary>
/// The owl: never leaves the shoulder and lives through its head, lids, pupils, beak and body. It glances about, now
/// and then turns its head right round, watches people who come near at night, hoots, fidgets, and dozes off while
/// its owner stands about (drooping head, closing lids, snores, rising "z" letters, one-eye peeks). It is lively at
/// night and calm by day. Everything is local to each client and driven only by what every client sees, so nothing
/// is sent. Main thread.
/// </summary>
public sealed class OwlPet : PetBase
{
    public const float LookRangeSq = 64f;
    public const float MaxLookPitch = 35f;
    public const float BlinkSeconds = 0.13f;
    public const float YawnSeconds = 1.8f;
    public const float LidWide = -62f;
    public const float LidOpen = -8f;
    public const float LidShut = 86f;
    public const float LidYawn = 60.2f;
    public const float LidPeek = -35f;
    public const float LettersFrom = 0.6f;
    public const float LetterRise = 2.7f;
    public const float RadToDeg = 57.29578f;


    // The body settles down and a little back as the owl dozes, and breathes along the same line.
    private static readonly Vector3 BreathAxis = Vector3.Normalize(new Vector3(0f, -1f, -0.2f));

    public Animator? animator;

    /// <summary>The body that breathes and fluffs up (moved in local space).</summary>
    public Transform? sit;

    /// <summary>The head (turned in local space).</summary>
    public Transform? aim;

    public Transform? jaw;
    public Transform? lidL;
    public Transform? lidR;
    public Transform? pupilL;
    public Transform? pupilR;

    /// <summary>The "z" letters shown while it dozes.</summary>
    public Transform[] z = [];

    public AudioClip[]? hoot;
    public AudioClip[]? snore;

    private Vector3 headVelocity;
    private float glanceSmooth = 0.22f;
    private bool lettersShown;

    /// <summary>The world's condition that makes the owl lively; night time unless a test gives another.</summary>
    public Func<bool> LivelyCondition { get; set; } = IsNight;

    public bool moodKnown { get; private set; }
    public bool lively { get; private set; }
    public float moodCheckTimer { get; private set; }
    public float fidgetTimer { get; private set; }
    public float fidgetHold { get; private set; }
    public float drowsiness { get; private set; }
    public float stirTimer { get; private set; }
    public float alertTimer { get; private set; }
    public float peekDuration { get; private set; }
    public float peekTimer { get; private set; }
    public bool peekEye { get; private set; }
    public float yawnTimer { get; private set; }
    public float snoreTimer { get; private set; }
    public float headTimer { get; private set; }
    public float blinkTimer { get; private set; } = 2f;
    public float hootTimer { get; private set; }
    public float beakTimer { get; private set; }
    public Vector3 headTarget { get; private set; }
    public Vector3 headAngles { get; private set; }
    public RootCharacter? lookTarget { get; private set; }
    public float lookEndTime { get; private set; }
    public float nextSearchTime { get; private set; }
    public float lidAngle { get; private set; }
    public float lidAngleL { get; private set; }
    public float lidAngleR { get; private set; }
    public float pupilScale { get; private set; } = 1f;
    public Vector3 restPosition { get; private set; }
    public float lettersVisibility { get; private set; }
    public float lettersPhase { get; private set; }
    public bool prepared { get; private set; }

    /// <summary>Dozing: the owner stands about doing nothing and nothing keeps the owl awake. Read once a frame.</summary>
    public bool drowsy { get; private set; }

    /// <summary>Too taken up to doze: lively, startled, its owner busy, or off the perch. A stir from sleep startles it awake for a few seconds.</summary>
    public bool IsPreoccupied => lively || alertTimer > 0 || IsOwnerBusy || IsOffPerch;

    /// <summary>Night in the city: the owl's lively time.</summary>
    public static bool IsNight()
    {
        var hours = WeatherManager.Instance?.Clock() ?? GameClock.Current.Hours;
        return WeatherManager.DayFactor(hours) < 0.5f;
    }

    protected override void OnAttached()
    {
        fidgetTimer = Range(5, 10);
        hootTimer = Range(15, 40);
    }

    public override void PlayJoy()
    {
        animator?.SetTrigger(JoyHash);
        alertTimer = 5;
    }

    public override void SetHold(int on)
    {
        animator?.SetBool(HoldHash, on != 0);
        if (on != 0)
        {
            Rouse(false);
        }
    }

    public override void PlayFlap()
    {
        animator?.SetTrigger(FlapHash);
        Rouse(false);
    }

    protected override void OnTick(float dt)
    {
        drowsy = IsOwnerIdle && !IsPreoccupied;
        UpdateMood(dt);
        if (fidgetHold > 0)
        {
            fidgetHold -= dt;
            if (fidgetHold <= 0)
            {
                animator?.SetInteger(FidgetHash, 0);
            }
        }
        fidgetTimer -= dt;
        alertTimer -= dt;
        if (fidgetTimer <= 0)
        {
            fidgetTimer = Range(8, 18);
            SetFidget(Random.Next(1, 3));
        }
        if (drowsy)
        {
            UpdateDrowse(dt);
        }
        else if (!IsOwnerBusy)
        {
            hootTimer -= dt;
            if (hootTimer <= 0 && lively)
            {
                hootTimer = Range(30, 70);
                beakTimer = 1.1f;
                PlayVoice(hoot, 0.5f);
            }
        }
    }

    /// <summary>Reads the world's condition once a second; waking into the lively mood yawns, going calm fidgets.</summary>
    public void UpdateMood(float dt)
    {
        moodCheckTimer -= dt;
        if (moodCheckTimer > 0)
        {
            return;
        }
        moodCheckTimer = 1;
        var now = LivelyCondition();
        if (!moodKnown)
        {
            moodKnown = true;
            lively = now;
            return;
        }
        if (now != lively)
        {
            if (now)
            {
                yawnTimer = YawnSeconds;
                alertTimer = 2.8f;
            }
            else
            {
                SetFidget(1);
            }
        }
        lively = now;
    }

    public void UpdateDrowse(float dt)
    {
        if (stirTimer <= 0)
        {
            stirTimer = Range(30, 60);
            peekTimer = Range(5, 10);
            snoreTimer = Range(4, 8);
        }
        stirTimer -= dt;
        peekTimer -= dt;
        if (peekTimer <= 0)
        {
            peekTimer = Range(7, 15);
            peekDuration = Range(1, 1.8f);
            peekEye = Random.NextDouble() < 0.5;
        }
        snoreTimer -= dt;
        if (snoreTimer <= 0)
        {
            snoreTimer = Range(9, 18);
            PlayVoice(snore, 0.3f);
        }
        if (stirTimer <= 0)
        {
            Rouse(true);
        }
    }

    public void PrepareRest()
    {
        if (prepared)
        {
            return;
        }
        prepared = true;
        restPosition = sit?.LocalPosition ?? Vector3.Zero;
        lidAngle = LidWide;
    }

    public void SetFidget(int n)
    {
        animator?.SetInteger(FidgetHash, n);
        fidgetHold = 0.3f;
    }

    /// <summary>Startles it awake for a few seconds with a kick of the head; a stir from sleep may end in a yawn.</summary>
    public void Rouse(bool fromSleep)
    {
        stirTimer = 0;
        alertTimer = Range(3, 5);
        headVelocity = PetDropping.InsideUnitSphere(Random);
        headTimer = 0.2f;
        if (fromSleep && Random.NextDouble() < 0.4)
        {
            yawnTimer = YawnSeconds;
        }
    }

    public float DistanceSquaredTo(RootCharacter character) =>
        Vector3.DistanceSquared((BodyRoot ?? Transform).Position, character.Transform.Position);

    protected override void OnLateTick(float dt)
    {
        PrepareRest();
        ChooseLookTarget();
        if (Owner is null)
        {
            return;
        }
        drowsiness = MathX.MoveTowards(drowsiness, drowsy ? 1 : 0, (drowsy ? 0.16f : 6f) * dt);
        UpdateHead(drowsy, dt);
        UpdateEyes(dt);
        if (sit is not null)
        {
            var s = drowsiness;
            sit.LocalPosition = restPosition + BreathAxis * (0.012f * s * s - 0.0018f * MathF.Sin(1.6f * Time.TimeSinceStart) * s);
        }
        UpdateSnoreLetters(dt);
        UpdateJaw(dt);
    }

    /// <summary>Twice a second: keeps or drops the one it watches, or at night finds the nearest person within 8 m.</summary>
    public void ChooseLookTarget()
    {
        var now = Time.TimeSinceStart;
        if (now < nextSearchTime)
        {
            return;
        }
        nextSearchTime = now + 0.5f;
        if (lookTarget is { } target)
        {
            if (EngineObject.IsAlive(target) && DistanceSquaredTo(target) < LookRangeSq && now < lookEndTime)
            {
                return;
            }
            lookTarget = null;
            headTarget = headTarget with { Z = 0 };
            nextSearchTime = now + Range(4, 8);
            return;
        }
        if (!lively || Owner is not { } owner || !Visible || WorldManager.Instance is not { } world)
        {
            return;
        }
        RootCharacter? nearest = null;
        var best = LookRangeSq;
        foreach (var character in world.Characters)
        {
            if (ReferenceEquals(character, owner) || !EngineObject.IsAlive(character))
            {
                continue;
            }
            var d = DistanceSquaredTo(character);
            if (d < best)
            {
                best = d;
                nearest = character;
            }
        }
        if (nearest is not null)
        {
            lookTarget = nearest;
            lookEndTime = now + Range(4, 9);
        }
    }

    public void UpdateHead(bool isDrowsy, float dt)
    {
        float smooth;
        if (isDrowsy)
        {
            var s = drowsiness;
            var u = stirTimer % 5f;
            var nod = u < 0.5f ? 9f * MathF.Sin(2 * MathF.PI * u) : 0f;
            headTarget = new Vector3(24f * s * s - nod, 0, 4f * s);
            smooth = 0.35f;
        }
        else
        {
            headTimer -= dt;
            smooth = glanceSmooth;
            if (yawnTimer > 0)
            {
                // The head goes back as the beak opens and comes down as it closes.
                headTarget = new Vector3(yawnTimer > YawnSeconds / 2 ? -14f : 6f, 0, 0);
                smooth = 0.2f;
            }
            else if (lookTarget is { } target && aim is not null)
            {
                headTarget = LookAngles(target) with { Z = headTarget.Z };
            }
            else if (headTimer <= 0)
            {
                Glance();
                smooth = glanceSmooth;
            }
        }
        var velocity = headVelocity;
        headAngles = MathX.SmoothDamp(headAngles, headTarget, ref velocity, smooth, dt, float.PositiveInfinity);
        headVelocity = velocity;
        if (aim is not null)
        {
            aim.LocalRotation = MathX.Euler(0, headAngles.Y, 0) * MathX.Euler(headAngles.X, 0, headAngles.Z);
        }
    }

    /// <summary>Pitch and yaw, in degrees, that turn the head to a point 1.5 m above the character's feet.</summary>
    public Vector3 LookAngles(RootCharacter target)
    {
        var parent = aim!.Parent;
        var point = target.Transform.Position + Vector3.UnitY * 1.5f;
        var local = (parent is null ? point : parent.InverseTransformPoint(point)) - aim.LocalPosition;
        var pitch = Math.Clamp(-MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * RadToDeg, -MaxLookPitch, MaxLookPitch);
        var yaw = MathF.Atan2(local.X, local.Z) * RadToDeg;
        return new Vector3(pitch, yaw, 0);
    }

    private void Glance()
    {
        glanceSmooth = Random.NextDouble() < 0.22 ? 0.07f : 0.22f;
        if (IsOwnerMoving)
        {
            // Riding along on a walking owner the head keeps its heading and only tilts now and then.
            headTimer = Range(1.5f, 3f);
            if (Random.NextDouble() < 0.4)
            {
                headTarget = headTarget with { Z = Random.NextDouble() < 0.5 ? Range(-38, 38) : 0 };
                return;
            }
        }
        else
        {
            headTimer = lively ? Range(1.2f, 3.5f) : Range(1.2f, 5f);
        }
        if (lively && Random.NextDouble() < 0.12)
        {
            headTimer = Range(2, 4);
            headTarget = new Vector3(Range(-6, 8), Random.NextDouble() < 0.5 ? -180 : 180, 0);
            return;
        }
        var yaw = lively ? 120f : 54f;
        var roll = Random.NextDouble() < 0.3 ? Range(-38, 38) : 0;
        headTarget = new Vector3(Range(-14, 16), Range(-yaw, yaw), roll);
    }

    public void UpdateEyes(float dt)
    {
        blinkTimer -= dt;
        if (blinkTimer <= 0)
        {
            blinkTimer = Range(2.5f, 6f);
        }
        float target;
        var speed = 500f;
        if (lively || alertTimer > 2.5f)
        {
            target = LidWide;
        }
        else if (yawnTimer > 0)
        {
            target = LidYawn;
        }
        else if (drowsiness > 0)
        {
            target = MathX.Lerp(LidOpen, LidShut, 2.2f * drowsiness);
            speed = 60f;
        }
        else
        {
            target = IsOwnerMoving ? LidWide : LidOpen;
        }
        lidAngle = MathX.MoveTowards(lidAngle, target, speed * dt);
        var left = lidAngle;
        var right = lidAngle;
        if (drowsiness > 0.5f && peekDuration > 0)
        {
            peekDuration -= dt;
            if (peekEye)
            {
                left = LidPeek;
            }
            else
            {
                right = LidPeek;
            }
        }
        if (blinkTimer < BlinkSeconds)
        {
            left = LidShut;
            right = LidShut;
        }
        lidAngleL = left;
        lidAngleR = right;
        lidL?.LocalRotation = MathX.Euler(left, 0, 0);
        lidR?.LocalRotation = MathX.Euler(right, 0, 0);
        var pupilGoal = lookTarget is not null ? 1.05f : lively ? 1.2f : 0.75f;
        pupilScale = MathX.MoveTowards(pupilScale, pupilGoal, 2f * dt);
        var scale = new Vector3(pupilScale, pupilScale, 1);
        pupilL?.LocalScale = scale;
        pupilR?.LocalScale = scale;
    }

    public void UpdateSnoreLetters(float dt)
    {
        lettersVisibility = MathX.MoveTowards(lettersVisibility, drowsiness > LettersFrom ? 1 : 0, 3f * dt);
        if (lettersVisibility <= 0)
        {
            // The last step before 0 left them small but not gone.
            if (lettersShown)
            {
                lettersShown = false;
                foreach (var letter in z)
                {
                    letter?.LocalScale = Vector3.Zero;
                }
            }
            return;
        }
        lettersShown = true;
        lettersPhase += dt;
        var camera = Camera.Main;
        var owl = BodyRoot ?? Transform;
        var n = z.Length;
        for (var i = 0; i < n; i++)
        {
            var letter = z[i];
            if (letter is null)
            {
                continue;
            }
            var e = lettersPhase / LetterRise + i / (float)n;
            e -= MathF.Floor(e);
            var offset = new Vector3(-0.07f * e - 0.03f + 0.012f * MathF.Sin(9 * e + i), 0.225f + 0.17f * e, 0.03f);
            letter.Position = owl.TransformPoint(restPosition + offset);
            if (camera is not null)
            {
                letter.Rotation = camera.Transform.Rotation * MathX.Euler(0, 0, 14f * MathF.Sin(2 * i + 7 * e));
            }
            var grow = Math.Clamp(MathF.Min(7 * e, 5 * (1 - e)), 0, 1);
            letter.LocalScale = Vector3.One * ((0.45f + 0.75f * e) * lettersVisibility * grow);
        }
    }

    private void UpdateJaw(float dt)
    {
        yawnTimer -= dt;
        beakTimer -= dt;
        float angle;
        if (yawnTimer > 0)
        {
            angle = 34f * MathF.Sin(MathF.PI * MathX.Clamp01(yawnTimer / YawnSeconds));
        }
        else if (beakTimer > 0)
        {
            angle = 10f * MathF.Max(0, MathF.Sin(11f * beakTimer));
        }
        else
        {
            angle = 0;
        }
        jaw?.LocalRotation = MathX.Euler(angle, 0, 0);
    }

    private float Range(float a, float b) => a + (b - a) * (float)Random.NextDouble();
}
