using Engine;
using Engine.Core;
using Game.Effects;

namespace Game.Content.Records;

/// <summary>
/// The screen grade the game ships ("ScreenGrade") and the grading shader it is drawn through
/// ("Shaders/ScreenGradeUI"): a light touch of warmth and contrast, cool shadows and warm highlights, so that the
/// low-poly city reads as a sunny afternoon rather than flat colour. Main thread.
/// </summary>
public static class ScreenGrades
{
    public static void Register(ContentRegistry content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Register(ScreenGrade.RecordPath, City());
        content.Register(ScreenGrade.ShaderPath, ScreenGrade.MakeShader());
    }

    public static ScreenGrade City() => new()
    {
        exposure = 0.04f,
        temperature = 0.12f,
        tint = 0f,
        contrast = 1.08f,
        saturation = 1.12f,
        shadowsColor = new Color(0.42f, 0.5f, 0.68f, 1f),
        shadowsAmount = 0.12f,
        highlightsColor = new Color(1f, 0.9f, 0.72f, 1f),
        highlightsAmount = 0.08f,
    };
}
