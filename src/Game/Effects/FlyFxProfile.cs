using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Effects;

/// <summary>
/// How a stream of flying pieces looks and sounds: a content record registered at "FlyFx/" + its name
/// (<see cref="Get"/>). Main thread.
/// </summary>
public sealed class FlyFxProfile
{
    public const string Folder = "FlyFx/";

    /// <summary>The longest name looked up.</summary>
    public const int MaxNameLength = 64;

    /// <summary>The most pieces one launch shows.</summary>
    public const int MaxPieces = 20;

    private static readonly ServiceKey<Dictionary<string, FlyFxProfile?>> Cache = new("FlyFxProfile.Cache");

    private readonly Random random;

    public FlyFxProfile(Random? random = null) => this.random = random ?? new Random();

    public Sprite[] sprites = [];
    public float size = 0.2f;
    public float sizeJitter = 0.15f;
    public float flipSpeed = 2.5f;
    public float roll = 120f;
    public int minCount = 3;
    public int maxCount = 20;
    public int amountForMax = 5000;
    public float countBias = 1.5f;
    public float stagger = 0.05f;
    public float duration = 0.55f;
    public float durationPerMetre = 0.03f;
    public float maxDuration = 1.3f;
    public float spray = 0.9f;
    public float arcHeight = 1.4f;
    public float landScatter = 0.07f;
    public Curve ease = Hermite((0f, 0f, 0f, 0.7f), (1f, 1f, 1.6f, 0f));
    public Curve scale = new((0f, 0f), (0.12f, 1.25f), (0.35f, 1f), (1f, 0.9f));
    public float glowSize = 2.2f;
    public Color glowColor = new(1f, 0.82f, 0.3f, 0.45f);
    public Material? trailMaterial;
    public float trailTime = 0.2f;
    public float trailWidth = 0.09f;
    public Color trailColor = new(1f, 0.85f, 0.35f, 0.7f);
    public float flashSize = 3f;
    public float flashTime = 0.2f;
    public Color flashColor = new(1f, 0.95f, 0.6f, 0.9f);
    public Vector2 bounce = new(2.5f, 1.6f);
    public float gravity = 12f;
    public float fallTime = 0.6f;
    public float knock = 40f;
    public AudioClip? launchClip;
    public float launchVolume = 0.8f;
    public AudioClip[] landClips = [];
    public float landVolume = 0.5f;
    public Vector2 landPitch = new(0.9f, 1.4f);
    public AudioClip? arriveClip;
    public float arriveVolume = 0.8f;
    public float viewDistance = 80f;

    /// <summary>The random draws of everything flown with this profile.</summary>
    public Random Random => random;

    /// <summary>The profile registered at "FlyFx/" + <paramref name="name"/>, looked up once per name; null for an empty or over-long name or none registered.</summary>
    public static FlyFxProfile? Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            return null;
        }
        var cache = Cache.GetOrCreate(static () => new Dictionary<string, FlyFxProfile?>(StringComparer.Ordinal));
        if (!cache.TryGetValue(name, out var profile))
        {
            profile = Assets.Load<FlyFxProfile>(Folder + name);
            cache[name] = profile;
        }
        return profile;
    }

    /// <summary>
    /// How many pieces show <paramref name="amount"/>: <see cref="minCount"/> below 2, <see cref="maxCount"/> from
    /// <see cref="amountForMax"/>, on a logarithmic scale between, bent by <see cref="countBias"/>.
    /// </summary>
    public int PieceCount(long amount)
    {
        var lo = Math.Clamp(minCount, 1, MaxPieces);
        var hi = Math.Clamp(maxCount, lo, MaxPieces);
        if (amount < 2)
        {
            return lo;
        }
        var t = MathX.Clamp01((float)(Math.Log(amount) / Math.Log(Math.Max(2, amountForMax))));
        t = MathF.Pow(t, countBias > 0 && float.IsFinite(countBias) ? countBias : 1f);
        return Math.Clamp((int)MathF.Round(lo + (hi - lo) * t, MidpointRounding.AwayFromZero), lo, hi);
    }

    /// <summary>One of <see cref="sprites"/> at random, or null when there are none.</summary>
    public Sprite? RandomSprite() => sprites.Length == 0 ? null : sprites[random.Next(sprites.Length)];

    /// <summary>One of <see cref="landClips"/> at random, or null when there are none.</summary>
    public AudioClip? RandomLandClip() => landClips.Length == 0 ? null : landClips[random.Next(landClips.Length)];

    /// <summary>A uniform draw between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>A curve through keys with slopes (time, value, in-slope, out-slope), sampled finely enough to read as smooth.</summary>
    public static Curve Hermite((float Time, float Value, float In, float Out) a, (float Time, float Value, float In, float Out) b)
    {
        var curve = new Curve();
        const int steps = 24;
        var span = b.Time - a.Time;
        for (var i = 0; i <= steps; i++)
        {
            var s = i / (float)steps;
            float s2 = s * s, s3 = s2 * s;
            var value = (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.Out + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.In;
            curve.AddKey(a.Time + span * s, value);
        }
        return curve;
    }
}
