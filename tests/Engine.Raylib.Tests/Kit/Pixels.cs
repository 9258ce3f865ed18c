using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Raylib.Tests.Kit;

/// <summary>Samples of a captured frame at screen points, which count from the bottom-left as the ui lays them out.</summary>
internal static class Pixels
{
    public static Vector2 Centre(RectTransform rect) => UiGeometry.ScreenBounds(rect, null).Center;

    /// <summary>The picture's colour averaged around a screen point.</summary>
    public static Color At(CapturedImage picture, Vector2 p, int radius = 2) =>
        picture.Average((int)p.X, picture.Height - 1 - (int)p.Y, radius);

    public static float Brightness(CapturedImage picture, Vector2 p)
    {
        var c = At(picture, p);
        return (c.R + c.G + c.B) / 3;
    }

    /// <summary>Whether two pictures differ in a box of 8·radius by 2·radius pixels around <paramref name="centre"/>.</summary>
    public static bool Differs(CapturedImage a, CapturedImage b, Vector2 centre, int radius)
    {
        var diff = 0f;
        for (var dx = -radius * 4; dx <= radius * 4; dx += 2)
        {
            for (var dy = -radius; dy <= radius; dy += 2)
            {
                var p = centre + new Vector2(dx, dy);
                var ca = At(a, p, 0);
                var cb = At(b, p, 0);
                diff += MathF.Abs(ca.R - cb.R) + MathF.Abs(ca.G - cb.G) + MathF.Abs(ca.B - cb.B);
            }
        }
        return diff > 0.5f;
    }
}
