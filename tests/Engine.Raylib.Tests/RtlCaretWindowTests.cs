using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Framework;
using static Engine.Raylib.Tests.Kit.WindowTestKit;
using static Engine.Raylib.Tests.Kit.XInput;

namespace Engine.Raylib.Tests;

/// <summary>
/// Persian and English typed into a right-to-left field through the real keyboard path: X key events sent to the
/// virtual display reach raylib's character queue, the input field and the caret, which must stand on the glyph
/// edges of the laid-out text at every step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RtlCaretWindowTests(WindowFixture fixture)
{
    private const string Typed = "سلام world ۱۲۳";
    private const int MaxFrames = 600;
    private static readonly Color Background = new(0.08f, 0.1f, 0.14f);
    private static readonly Color CaretRed = new(1, 0.1f, 0.1f);

    private sealed record Scene(UiInputField Field, UiText Display, RtlInputCaret Caret);

    [SkippableFact]
    public async Task TypedPersianShowsShapedAndTheCaretFollowsTheArrowsOnTheGlyphEdges()
    {
        fixture.SkipWithoutXInput();
        await fixture.RunAsync(() =>
        {
            using var host = fixture.NewInputHost();
            var scene = Build();
            using var grab = new FrameGrab(fixture.Renderer!);
            try
            {
                Frames(host, 3);
                Assert.True(XKeyBindings.BindCharacters(Typed), "no spare keys for the Persian letters");
                var window = TestWindow(allowFailure: true);
                Xdotool("windowfocus", "--sync", window);
                Frames(host, 10);
                scene.Field.ActivateInputField();
                Frames(host, 2);

                Run(host, "type", "--delay", "40", Typed);
                Assert.True(Until(host, () => scene.Field.Text == Typed), $"typed '{scene.Field.Text}'");
                Frames(host, 3);
                var maps = scene.Caret.Maps;
                Assert.True(maps.MapsValid);
                AssertCaretOnGlyphEdge(scene, Typed.Length);
                AssertCaretDrawn(grab.Picture!, scene);

                // The text shows shaped: joined Persian forms where the layout put them, and ink under each glyph.
                var layout = scene.Display.Layout;
                Assert.Contains(layout.Glyphs.ToArray(), g => g.CodePoint is >= 0xFB50 and <= 0xFEFF);
                Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.CodePoint is >= 0x0627 and <= 0x064A);
                foreach (var g in layout.Glyphs)
                {
                    if (g.CodePoint == ' ')
                    {
                        continue;
                    }
                    var box = ScreenBox(scene.Display, g.X, g.Right);
                    Assert.True(Ink(grab.Picture!, box) > 3, $"no ink where U+{g.CodePoint:X4} stands");
                }

                // Left walks the caret by what is drawn to the line's left end, then Right all the way back to the right
                // end (the start of the Persian text); every step stands on a glyph edge on the side the arrow points.
                var seen = new HashSet<int> { scene.Field.SelectionFocus };
                Walk(host, scene, () => grab.Picture!, "Left", -1, seen);
                Walk(host, scene, () => grab.Picture!, "Right", 1, seen);
                Assert.Equal(0, scene.Field.SelectionFocus);
                Assert.True(seen.Count >= 12, $"the arrows walked over {seen.Count} places");

                // Shift and the arrow select; the highlight covers exactly the selected glyphs.
                var anchor = scene.Field.SelectionFocus;
                Run(host, "keydown", "shift");
                Frames(host, 3);
                for (var i = 0; i < 3; i++)
                {
                    var before = scene.Field.SelectionFocus;
                    Press(host, "Left");
                    Assert.True(Until(host, () => scene.Field.SelectionFocus != before), "shift+Left did not extend the selection");
                }
                Run(host, "keyup", "shift");
                Frames(host, 2);
                Assert.Equal(anchor, scene.Field.SelectionAnchor);
                var graphic = scene.Caret.Graphic!;
                Assert.False(graphic.caretOn);
                var from = Math.Min(anchor, scene.Field.SelectionFocus);
                var to = Math.Max(anchor, scene.Field.SelectionFocus);
                var expected = new List<float>();
                for (var k = from; k < to; k++)
                {
                    var g = layout.GetGlyphOfSource(k);
                    if (g == Engine.Text.TextLayout.DrawnByPrevious && k > 0)
                    {
                        // The alef of a lam-alef is covered by the ligature's glyph.
                        g = layout.GetGlyphOfSource(k - 1);
                    }
                    if (g >= 0)
                    {
                        expected.Add(scene.Display.ToLocalX(layout.Glyphs[g].X));
                        expected.Add(scene.Display.ToLocalX(layout.Glyphs[g].Right));
                    }
                }
                Assert.Equal(expected, graphic.Spans);
            }
            finally
            {
                Xdotool("keyup", "shift");
            }
            host.MakeCurrent();
            return true;
        });
    }

    private static Scene Build()
    {
        ShareResource.SetLanguage("fa");
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var fieldObject = new GameObject("field");
        fieldObject.Transform.SetParent(canvas.Transform, false);
        var rt = fieldObject.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(520, 72);
        var displayObject = new GameObject("display");
        displayObject.Transform.SetParent(rt.Transform, false);
        var drt = displayObject.AddComponent<RectTransform>();
        drt.AnchorMin = Vector2.Zero;
        drt.AnchorMax = Vector2.One;
        drt.SizeDelta = new Vector2(-24, 0);
        var display = displayObject.AddComponent<LUIText>();
        display.autoTranslate = false;
        display.Graphic.FontSize = 36;
        display.Graphic.Wrap = false;
        display.Graphic.Alignment = TextAlignment.Right;
        display.Graphic.VerticalAlignment = TextVerticalAlignment.Middle;
        display.Graphic.Color = Color.White;
        var field = fieldObject.AddComponent<UiInputField>();
        field.TextComponent = display.Graphic;
        field.CaretBlinkRate = 0;
        field.CaretColor = CaretRed;
        var localized = fieldObject.AddComponent<LUIInputText>();
        localized.rtlText = display;
        var caret = fieldObject.AddComponent<RtlInputCaret>();
        caret.caretWidth = 3;
        return new Scene(field, display.Graphic, caret);
    }

    private static void Walk(EngineHost host, Scene scene, Func<CapturedImage> picture, string key, int direction, HashSet<int> seen)
    {
        for (var i = 0; i < Typed.Length + 2; i++)
        {
            var before = scene.Field.SelectionFocus;
            var x = scene.Caret.Graphic!.caretX;
            Press(host, key);
            if (!Until(host, () => scene.Field.SelectionFocus != before, 40))
            {
                return;
            }
            Frames(host, 2);
            AssertCaretOnGlyphEdge(scene, scene.Field.SelectionFocus);
            AssertCaretDrawn(picture(), scene);
            var now = scene.Caret.Graphic!.caretX;
            if ((now - x) * direction <= 0.01f)
            {
                // At the line's far end the field moves on by index: the walk is over.
                return;
            }
            seen.Add(scene.Field.SelectionFocus);
        }
    }

    // The caret the overlay draws stands where the text package puts a caret, on an edge (or a ligature's middle).
    private static void AssertCaretOnGlyphEdge(Scene scene, int index)
    {
        var layout = scene.Display.Layout;
        var graphic = scene.Caret.Graphic!;
        Assert.True(graphic.caretOn, $"no caret at {index}");
        Assert.Equal(scene.Display.ToLocalX(layout.GetCaretX(index, out _)), graphic.caretX, 2);
        var onEdge = false;
        foreach (var g in layout.Glyphs)
        {
            var left = scene.Display.ToLocalX(g.X);
            var right = scene.Display.ToLocalX(g.Right);
            onEdge |= MathF.Abs(left - graphic.caretX) < 0.01f || MathF.Abs(right - graphic.caretX) < 0.01f || MathF.Abs((left + right) / 2 - graphic.caretX) < 0.01f;
        }
        Assert.True(onEdge, $"the caret at {index} stands at {graphic.caretX}, on no glyph edge");
    }

    // Red pixels in the caret's column, over the scroll offset.
    private static void AssertCaretDrawn(CapturedImage picture, Scene scene)
    {
        var graphic = scene.Caret.Graphic!;
        var x = graphic.caretX;
        var left = scene.Display.RectTransform.Rect.X;
        var box = ScreenBox(scene.Display, x - 2 - left, x + 2 - left);
        var red = 0;
        for (var y = (int)box.YMin; y <= (int)box.YMax; y++)
        {
            for (var px = (int)box.XMin; px <= (int)box.XMax; px++)
            {
                var c = picture.Average(px, picture.Height - 1 - y, 0);
                red += c.R > 0.7f && c.G < 0.35f && c.B < 0.35f ? 1 : 0;
            }
        }
        Assert.True(red > 10, $"no caret drawn at x {x} ({red} red pixels)");
    }

    // A screen box over box x from left to right (the layout's own x, from the rect's left edge) and the text's height.
    private static Rect ScreenBox(UiText display, float left, float right)
    {
        var rect = display.RectTransform;
        var r = rect.Rect;
        var a = rect.Transform.TransformPoint(new Vector3(r.X + left, r.YMin, 0));
        var b = rect.Transform.TransformPoint(new Vector3(r.X + right, r.YMax, 0));
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    private static int Ink(CapturedImage picture, Rect box)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)box.YMin); y <= Math.Min(picture.Height - 1, (int)box.YMax); y++)
        {
            for (var x = Math.Max(0, (int)box.XMin); x <= Math.Min(picture.Width - 1, (int)box.XMax); x++)
            {
                var c = picture.Average(x, picture.Height - 1 - y, 0);
                count += c.R + c.G + c.B > 1.5f ? 1 : 0;
            }
        }
        return count;
    }

    private static bool Until(EngineHost host, Func<bool> condition, int frames = MaxFrames) => WindowTestKit.Until(host, condition, frames);

    // A key held for a few frames, so that the frame that reads it sees it down (a key pressed and released between two
    // reads of the window's events can be lost, as on a real machine under load).
    private static void Press(EngineHost host, string key)
    {
        Run(host, "keydown", key);
        Frames(host, 3);
        Run(host, "keyup", key);
        Frames(host, 1);
    }

    // xdotool runs while the window keeps reading its events, as a player's keyboard would.
    private static void Run(EngineHost host, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        for (var i = 0; i < MaxFrames * 4 && !process.HasExited; i++)
        {
            host.Step(1 / 60.0);
            Thread.Sleep(2);
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
    }

    // Finding and focusing the window and letting go of shift do not fail the test by xdotool's exit code: the checks
    // that follow tell whether the keys arrived (the typing itself goes through Run, which does check it).
    private static string Xdotool(params string[] args) => XInput.Xdotool(args, allowFailure: true);
}
