using Engine;
using Engine.Core;
using Game.Effects;

namespace Game.Content.Records;

/// <summary>
/// The screen grade the game ships ("ScreenGrade") and the grading shader it is drawn through
/// ("Shaders/ScreenGradeUI"): a touch of contrast, a slightly cool balance and cool shadows, which give the flat-shaded
/// city some depth without changing its colours (a cream front stays cream, the lamps and lit windows stay the warmest
/// things at night). Main thread.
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
        exposure = 0f,
        temperature = -0.08f,
        tint = 0f,
        contrast = 1.04f,
        saturation = 1f,
        shadowsColor = new Color(0.42f, 0.5f, 0.68f, 1f),
        shadowsAmount = 0.15f,
        highlightsColor = new Color(1f, 0.9f, 0.72f, 1f),
        highlightsAmount = 0f,
    };
}
