using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Effects;

/// <summary>
/// The screen's colour grade, a content record ("ScreenGrade"): <see cref="Apply"/> writes it into the global shader
/// values a grading material reads. Main thread.
/// </summary>
public sealed class ScreenGrade
{
    /// <summary>Where the record is registered.</summary>
    public const string RecordPath = "ScreenGrade";

    /// <summary>Where the grading material's shader would be registered.</summary>
    public const string ShaderPath = "Shaders/ScreenGradeUI";

    private static readonly ServiceKey<Material> GradeMaterialSlot = new("ScreenGrade.Material");

    public float exposure;

    /// <summary>-1 (cool) .. 1 (warm).</summary>
    public float temperature;

    /// <summary>-1 (green) .. 1 (magenta).</summary>
    public float tint;

    public float contrast = 1f;

    public float saturation = 1f;

    public Color shadowsColor = new(0.45f, 0.5f, 0.62f, 1f);

    public float shadowsAmount;

    public Color highlightsColor = new(1f, 0.9f, 0.75f, 1f);

    public float highlightsAmount;

    /// <summary>The shared grading material of the current host, or null while none was made.</summary>
    public static Material? GradeMaterial => GradeMaterialSlot.Value;

    /// <summary>
    /// Applies the registered record for the raw image that shows the rendered view, and makes the grading material
    /// once from the registered shader. Our raw images draw without a material, so the image itself is left as it is;
    /// without the record nothing happens.
    /// </summary>
    public static void ApplyTo(RawImage? rawImage)
    {
        if (Assets.Load<ScreenGrade>(RecordPath) is not { } grade)
        {
            return;
        }
        grade.Apply();
        if (GradeMaterialSlot.Value is null)
        {
            if (Assets.Load<Material>(ShaderPath) is not { } shader)
            {
                Log.Warning("[ScreenGrade] no grading shader at " + ShaderPath + "; the globals are set, the view is drawn ungraded");
                return;
            }
            GradeMaterialSlot.Value = new Material(shader) { Name = "ScreenGrade" };
        }
    }

    /// <summary>Writes the grade's six global values.</summary>
    public void Apply()
    {
        ShaderGlobals.SetFloat("_SG_Exposure", exposure);
        ShaderGlobals.SetFloat("_SG_Contrast", contrast);
        ShaderGlobals.SetFloat("_SG_Saturation", saturation);
        ShaderGlobals.SetVector("_SG_Balance", Balance(temperature, tint));
        ShaderGlobals.SetVector("_SG_Shadows", Chroma(shadowsColor, shadowsAmount));
        ShaderGlobals.SetVector("_SG_Highlights", Chroma(highlightsColor, highlightsAmount));
    }

    /// <summary>
    /// The white balance as per-channel gains minus one (0 = unchanged): warm raises red and lowers blue, tint lowers
    /// green towards magenta; normalised so the grey level stays.
    /// </summary>
    public static Vector4 Balance(float temperature, float tint)
    {
        var r = 1 + 0.2f * temperature;
        var g = 1 - 0.1f * tint;
        var b = 1 - 0.2f * temperature;
        var luminance = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        if (!(luminance > 1e-6f))
        {
            return Vector4.Zero;
        }
        return new Vector4(r / luminance - 1, g / luminance - 1, b / luminance - 1, 0);
    }

    /// <summary>The colour's shift away from its own grey, times <paramref name="amount"/>.</summary>
    public static Vector4 Chroma(Color c, float amount)
    {
        var l = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return new Vector4(c.R - l, c.G - l, c.B - l, 0) * amount;
    }
}
