using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The values of a colour grade laid over a rendered picture, in the order they act: exposure in stops, a white
/// balance as per-channel gains minus one, contrast around middle grey, saturation around each pixel's luminance,
/// then a tint added to the shadows and one to the highlights (each a colour's offset from its own grey, scaled).
/// <see cref="Identity"/> leaves a picture as it is. Read by the frame from global shader values (see
/// <see cref="FromGlobals"/>), so that whatever writes those values steers the grade without the renderer knowing it.
/// </summary>
public readonly record struct ColorGrade(float Exposure, float Contrast, float Saturation, Vector4 Balance, Vector4 Shadows, Vector4 Highlights)
{
    /// <summary>Names of the global inputs after their material's prefix.</summary>
    public const string ExposureName = "Exposure";
    public const string ContrastName = "Contrast";
    public const string SaturationName = "Saturation";
    public const string BalanceName = "Balance";
    public const string ShadowsName = "Shadows";
    public const string HighlightsName = "Highlights";

    /// <summary>The grey level contrast turns around (the pictures are in display values).</summary>
    public const float MiddleGrey = 0.5f;

    public static ColorGrade Identity => new(0, 1, 1, Vector4.Zero, Vector4.Zero, Vector4.Zero);

    /// <summary>True when the grade changes no colour, so the pass can be left out.</summary>
    public bool IsIdentity => this == Identity;

    /// <summary>
    /// The grade a material of <see cref="ShaderKind.ColorGrade"/> asks for: each input read from the global value named
    /// by the material's <see cref="Material.GlobalPrefix"/> and the input's name; an input not set keeps its identity
    /// value, and a value that is not a finite number counts as not set.
    /// </summary>
    public static ColorGrade FromGlobals(ShaderValues globals, string? prefix)
    {
        ArgumentNullException.ThrowIfNull(globals);
        var names = NamesFor(prefix ?? "");
        return new ColorGrade(
            Float(globals, names[0], 0),
            Float(globals, names[1], 1),
            Float(globals, names[2], 1),
            Vector(globals, names[3]),
            Vector(globals, names[4]),
            Vector(globals, names[5]));
    }

    // The full names of a prefix's inputs, made once: the grade is read every frame and must not make strings.
    private static readonly Dictionary<string, string[]> NamesByPrefix = new(StringComparer.Ordinal);

    private static string[] NamesFor(string prefix)
    {
        lock (NamesByPrefix)
        {
            if (!NamesByPrefix.TryGetValue(prefix, out var names))
            {
                names = [prefix + ExposureName, prefix + ContrastName, prefix + SaturationName, prefix + BalanceName, prefix + ShadowsName, prefix + HighlightsName];
                NamesByPrefix[prefix] = names;
            }
            return names;
        }
    }

    /// <summary>The grade of one colour, as the renderer's pass works it out per pixel (alpha kept).</summary>
    public Color Apply(Color color)
    {
        if (IsIdentity)
        {
            return color;
        }
        var c = new Vector3(color.R, color.G, color.B) * MathF.Pow(2, Exposure);
        c *= Vector3.One + new Vector3(Balance.X, Balance.Y, Balance.Z);
        c = (c - new Vector3(MiddleGrey)) * Contrast + new Vector3(MiddleGrey);
        var luminance = Luminance(c);
        c = Vector3.Lerp(new Vector3(luminance), c, Saturation);
        luminance = Math.Clamp(Luminance(c), 0, 1);
        var shadow = 1 - SmoothStep(0, 0.6f, luminance);
        var highlight = SmoothStep(0.4f, 1, luminance);
        c += new Vector3(Shadows.X, Shadows.Y, Shadows.Z) * shadow + new Vector3(Highlights.X, Highlights.Y, Highlights.Z) * highlight;
        return new Color(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), color.A);
    }

    private static float Luminance(Vector3 c) => (0.2126f * c.X) + (0.7152f * c.Y) + (0.0722f * c.Z);

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - (2 * t));
    }

    private static float Float(ShaderValues globals, string name, float fallback) =>
        globals.TryGetFloat(name, out var v) && float.IsFinite(v) ? v : fallback;

    private static Vector4 Vector(ShaderValues globals, string name) =>
        globals.TryGetVector(name, out var v) && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W) ? v : Vector4.Zero;
}
