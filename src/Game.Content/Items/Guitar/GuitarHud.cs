/*
 * Assembles the guitar's HUD widgets under one holder and returns the GuitarControls that sits on
 * it. Build makes two groups, the play button and the play area, and Pad, Ring and Button fill
 * them in. The widgets are tied to the game by the input names from GuitarPlayMode, which is why
 * the drum button and the chord stick need no field in the controls. Both groups start inactive
 * while the holder stays as it was made, so the controls component can be reached to show either
 * one.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Records;
using Game.Content.UiWindows;
using Game.Core;
using Game.Items.Guitar;
using Game.Ui.Guitar;
using Game.Ui.Hud.Controls;

namespace Game.Content.Items.Guitar;

/// <summary>
/// The guitar's controls on the HUD: a play button while the guitar is held; while it is played, a fretboard-like
/// strum pad with its six strings at the right, the chord stick ringed by the chord names at the lower left
/// and a drum button over the pad. Main thread.
/// </summary>
public static class GuitarHud
{
    public static readonly Color PadColor = new(0.16f, 0.09f, 0.05f, 0.72f);
    public static readonly Color StringColor = new(0.98f, 0.93f, 0.78f, 0.25f);

    private static readonly Color32 Tint = new(120, 60, 24, 255);

    public static GuitarControls Build(Transform hud)
    {
        var kit = new WindowKit();
        var holder = WindowKit.Stretch("Guitar", hud);
        var controls = holder.GameObject.AddComponent<GuitarControls>();
        var playIcon = IconPainter.Icon("hud_guitar_play", Tint, IconGlyph.Note);
        // Anchored to the lower right corner, so a negative x counts leftward and a positive y
        // upward. The drum button shares this x and sits 150 higher.
        controls.playButton = Button(kit, holder.Transform, "GuitarPlayButton", GuitarPlayMode.PlayInput, new Vector2(-790, 380), 120, playIcon).GameObject;
        var area = WindowKit.Stretch("GuitarPlay", holder.Transform);
        controls.playArea = area.GameObject;
        controls.pad = Pad(kit, area.Transform);
        Button(kit, area.Transform, "GuitarBeatButton", GuitarPlayMode.BeatInput, new Vector2(-790, 530), 110, IconPainter.Icon("hud_guitar_beat", Tint, IconGlyph.Bolt));
        Ring(kit, area.Transform);
        controls.playButton.SetActive(false);
        // Hides the pad, the drum button and the chord stick together, since all three are
        // children of the area.
        area.GameObject.SetActive(false);
        return controls;
    }

    private static UIStrumPad Pad(WindowKit kit, Transform parent)
    {
        var rect = WindowKit.Box("StrumPad", parent, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-460, 450), new Vector2(480, 300));
        rect.GameObject.AddComponent<CanvasGroup>();
        kit.Fill(rect, SpriteFactory.RoundedRect(128, 128, 28, 100, "guitar-pad"), PadColor);
        var pad = rect.GameObject.AddComponent<UIStrumPad>();
        for (var s = 0; s < GuitarItem.StringCount; s++)
        {
            // The lowest string lies at the top, as it does on a guitar held to play.
            var y = 115f - (s * 46f);
            // The six strings lie at y = 115, 69, 23, -23, -69 and -115, even about the pad's
            // middle and inside its half height of 150. Thickness falls from 7 for string 0 to 3
            // for string 5. Both formulas assume six strings, so a different StringCount needs new
            // numbers.
            var line = WindowKit.Box("String " + s, rect.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, y), new Vector2(430, 3f + ((5 - s) * 0.8f)));
            var str = line.GameObject.AddComponent<UIGuitarString>();
            str.Color = StringColor;
            // Touches pass through the strings to the pad's own fill.
            str.RaycastTarget = false;
            // Written by index, so the pad must already hold a slot for each string; the index is
            // the string's number, lowest first.
            pad.strings[s] = str;
        }

        return pad;
    }

    private static void Ring(WindowKit kit, Transform parent)
    {
        var area = WindowKit.Box("ChordStickArea", parent, Vector2.Zero, Vector2.Zero, new Vector2(0, 330), new Vector2(640, 700), Vector2.Zero);
        area.GameObject.AddComponent<CanvasGroup>();
        // Fully transparent, yet unlike the fills below it does not turn raycasts off, so a touch
        // can land anywhere in the 640 x 700 area and not just on the visible disc.
        kit.Fill(area, null, new Color(1, 1, 1, 0));
        var stickBase = WindowKit.Box("Base", area.Transform, Vector2.Zero, Vector2.Zero, new Vector2(300, 230), new Vector2(170, 170));
        kit.Fill(stickBase, SpriteFactory.RoundedRect(128, 128, 64, 100, "guitar-ring-disc"), new Color(0.16f, 0.09f, 0.05f, 0.55f), raycast: false);
        kit.Fill(WindowKit.Stretch("Ring", stickBase.Transform), SpriteFactory.Ring(128, 6, 100, "guitar-ring"), new Color(1, 0.85f, 0.5f, 0.6f), raycast: false);
        var knob = WindowKit.Box("Knob", stickBase.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(84, 84));
        kit.Fill(knob, SpriteFactory.RoundedRect(128, 128, 64, 100, "guitar-knob"), new Color(1f, 0.95f, 0.85f, 0.9f), raycast: false);
        var ring = stickBase.GameObject.AddComponent<UIChordRing>();
        // Makes one label per chord, in the order of the chord list, so label k belongs to chord
        // k. They are all created at the disc's centre and given no text here; the ring receives
        // them through its list.
        for (var k = 0; k < GuitarTemplate.Chords().Length; k++)
        {
            // Plain text: chord names are the same in every language.
            var label = WindowKit.Box("Chord " + k, stickBase.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 60)).GameObject.AddComponent<UiText>();
            label.FontSize = 46;
            label.Alignment = TextAlignment.Center;
            label.VerticalAlignment = TextVerticalAlignment.Middle;
            label.RaycastTarget = false;
            label.OutlineColor = new Color(0.1f, 0.05f, 0.02f, 0.9f);
            label.OutlineWidth = 2f;
            ring.labels.Add(label);
        }

        // The stick goes on the large area rather than the disc, because the area holds the
        // surface that takes touches; the disc and knob are handed over as its two circles.
        var stick = area.GameObject.AddComponent<UIJoyStick>();
        stick.inputName = GuitarPlayMode.ChordInput;
        stick.joyStickCircle1 = stickBase;
        stick.joyStickCircle2 = knob;
        // Less than the disc's half width of 85.
        stick.radius = 70f;
    }

    /// <summary>
    /// Builds a round button whose disc is its touch surface, with the ring and icon letting
    /// raycasts through. The icon takes 0.6 of the size, 72 for a button of 120, and keeps its
    /// proportions. The input name is what tells one button from another.
    /// </summary>
    private static UIJoyButton Button(WindowKit kit, Transform parent, string name, string input, Vector2 position, float size, Sprite icon)
    {
        var rect = WindowKit.Box(name, parent, new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(size, size));
        rect.GameObject.AddComponent<CanvasGroup>();
        kit.Fill(rect, SpriteFactory.RoundedRect(128, 128, 64, 100, "guitar-button"), new Color(0.16f, 0.09f, 0.05f, 0.7f));
        kit.Fill(WindowKit.Stretch("Ring", rect.Transform), SpriteFactory.Ring(128, 6, 100, "guitar-button-ring"), new Color(1, 0.85f, 0.5f, 0.7f), raycast: false);
        var iconRect = WindowKit.Box("Icon", rect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        var image = kit.Fill(iconRect, icon, Color.White, raycast: false);
        image.PreserveAspect = true;
        var button = rect.GameObject.AddComponent<UIJoyButton>();
        button.inputName = input;
        return button;
    }
}
