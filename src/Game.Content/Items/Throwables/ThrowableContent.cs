using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Data;
using Game.Effects;
using Game.Items.Throwing;

namespace Game.Content.Items.Throwables;

/// <summary>
/// What throws look and sound like in the city: the dashed arc and the landing ring, the streak behind a thrown
/// thing, and for each throwable resource its own landing (apple juice, stone chips, a flutter of leaf) with its
/// sound and mark.
/// </summary>
public static class ThrowableContent
{
    /// <summary>The throw settings of the content: the Part's tuning, with the arc line and the landing marker shown.</summary>
    public static ThrowSettings Settings()
    {
        var settings = new ThrowSettings
        {
            showArcLine = true,
            showLanding = true,
            arcMaterial = new Material(Color.White, "Throw Arc") { Unlit = true, RenderQueue = 3000, MainTexture = DashTexture() },
            markerMaterial = new Material(Color.White, "Throw Marker") { Unlit = true, RenderQueue = 3000, MainTexture = RingTexture() },
        };
        settings.profile.trailMaterial = new Material(Color.White, "Throw Trail") { Unlit = true, RenderQueue = 3000 };
        return settings;
    }

    /// <summary>The sounds of throws: the whoosh of the arm, the splash on water and two landings.</summary>
    public static IEnumerable<SfxData> Sounds()
    {
        yield return new SfxData { name = "throw_whoosh", randPitchGain = 0.12f, clips = [Whoosh("throw_whoosh_1", 0.28f, 31), Whoosh("throw_whoosh_2", 0.24f, 32)] };
        yield return new SfxData { name = "water_splash", randPitchGain = 0.1f, clips = [Splash("water_splash_1", 33), Splash("water_splash_2", 34)] };
        yield return new SfxData { name = "throw_land_soft", randPitchGain = 0.15f, clips = [Thud("throw_land_soft_1", 90f, 26f, 35), Thud("throw_land_soft_2", 80f, 22f, 36)] };
        yield return new SfxData { name = "throw_land_hard", randPitchGain = 0.12f, clips = [Clack("throw_land_hard_1", 37), Clack("throw_land_hard_2", 38)] };
    }

    /// <summary>Gives every throwable of <paramref name="resources"/> its landing template.</summary>
    public static void AddImpacts(IEnumerable<ResourceData_v2> resources)
    {
        foreach (var resource in resources)
        {
            if (!resource.throwable)
            {
                resource.throwImpact = null;
                continue;
            }

            var template = resource.name switch
            {
                "apple" => Impact("apple", new Color(0.95f, 0.2f, 0.15f, 1f), new Color(1f, 0.85f, 0.6f, 1f), "throw_land_soft", 18, 0.05f, splat: new Color(0.7f, 0.08f, 0.06f, 0.8f)),
                "stone" => Impact("stone", new Color(0.55f, 0.55f, 0.58f, 1f), new Color(0.8f, 0.76f, 0.7f, 1f), "throw_land_hard", 14, 0.04f, splat: new Color(0.25f, 0.24f, 0.22f, 0.45f)),
                "leaf" => Impact("leaf", new Color(0.3f, 0.7f, 0.25f, 1f), new Color(0.75f, 0.85f, 0.3f, 1f), "throw_land_soft", 10, 0.07f, splat: null, flutter: true),
                _ => Impact(resource.name, new Color(0.9f, 0.9f, 0.85f, 1f), new Color(0.7f, 0.7f, 0.7f, 1f), "throw_land_soft", 12, 0.05f, splat: null),
            };
            resource.throwImpact = template;
        }
    }

    private static ThrowImpact Impact(string name, Color a, Color b, string sound, int count, float size, Color? splat, bool flutter = false)
    {
        var root = GameObject.NewTemplate("Throw Impact " + name);
        var impact = root.AddComponent<ThrowImpact>();
        impact.landSfx = sound;
        impact.landVolume = 0.9f;
        impact.burstCount = count;
        impact.life = 3f;
        var burstObject = new GameObject("burst");
        burstObject.Transform.SetParent(root.Transform, false);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.Material = new Material(Color.White, "Throw Burst " + name) { Unlit = true, RenderQueue = 3000, MainTexture = BlobTexture() };
        burst.SimulationSpace = SimulationSpace.World;
        burst.Looping = false;
        burst.PlayOnAwake = false;
        burst.Duration = 1f;
        burst.RateOverTime = 0f;
        burst.Shape = ParticleShape.Cone;
        burst.ShapeRadius = 0.04f;
        burst.ShapeAngle = flutter ? 70f : 55f;
        burst.StartSpeed = flutter ? new MinMaxCurve(0.6f, 1.6f) : new MinMaxCurve(1.5f, 3.6f);
        burst.StartLifetime = flutter ? new MinMaxCurve(0.9f, 1.6f) : new MinMaxCurve(0.35f, 0.7f);
        burst.StartSize = new MinMaxCurve(size * 0.6f, size * 1.4f);
        burst.StartColor = new MinMaxGradient(a, b);
        burst.GravityModifier = flutter ? 0.15f : 1f;
        burst.SizeOverLifetime = new Curve((0, 1f), (1, 0.4f));
        var fade = Gradient.FromTo(Color.White, new Color(1f, 1f, 1f, 0f));
        burst.ColorOverLifetime = fade;
        impact.burst = burst;
        if (splat is { } tint)
        {
            impact.mark = new DecalSettings
            {
                material = new Material(tint, "Throw Mark " + name) { Unlit = true, RenderQueue = 2990, MainTexture = BlobTexture() },
                size = new Vector2(0.18f, 0.3f),
                life = 6f,
                fade = 2f,
                onCharacters = false,
            };
        }

        return impact;
    }

