/*
 * Draws text into the shared window and judges it by ink, the pixels that differ clearly from the
 * background. Each test skips without a display and then runs whole on the window's thread through
 * RunAsync, which carries a failed assertion back to the awaiting test. Draw returns the picture
 * of a host's frames, and Ink counts the ink in a screen box and finds its leftmost and rightmost
 * columns. Boxes come from the laid-out rectangles, so the checks follow the layout instead of
 * fixed coordinates.
 */
using Engine.Core;
using Engine.Input;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.TextDemo;

namespace Engine.Raylib.Tests;

/// <summary>The text demo in the real window (under xvfb-run): glyph ink where each line stands, Persian at the right.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public async Task TheTextSceneDrawsEachLineAndTypedCharactersAppearInTheField()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var input = new HeadlessInput();
            host.Input = input;
            var scene = TextDemoScene.Build();
            var picture = Draw(host, 3);

            foreach (var text in scene.Texts)
            {
                // The bounds count from the bottom-left, as Ink expects them.
                var ink = Ink(picture, UiGeometry.ScreenBounds(text.RectTransform, null));
                Assert.True(ink.Count > 20, $"'{text.Name}' shows no glyphs ({ink.Count} ink pixels)");
            }
            foreach (var text in new[] { scene.Texts[0], scene.Texts[2] })
            {
                // Persian lines are right-aligned: their ink reaches the box's right edge, not its left.
                var box = UiGeometry.ScreenBounds(text.RectTransform, null);
                var ink = Ink(picture, box);
                Assert.InRange(ink.MaxX, box.XMax - 12, box.XMax + 2);
                // Only this text must also leave the left fifth of its box empty: in a box 400
                // pixels wide, its ink has to start more than 80 pixels in.
                if (text == scene.Texts[2])
                {
                    Assert.True(ink.MinX > box.XMin + box.Width * 0.2f, $"'{text.Name}' starts at {ink.MinX}, the box at {box.XMin}");
                }
            }
            // The name tag standing in the world shows where the camera projects its place.
            var tagAt = scene.Camera.WorldToScreenPoint(scene.NameTag.Transform.Position);
            // Searches 160 by 40 pixels around the projected point, since the tag has no screen
            // rectangle to ask for.
            var tagInk = Ink(picture, Rect.MinMax(tagAt.X - 80, tagAt.Y - 20, tagAt.X + 80, tagAt.Y + 20));
            Assert.True(tagInk.Count > 20, "the name tag shows no glyphs");

            var english = UiGeometry.ScreenBounds(scene.Texts[1].RectTransform, null);
            Assert.InRange(Ink(picture, english).MinX, english.XMin - 2, english.XMin + 12);

            var fieldBox = UiGeometry.ScreenBounds(scene.Field.TextComponent!.RectTransform, null);
            // Measured before typing, to be compared with the ink of the typed text.
            var before = Ink(picture, fieldBox);
            // The focused empty field shows its caret at its right (start) edge, inside the margin.
            var caretBox = Rect.MinMax(fieldBox.XMax - 16, fieldBox.YMin, fieldBox.XMax - 2, fieldBox.YMax);
            var batches = string.Join(", ", fixture.Renderer!.LastFrame.Ui.Batches.Select(b => $"{b.Texture.GetType().Name}:{b.Pass}:{b.VertexCount}"));
            Assert.True(Ink(picture, caretBox).Count > 10, $"no caret; batches {batches}");
            input.Type("سلام 123");
            // The typed characters reach the field only as frames run, so the picture has to be
            // drawn anew before anything is checked.
            picture = Draw(host, 2);
            Assert.Equal("سلام 123", scene.Field.Text);
            Assert.False(scene.Field.Placeholder!.Enabled);
            var after = Ink(picture, fieldBox);
            Assert.True(after.Count > 20, "the typed characters do not show");
            // The placeholder leaves ink too, so a count above 20 alone would not show that the
            // picture changed.
            Assert.NotEqual(before.Count, after.Count);
            Assert.InRange(after.MaxX, fieldBox.XMax - 24, fieldBox.XMax + 2);
            // RunAsync needs a result to hand back; the value itself is not used.
            return true;
        });
    }

    [SkippableFact]
    public async Task ACharacterNoFontHasIsDrawnAsABox()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = TextDemoScene.Background;
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var obj = new GameObject("missing");
            obj.Transform.SetParent(canvas.Transform, false);
            var rt = obj.AddComponent<RectTransform>();
            rt.SizeDelta = new System.Numerics.Vector2(200, 80);
            var text = obj.AddComponent<UiText>();
            text.FontSize = 48;
            text.Alignment = TextAlignment.Center;
            // A private-use code point, to which Unicode assigns no character, so the layout has
            // to fall back to a box. It lies above 0xFFFF and so takes two chars in the string.
            text.Text = char.ConvertFromUtf32(0x10FFFD);
            var picture = Draw(host, 2);
            Assert.Equal(LayoutGlyphKind.Box, text.Layout.Glyphs[0].Kind);
            var ink = Ink(picture, UiGeometry.ScreenBounds(rt, null));
            Assert.True(ink.Count > 40, $"the box shows {ink.Count} ink pixels");
            return true;
        });
    }

    private CapturedImage Draw(EngineHost host, int frames) => fixture.Draw(host, frames);

    // Pixels far from the background inside a screen box (pixels from the bottom-left).
    private static (int Count, float MinX, float MaxX) Ink(CapturedImage picture, Rect box)
    {
        var background = TextDemoScene.Background;
        // With no ink the bounds keep these extremes, so a range check on MinX or MaxX fails
        // instead of passing by chance.
        int count = 0, minX = int.MaxValue, maxX = int.MinValue;
        // Clamped to the picture, because a box may reach past its edge and the pixel index would
        // then leave the row or the array.
        var x0 = Math.Max(0, (int)box.XMin);
        var x1 = Math.Min(picture.Width - 1, (int)box.XMax);
        var y0 = Math.Max(0, (int)box.YMin);
        var y1 = Math.Min(picture.Height - 1, (int)box.YMax);
        for (var y = y0; y <= y1; y++)
        {
            // The picture's rows run from the top while the box counts from the bottom: in a
            // picture 360 high, y = 0 reads row 359.
            var row = picture.Height - 1 - y;
            for (var x = x0; x <= x1; x++)
            {
                var i = (row * picture.Width + x) * 4;
                var d = MathF.Abs(picture.Rgba[i] / 255f - background.R) + MathF.Abs(picture.Rgba[i + 1] / 255f - background.G) + MathF.Abs(picture.Rgba[i + 2] / 255f - background.B);
                // The sum over three channels runs from 0 to 3, so 0.6 is for example a difference
                // of 0.2 in each. Faint edge pixels close to the background stay uncounted.
                if (d > 0.6f)
                {
                    count++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
            }
        }
        return (count, minX, maxX);
    }
}
