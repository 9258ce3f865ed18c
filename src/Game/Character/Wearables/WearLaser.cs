using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character.Wearables;

/// <summary>
/// Flickering laser beams from a character's eyes: per eye an outer beam and a thin core, their length and width
/// breathing on smooth noise and dipping in short random moments. Hidden whenever the accessory is scaled to zero.
/// Runs after the frame's updates so it follows the animated eyes.
/// </summary>
public sealed class WearLaser : Behaviour
{
    public GameObject?[] eyes = [];

    /// <summary>Two per eye: index 2i the outer beam of eye i, 2i+1 its core.</summary>
    public LineRenderer?[] beams = [];

    public float length = 1f;
    public float width = 0.05f;
    public float core = 0.016f;

    private Transform? scaleReference;
    private float phase;

    /// <summary>The time the beams were last computed for; the frame's time when null.</summary>
    public Func<float>? Clock { get; set; }

    public float Phase => phase;

    protected override void OnEnable()
    {
        scaleReference = GetComponentInParent<Animator>()?.Transform ?? Transform;
        phase = Random.Shared.NextSingle() * 100f;
        UpdateBeams();
    }

    protected override void LateUpdate() => UpdateBeams();

    public void UpdateBeams()
    {
        var on = Transform.LossyScale.X > 0.001f;
        var s = (scaleReference ?? Transform).LossyScale.Y;
        var t = Clock?.Invoke() ?? Time.TimeSinceStart;
        for (var i = 0; i < eyes.Length; i++)
        {
            var outer = 2 * i < beams.Length ? beams[2 * i] : null;
            var inner = (2 * i) + 1 < beams.Length ? beams[(2 * i) + 1] : null;
            if (outer is not null)
            {
                outer.Enabled = on;
            }
            if (inner is not null)
            {
                inner.Enabled = on;
            }
            if (!on || eyes[i] is not { } eye)
            {
                continue;
            }
            var f = Flicker(t, phase + (i * 7.3f));
            var start = eye.Transform.Position;
            var end = start + (Transform.Forward * (s * length * (0.75f + (0.25f * MathF.Min(1, f)))));
            if (outer is not null)
            {
                outer.PositionCount = 2;
                outer.SetPosition(0, start);
                outer.SetPosition(1, end);
                outer.WidthMultiplier = f * s * width;
            }
            if (inner is not null)
            {
                inner.PositionCount = 2;
                inner.SetPosition(0, start);
                inner.SetPosition(1, Vector3.Lerp(start, end, 0.85f));
                inner.WidthMultiplier = f * core * s;
            }
        }
    }

    /// <summary>The beam's strength at time <paramref name="t"/> for an eye's phase <paramref name="q"/>.</summary>
    public static float Flicker(float t, float q)
    {
        var f = 0.7f + (0.4f * Noise.Perlin(t * 11f, q));
        if (Noise.Perlin(t * 2.1f, q + 40f) < 0.28f)
        {
            f *= 0.12f + (0.78f * Noise.Perlin(t * 38f, q + 80f));
        }
        return f;
    }
}

/// <summary>Smooth two-dimensional gradient noise with values in 0..1.</summary>
public static class Noise
{
    private static readonly byte[] P = MakePermutation();

    public static float Perlin(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var xf = x - xi;
        var yf = y - yi;
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = Hash(xi, yi);
        var ab = Hash(xi, yi + 1);
        var ba = Hash(xi + 1, yi);
        var bb = Hash(xi + 1, yi + 1);
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Gradient noise of unit diagonals stays within ±√½; scaled into 0..1.
        var n = Lerp(x1, x2, v) * 0.7071f;
        return Math.Clamp((n + 0.5f), 0f, 1f);
    }

    private static int Hash(int x, int y) => P[(P[x & 255] + y) & 255];

    private static float Fade(float t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Grad(int h, float x, float y) => (h & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static byte[] MakePermutation()
    {
        var p = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            p[i] = (byte)i;
        }
        var rng = new Random(1337);
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
