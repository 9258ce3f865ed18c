/*
 * Builds the object tree around a nickname line in one call and keeps no reference to it: Build
 * returns a Made record, and whoever holds that does the later showing, hiding, recolouring and
 * text changes. Panel makes each small canvas and hands out a child rectangle, which Stretch and
 * WindowBox subdivide and Fill and Text draw on. The star and job lines are world texts and need
 * no canvas. Only the two sprites, held through service keys, are shared between badges.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Game.Character;

/// <summary>
/// Makes the drawn parts of a badge around its nickname line: the level disc on the left, the citizen light on the
/// right, the royal-pass star above, the job line below, the chat bubble and the alert mark over it. Each part is a
/// small world-space canvas or world text under the badge, sized in metres. Main thread.
/// </summary>
internal static class CharacterInfoPointParts
{
    // Canvas units per metre: text is laid out at twice the name tag's density so small labels stay crisp.
    private const float PixelsPerUnit = 200;

    private static readonly ServiceKey<Sprite> DiscSlot = new("CharacterInfoPoint.Disc");
    private static readonly ServiceKey<Sprite> BubbleSlot = new("CharacterInfoPoint.Bubble");

    /// <summary>
    /// One sprite serves the level disc, the citizen light, its shine and the alert; each Image
    /// supplies its own colour.
    /// </summary>
    private static Sprite Disc => DiscSlot.GetOrCreate(static () => SpriteFactory.RoundedRect(64, 64, 32, 100, "badge-disc"));

    private static Sprite Bubble => BubbleSlot.GetOrCreate(static () => SpriteFactory.RoundedRect(96, 96, 36, 100, "badge-bubble"));

    /// <summary>
    /// LevelText, JobText and ChatText arrive without text and Emoji without a sprite, so the
    /// holder must fill them in. TextRoot, TypingRoot and the emoji's object start inactive; the
    /// other parts start active.
    /// </summary>
    internal sealed record Made(
        GameObject LevelBadge, UiText LevelText, Image CitizenLight, GameObject RoyalMark, GameObject Job, UiText JobText,
        GameObject Bubble, Image BubbleBox, GameObject TextRoot, UiText ChatText, GameObject TypingRoot, Image Emoji, GameObject Alert);

    public static Made Build(CharacterInfoPoint badge, WorldText line)
    {
        var root = badge.Transform;
        var half = line.Size.X / 2;
        line.Text.Color = badge.nickname_normalColor;

        var level = Panel("level", root, new Vector3(-half - 0.12f, 0, 0), new Vector2(0.36f, 0.36f), out var levelRect);
        Fill(levelRect, Disc, Color.FromBytes(255, 176, 40));
        var levelText = Text(Stretch("Number", levelRect.Transform), 44, Color.FromBytes(70, 40, 0));

        var light = Panel("citizenLight", root, new Vector3(half + 0.1f, 0, 0), new Vector2(0.16f, 0.16f), out var lightRect);
        var lightImage = Fill(lightRect, Disc, badge.citizenGoodColor);
        var shine = Fill(Stretch("Shine", lightRect.Transform), Disc, new Color(1, 1, 1, 0.35f));
        // On a stretched rectangle a negative SizeDelta insets it: the light is 0.16 m, or 32
        // units, so the shine is 16 units across, then shifted up and left.
        shine.RectTransform.SizeDelta = new Vector2(-16, -16);
        shine.RectTransform.AnchoredPosition = new Vector2(-4, 4);

        var royal = new GameObject("royalPass");
        royal.Transform.SetParent(root, false);
        royal.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var star = royal.AddComponent<WorldText>();
        star.Size = new Vector2(0.6f, 0.3f);
        star.Text.FontSize = 26;
        star.Text.RichText = false;
        star.Text.Color = badge.nickname_royalPassColor;
        star.Text.Text = "★ ★ ★";

        var job = new GameObject("jobTitle");
        job.Transform.SetParent(root, false);
        job.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var jobText = job.AddComponent<WorldText>();
        jobText.Size = new Vector2(2.4f, 0.3f);
        jobText.Text.FontSize = 24;
        jobText.Text.RichText = false;
        jobText.Text.Color = Color.FromBytes(190, 225, 255);

        var bubble = Panel("chat", root, new Vector3(0, 0.62f, 0), new Vector2(2.2f, 0.5f), out var bubbleRect);
        var box = Fill(bubbleRect, Bubble, badge.chatbox_normalColor);
        // Sliced keeps the corners in shape while the square sprite is stretched over a box of 440
        // by 100 units.
        box.Type = ImageType.Sliced;
        var textRoot = Stretch("text", bubbleRect.Transform);
        var chat = Text(Stretch("line", textRoot.Transform), 48, badge.chatText_normalColor);
        var typing = Stretch("isTyping", bubbleRect.Transform);
        Text(typing, 72, badge.chatText_normalColor).Text = "• • •";
        var emojiRect = WindowBox("emoji", bubbleRect.Transform, new Vector2(88, 88));
        var emoji = Fill(emojiRect, null, Color.White);
        // Text, typing dots and emoji share the one bubble, so all three start hidden until one is
        // chosen.
        textRoot.GameObject.SetActive(false);
        typing.GameObject.SetActive(false);
        emojiRect.GameObject.SetActive(false);

        // Sits at the same height as the chat bubble, so the two overlap when both are active.
        var alert = Panel("alert", root, new Vector3(0, 0.62f, 0), new Vector2(0.4f, 0.4f), out var alertRect);
        Fill(alertRect, Disc, Color.FromBytes(235, 70, 60));
        Text(Stretch("Mark", alertRect.Transform), 60, Color.White).Text = "!";

        // Arguments go by position and several neighbours share a type, so a swapped pair would
        // still compile.
        return new Made(level, levelText, lightImage, royal, job, jobText.Text, bubble, box, textRoot.GameObject, chat, typing.GameObject, emoji, alert);
    }

    /// <summary>A world-space canvas of <paramref name="size"/> metres under <paramref name="parent"/>, facing the camera as a name tag does.</summary>
    private static GameObject Panel(string name, Transform parent, Vector3 at, Vector2 size, out RectTransform rect)
    {
        var obj = new GameObject(name) { Layer = parent.GameObject.Layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at;
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Size and scale cancel out: 0.36 m becomes 72 units, and 72 × 0.005 is 0.36 m again.
        // PixelsPerUnit must stay a float, since integer division would make the scale zero.
        canvas.RectTransform.SizeDelta = size * PixelsPerUnit;
        obj.Transform.LocalScale = new Vector3(1 / PixelsPerUnit);
        obj.AddComponent<CanvasFacer>();
        rect = Stretch("Face", obj.Transform);
        return obj;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero SizeDelta make the child follow its parent's size.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent)
    {
        var obj = new GameObject(name) { Layer = parent.GameObject.Layer };
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static RectTransform WindowBox(string name, Transform parent, Vector2 size)
    {
        var rect = Stretch(name, parent);
        // With both anchors at the centre, SizeDelta is the size itself and no longer an addition
        // to the parent's.
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = size;
        return rect;
    }

    private static Image Fill(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Keeps the badge from catching pointer input meant for what lies behind it.
        image.RaycastTarget = false;
        return image;
    }

    private static UiText Text(RectTransform rect, float size, Color color)
    {
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        // Markup in a string is drawn as plain characters.
        text.RichText = false;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }
}
