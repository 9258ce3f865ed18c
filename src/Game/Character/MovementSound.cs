using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.CityEnvironment;

namespace Game.Character;

/// <summary>
/// The character's looping footstep (or swimming) sound: one source whose clip follows the surface underfoot and
/// whose volume follows the movement speed. On land the volume fades in quickly and out slowly; in water it follows
/// the speed at once. The root tells it once a frame whether the character swims and how fast it goes. Main thread.
/// </summary>
public sealed class MovementSound : Behaviour
{
    /// <summary>Loudest the steps get on land (times the sound setting).</summary>
    public const float LandLimit = 0.6f;

    /// <summary>Loudest the strokes get in water (times the sound setting).</summary>
    public const float SwimLimit = 0.4f;

    public const float FadeInTime = 0.15f;
    public const float FadeOutTime = 0.8f;

    public AudioSource? source;
    public AudioClip? defaultClip;
    public SurfaceTracker? surfaceTracker;
    public bool swimming;
    public float targetVolume;

    /// <summary>Scales every movement sound (the sound effects setting unless a test sets it).</summary>
    public Func<float> GlobalSoundFactor { get; set; } = static () => SettingsManager.AudioSfx;

    /// <summary>The character is in water (swim sounds instead of steps).</summary>
    public bool InWater => swimming;

    /// <summary>The speed the sound follows.</summary>
    public float Speed { get; private set; }

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source is null)
        {
            return;
        }

        defaultClip = source.Clip;
        source.Volume = 0f;
        source.Loop = true;
        source.Play();
    }

    protected override void Start()
    {
        if (GetComponentInParent<RootCharacter>()?.RigidBody is { } rb)
        {
            surfaceTracker = SurfaceTracker.GetOrAdd(rb);
        }
    }

    public void SetSwimming(bool on) => swimming = on;

    public void SetSpeed(float speed)
    {
        Speed = float.IsFinite(speed) ? speed : 0f;
        var factor = GlobalSoundFactor();
        targetVolume = Math.Clamp(Speed, 0f, swimming ? SwimLimit : LandLimit) * (float.IsFinite(factor) ? factor : 0f);
    }

    /// <summary>The root's frame call: the swim state, then the speed.</summary>
    public void SetState(bool inWater, float speed)
    {
        SetSwimming(inWater);
        SetSpeed(speed);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame: the clip of the surface, then the volume and the playback.</summary>
    public void Step(float dt)
    {
        if (source is null || !EngineObject.IsAlive(source))
        {
            return;
        }

        var area = surfaceTracker is not null && EngineObject.IsAlive(surfaceTracker) ? surfaceTracker.CurrentArea : SurfaceArea.Global;
        var clip = area?.footstep ?? defaultClip;
        if (swimming && area?.swim is { } swim)
        {
            clip = swim;
        }

        if (!ReferenceEquals(source.Clip, clip))
        {
            source.Clip = clip;
            if (source.Volume > 0f)
            {
                source.Play();
            }
        }

        if (swimming)
        {
            // Set whether playing or not: a stopped source must hear the new target, or it never starts again.
            source.Volume = targetVolume;
        }
        else
        {
            var fade = targetVolume > source.Volume ? FadeInTime : FadeOutTime;
            source.Volume = MoveTowards(source.Volume, targetVolume, dt * LandLimit / fade);
        }

        if (source.Volume > 0f && !source.IsPlaying)
        {
            source.Play();
        }
        else if (source.Volume <= 0f && source.IsPlaying)
        {
            source.Stop();
        }
    }

    // The last step of a fade lands on the target even when the sum of the steps falls short by rounding: a volume a
    // hair above zero would keep the loop playing for ever.
    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta + 1e-5f ? target : current + (MathF.Sign(target - current) * maxDelta);
}
