using System.Globalization;

namespace Game.Ui.Hud;

/// <summary>
/// Texts of whole numbers for the HUD's counters, made once per number: a counter counting up writes a new number each
/// frame, and the frame must not allocate once the numbers it passes have been seen. Any thread (a race only makes the
/// same text twice).
/// </summary>
public static class HudNumbers
{
    /// <summary>Numbers from 0 up to this are kept.</summary>
    public const int Kept = 1 << 17;

    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>The invariant decimal text of <paramref name="n"/>.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Kept)
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }
        return Texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