    // ---- Pictures ----

    /// <summary>Soft-ended dashes along the line, so the arc reads as a path and its scroll shows its direction.</summary>
    private static Texture2D DashTexture()
    {
        const int w = 64, h = 16;
        var t = new Texture2D(w, h, "Throw arc dashes") { Smooth = true };
        for (var y = 0; y < h; y++)
        {
            var across = 1f - MathF.Abs(((y + 0.5f) / h * 2f) - 1f);
            for (var x = 0; x < w; x++)
            {
                var along = (x + 0.5f) / w;
                var dash = Math.Clamp(MathF.Min(along, 0.62f - along) * 24f, 0f, 1f);
                var a = dash * Math.Clamp(across * 3f, 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A ring with a dot in the middle: where the throw lands.</summary>
    private static Texture2D RingTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "Throw landing ring") { Smooth = true };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = ((x + 0.5f) / n * 2f) - 1f;
                var v = ((y + 0.5f) / n * 2f) - 1f;
                var r = MathF.Sqrt((u * u) + (v * v));
                var ring = Math.Clamp(1f - (MathF.Abs(r - 0.82f) / 0.09f), 0f, 1f);
                var dot = Math.Clamp(1f - (r / 0.2f), 0f, 1f);
                var glow = Math.Clamp(1f - r, 0f, 1f) * 0.25f;
                var a = MathF.Max(MathF.Max(ring, dot), glow);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A soft round blob, the shape of every burst particle and mark.</summary>
    private static Texture2D BlobTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "Throw blob") { Smooth = true };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = ((x + 0.5f) / n * 2f) - 1f;
                var v = ((y + 0.5f) / n * 2f) - 1f;
                var a = Math.Clamp(1f - MathF.Sqrt((u * u) + (v * v)), 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathF.Sqrt(a) * 255f)));
            }
        }

        t.Apply();
        return t;
    }

    // ---- Sounds ----

    private const int Rate = 48_000;

    /// <summary>Air torn by the arm: noise through a low-pass whose corner rises and falls with the swing.</summary>
    private static AudioClip Whoosh(string name, float seconds, int seed) => Make(name, seconds, seed, (t, noise, state) =>
    {
        var swing = MathF.Sin(MathF.PI * Math.Clamp(t / seconds, 0f, 1f));
        var k = 0.02f + (0.25f * swing);
        state[0] += (noise - state[0]) * k;
        return state[0] * swing * 2.2f;
    });

    /// <summary>A splash: a burst of bright noise falling into a low bubbling tail.</summary>
    private static AudioClip Splash(string name, int seed) => Make(name, 0.6f, seed, (t, noise, state) =>
    {
        state[0] += (noise - state[0]) * (0.5f * MathF.Exp(-t * 6f) + 0.05f);
        var bubble = MathF.Sin(2f * MathF.PI * (300f + (200f * MathF.Sin(t * 40f))) * t) * 0.15f * MathF.Exp(-t * 5f);
        return (state[0] * 1.4f * MathF.Exp(-t * 7f)) + bubble;
    });

    /// <summary>A dull landing on soft ground or a body.</summary>
    private static AudioClip Thud(string name, float body, float decay, int seed) => Make(name, 0.3f, seed, (t, noise, state) =>
    {
        state[0] += (noise - state[0]) * 0.08f;
        return ((MathF.Sin(2f * MathF.PI * body * t) * 0.7f) + (state[0] * 1.2f)) * MathF.Exp(-t * decay);
    });

    /// <summary>A stone on pavement: a hard click with a short ring.</summary>
    private static AudioClip Clack(string name, int seed) => Make(name, 0.25f, seed, (t, noise, _) =>
        ((noise * 0.6f * MathF.Exp(-t * 90f)) + (MathF.Sin(2f * MathF.PI * 1650f * t) * 0.35f * MathF.Exp(-t * 30f)) + (MathF.Sin(2f * MathF.PI * 420f * t) * 0.3f * MathF.Exp(-t * 22f))));

    private static AudioClip Make(string name, float seconds, int seed, Func<float, float, float[], float> shape)
    {
        var random = new Random(seed);
        var state = new float[2];
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var edge = MathF.Min(1f, MathF.Min(t, seconds - t) * 400f);
            samples[i] = Math.Clamp(shape(t, (float)((random.NextDouble() * 2) - 1), state) * edge, -1f, 1f);
        }

        return AudioClip.FromSamples(name, samples, 1, Rate);
    }
}
