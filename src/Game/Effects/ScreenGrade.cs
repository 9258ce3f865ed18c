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
    /// Applies the registered record and sets the shared grading material (made once from the registered shader) as
    /// the material of the raw image that shows the rendered view, so that the image is drawn graded. Without the
    /// record nothing happens; without the shader the globals are set and the image is left as it is.
    /// </summary>
    public static void ApplyTo(RawImage? rawImage)
    {
        if (Prepare() is { } material && rawImage is not null)
        {
            rawImage.Material = material;
        }
    }

    /// <summary>
    /// The same for a camera that draws straight onto the screen (no image shows its view): its picture is shown
    /// through the grading material.
    /// </summary>
    public static void ApplyTo(Camera? camera)
    {
        if (Prepare() is { } material && camera is not null)
        {
            camera.ScreenMaterial = material;
        }
    }

    /// <summary>Applies the record and makes the material once; null when there is no record or no shader.</summary>
    private static Material? Prepare()
    {
        if (Assets.Load<ScreenGrade>(RecordPath) is not { } grade)
        {
            return null;
        }
        grade.Apply();
        if (GradeMaterialSlot.Value is null)
        {
            if (Assets.Load<Material>(ShaderPath) is not { } shader)
            {
                Log.Warning("[ScreenGrade] no grading shader at " + ShaderPath + "; the globals are set, the view is drawn ungraded");
                return null;
            }
            GradeMaterialSlot.Value = new Material(shader) { Name = "ScreenGrade" };
        }
        return GradeMaterialSlot.Value;
    }

    /// <summary>The global values' names start with this; the grading material reads them by it.</summary>
    public const string GlobalPrefix = "_SG_";

    /// <summary>The grading material's shader as content registers it at <see cref="ShaderPath"/>.</summary>
    public static Material MakeShader() => new("ScreenGradeUI") { Shader = ShaderKind.ColorGrade, GlobalPrefix = GlobalPrefix };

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
