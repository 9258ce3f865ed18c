/*
 * Builds the input field by hand, in the order its parts depend on each other: host and screen
 * size, language, optional services, canvas, field, display text and last the caret. A test calls
 * Type to set text and lay it out, then sends pointer events straight to the caret with Press,
 * Drag, Release or Tap, and reads Selection. Positions are given in the local x of the display
 * text, which ScreenAt turns into the screen points the caret expects. Time passes only through
 * Frame.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Tests.Data;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

/// <summary>
/// A headless canvas with one Persian input field: the field, its localized input text and display, and the
/// right-to-left caret, laid out as a game screen would. Frames are a sixtieth of a second unless told.
/// </summary>
internal sealed class CaretRig : IDisposable
{
    /// <summary>
    /// With its centre pivot the field runs from -300 to 300 in local x and from -40 to 40 in y.
    /// </summary>
    public const float Width = 600;
    public const float Height = 80;

    public CaretRig(IOnScreenKeyboard? keyboard = null, IEmojiSprites? emoji = null, bool eventSystem = false)
    {
        Data = new DataHost();
        // Renderer and render context get the same size, so layout and drawing agree on the
        // screen.
        Data.Host.Renderer = new RecordingRenderer(1280, 720);
        RenderContext.For(Data.Host).SetScreenSize(1280, 720);
        ShareResource.SetLanguage("fa");
        if (keyboard is not null)
        {
            // Registered before the field is created, so the field can find the keyboard from its
            // first frame on.
            Data.Host.Services.Set(keyboard);
        }
        if (emoji is not null)
        {
            TextSystem.For(Data.Host).Emoji = emoji;
        }
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Root = canvas.RectTransform;
        // Pointer events go directly to the caret, so an event system is needed only by tests that
        // ask for one; otherwise Events stays null.
        if (eventSystem)
        {
            Events = new GameObject("events").AddComponent<EventSystem>();
        }
        var fieldObject = new GameObject("field");
        fieldObject.Transform.SetParent(Root.Transform, false);
        var rt = fieldObject.AddComponent<RectTransform>();
        // With the anchors in one point, SizeDelta is the actual size of the field.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(Width, Height);
        FieldRect = rt;

        var displayObject = new GameObject("display");
        displayObject.Transform.SetParent(rt.Transform, false);
        var drt = displayObject.AddComponent<RectTransform>();
        // Anchors stretched to the corners with a zero SizeDelta make the display fill the field
        // exactly.
        drt.AnchorMin = Vector2.Zero;
        drt.AnchorMax = Vector2.One;
        drt.SizeDelta = Vector2.Zero;
        Display = displayObject.AddComponent<LUIText>();
        // Typed text must appear as it is, not be looked up as a translation key.
        Display.autoTranslate = false;
        Display.Graphic.FontSize = 32;
        Display.Graphic.Wrap = false;
        Display.Graphic.Alignment = TextAlignment.Right;
        Display.Graphic.VerticalAlignment = TextVerticalAlignment.Middle;

        Field = fieldObject.AddComponent<UiInputField>();
        // The field and the localized input both work on this one display, so caret positions can
        // be measured on the text that is shown.
        Field.TextComponent = Display.Graphic;
        Localized = fieldObject.AddComponent<LUIInputText>();
        Localized.rtlText = Display;
        Caret = fieldObject.AddComponent<RtlInputCaret>();
        // Lays everything out once, so that a test starts with valid rectangles.
        Frame();
    }

    public DataHost Data { get; }

    public RectTransform Root { get; }

    public RectTransform FieldRect { get; }

    public EventSystem? Events { get; }

    public LUIText Display { get; }

    public UiInputField Field { get; }

    public LUIInputText Localized { get; }

    public RtlInputCaret Caret { get; }

    public double Now => Data.Host.TimeState.UnscaledTime;

    public void Frame(double seconds = 1 / 60.0) => Data.Host.Step(seconds);

    /// <summary>Sets the text, focuses the field and lays it out.</summary>
    public void Type(string text, bool focus = true)
    {
        // The text goes in before focus, and the frame that follows lays out both. Caret positions
        // read earlier would belong to the old text.
        Localized.Text = text;
        if (focus)
        {
            Field.ActivateInputField();
        }
        Frame();
    }

    /// <summary>The screen point over local x <paramref name="x"/> of the display text, on its vertical centre.</summary>
    public Vector2 ScreenAt(float x)
    {
        var rect = Display.Graphic.RectTransform;
        var world = rect.Transform.TransformPoint(new Vector3(x, rect.Rect.Center.Y, 0));
        // World x and y serve directly as the screen point; the depth is dropped.
        return new Vector2(world.X, world.Y);
    }

    public void Press(float localX)
    {
        Caret.OnPointerDown(new PointerEventData(0, PointerButton.Left) { Position = ScreenAt(localX) });
    }

    public void Drag(float localX) =>
        Caret.OnDrag(new PointerEventData(0, PointerButton.Left) { Position = ScreenAt(localX) });

    public void Release() => Caret.OnPointerUp(new PointerEventData(0, PointerButton.Left));

    /// <summary>A tap at caret index <paramref name="index"/>'s x.</summary>
    public void Tap(int index)
    {
        // Takes the x from the current layout, so the text must have been laid out by Type or
        // Frame. No frame passes between press and release, so the tap takes no time.
        Press(Caret.CaretXAt(index));
        Release();
    }

    /// <summary>
    /// Equal values mean a plain caret; different ones span a selection.
    /// </summary>
    public (int Anchor, int Focus) Selection => (Field.SelectionAnchor, Field.SelectionFocus);

    public void Dispose() => Data.Dispose();
}
