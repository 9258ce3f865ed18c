/*
 * Checks the lights on the real settings button built by ScreensHost, where PerimeterLightTests
 * uses a bare rectangle. Over 90 frames each visible bar must stay inside the button's fill, and
 * afterwards every bar must be a plain child image of the button.
 */
using System.Numerics;
using Engine.Ui;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.Ui.SignIn;

/// <summary>The lights that run round the settings button, as the account screens build it.</summary>
[Trait("Group", "settings")]
public sealed class SettingsButtonLightTests
{
    private static (Vector2 Min, Vector2 Max) WorldBox(RectTransform rect)
    {
        // Corners 0 and 2 are taken as opposite ones; sorting them by min and max gives the box
        // whichever of the two is lower. This fits rectangles that are not rotated.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        return (min, max);
    }

    [Fact]
    public void EveryLightLiesWholeOnTheButtonsFillAndIsDrawnAboveItAsAPlainBar()
    {
        using var host = new ScreensHost();
        var button = host.Screens.SettingsButton.GameObject.GetComponent<RectTransform>()!;
        var light = host.Screens.SettingsButton.GameObject.GetComponent<UIPerimeterLight>()!;
        var fill = WorldBox(button);
        // Clear of the fill's rounded corners as well as its edge.
        var margin = AccountScreens.PerimeterInset - light.boxWidth / 2f - 0.01f;

        for (var frame = 0; frame < 90; frame++)
        {
            host.Frames(1);
            // A light that lies on one side hides its second box, whose place then does not
            // matter.
            foreach (var box in light.boxes.Where(b => b.GameObject.ActiveSelf))
            {
                var (min, max) = WorldBox(box);
                // The margin is in the button's own units while the boxes are in world units, so
                // it is scaled before they are compared.
                var scale = button.Transform.LossyScale.X;
                Assert.True(min.X >= fill.Min.X + margin * scale && min.Y >= fill.Min.Y + margin * scale
                    && max.X <= fill.Max.X - margin * scale && max.Y <= fill.Max.Y - margin * scale,
                    $"frame {frame}: {box.GameObject.Name} at {min}..{max} leaves the button's fill {fill.Min}..{fill.Max}");
            }
        }
        foreach (var box in light.boxes)
        {
            // A child of the button, so drawn after the button's own fill.
            Assert.Same(button.Transform, box.Transform.Parent);
            var image = box.GameObject.GetComponent<Image>()!;
            Assert.Null(image.Sprite);
            Assert.Equal(ImageType.Simple, image.Type);
        }
    }
}
