using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Game.Content.TextDemo;

/// <summary>
/// The text demo: Persian, English and mixed paragraphs at several sizes, a chat line with colour
/// tags, an outlined sign and an input field focused for typing, on an overlay canvas scaled from
/// 1280×720, and a name tag standing in the world. Built into the current host's active scene on its
/// main thread.
/// </summary>
public sealed class TextDemoScene
{
    public const float Width = 1280;
    public const float Height = 720;

    public static readonly Color Background = new(0.12f, 0.14f, 0.19f);
    public static readonly Color Ink = new(0.94f, 0.94f, 0.92f);

    public const string PersianParagraph =
        "به شهر زلوار خوش آمدید! اینجا می‌توانید با دوستانتان در خیابان‌های شلوغ قدم بزنید، ماشین بخرید و خانه‌ای برای خودتان بسازید. قیمت هر خانه از ۲۵۰۰ سکه شروع می‌شود.";

    public const string EnglishParagraph =
        "Welcome to the city! Walk the busy streets with your friends, buy a car and build a home of your own. Houses start at 2,500 coins.";

    public const string MixedLine = "قیمت 1500 سکه برای Zelfon (نسخهٔ ۱۵) در فروشگاه «مرکزی».";

    /// <summary>Vowel marks, tanwin and shadda, a kasra under alef with hamza below and a fatha on the lam of a lam-alef.</summary>
    public const string MarksLine = "لطفاً حتماً بیایید: مُحَمَّد کُتُب را به إِیران بُرد؛ لَا";

    /// <summary>Heh with yeh above alone, after a letter that does not join forward and after one that does.</summary>
    public const string HehWithYehLine = "ۀ · پردۀ · خانۀ";

    /// <summary>Emoji sequences in a Persian sentence: a skin tone, a family joined by ZWJ, a keycap and a flag.</summary>
    public const string EmojiLine = "سلام 👋🏽 خانوادهٔ 👨‍👩‍👧 شمارهٔ 1️⃣ پرچم 🇮🇷 خوش آمدید";

    public const string ChatLine = "<color=#FF9CF2>علی</color>: سلام به همه! <b>امشب</b> مسابقه داریم. <color=#FFD91A>Sara</color>: ok, see you at 21:30";

    private TextDemoScene(Camera camera, IReadOnlyList<UiText> texts, UiInputField field, WorldText nameTag)
    {
        Camera = camera;
        Texts = texts;
        Field = field;
        NameTag = nameTag;
    }

    /// <summary>The name tag standing in the 3D world.</summary>
    public WorldText NameTag { get; }

    public Camera Camera { get; }

    /// <summary>
    /// Every text of the scene, in order from the top: Persian, English, mixed, the sizes, the chat line, the sign,
    /// then the heh-with-yeh line beside the sizes and the marks and emoji lines at the bottom.
    /// </summary>
    public IReadOnlyList<UiText> Texts { get; }

    public UiInputField Field { get; }

    /// <summary>The Persian paragraph (right to left).</summary>
    public UiText Persian => Texts[0];

    public static TextDemoScene Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The emoji line draws its sequences from a few painted pictures.
        TextSystem.For(EngineHost.Current!).Emoji ??= new DemoEmojiSprites();
        var canvasObject = new GameObject("Text canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(Width, Height);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvas.RectTransform;

        var texts = new List<UiText>
        {
            Label(root, "Persian paragraph", 24, 140, PersianParagraph, 30, rtl: true),
            Label(root, "English paragraph", 172, 90, EnglishParagraph, 24, rtl: false),
            Label(root, "Mixed line", 270, 50, MixedLine, 28, rtl: true),
        };
        // One word at each size, side by side from the right as a Persian reader scans them.
        var right = Width - 40f;
        foreach (var (size, digits) in new[] { (12f, "۱۲"), (16f, "۱۶"), (24f, "۲۴"), (36f, "۳۶"), (48f, "۴۸"), (72f, "۷۲") })
        {
            var sized = Label(root, $"Size {size}", 318, 96, $"اندازه {digits}", size, rtl: true);
            sized.VerticalAlignment = TextVerticalAlignment.Bottom;
            sized.Wrap = false;
            var width = MathF.Ceiling(sized.PreferredWidth) + 2;
            sized.RectTransform.SizeDelta = new Vector2(width, 96);
            sized.RectTransform.AnchoredPosition = new Vector2(right - width, -318);
            right -= width + 28;
            texts.Add(sized);
        }
        var chat = Label(root, "Chat line", 420, 50, ChatLine, 26, rtl: true);
        texts.Add(chat);
        var sign = Label(root, "Sign", 480, 70, "<b>بازار بزرگ</b> · Grand Bazaar", 44, rtl: true);
        sign.Alignment = TextAlignment.Center;
        sign.OutlineWidth = 2;
        sign.OutlineColor = new Color(0.05f, 0.05f, 0.1f);
        sign.Underlay = true;
        sign.UnderlayOffset = new Vector2(3, -3);
        sign.Color = new Color(1f, 0.85f, 0.35f);
        texts.Add(sign);
        texts.Add(Label(root, "Heh with yeh", 330, 70, HehWithYehLine, 32, rtl: true, left: 40, width: 300));
        texts.Add(Label(root, "Marks", 636, 44, MarksLine, 26, rtl: true, left: 620, width: 620));
        texts.Add(Label(root, "Emoji", 680, 40, EmojiLine, 24, rtl: true, left: 620, width: 620));

        var fieldText = Label(root, "Input field", 580, 56, string.Empty, 28, rtl: true);
        var placeholder = Label(root, "Placeholder", 580, 56, "اینجا بنویسید… (type here)", 28, rtl: true);
        placeholder.Color = new Color(0.6f, 0.62f, 0.68f);
        // Clicks go through the placeholder to the field under it.
        placeholder.RaycastTarget = false;
        fieldText.VerticalAlignment = placeholder.VerticalAlignment = TextVerticalAlignment.Middle;
        fieldText.Wrap = placeholder.Wrap = false;
        fieldText.Margins = placeholder.Margins = new TextMargins(12, 0, 12, 0);
        var field = fieldText.GameObject.AddComponent<UiInputField>();
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 200;
        field.CaretColor = Ink;
        field.CaretWidth = 2;
        field.ActivateInputField();

        // A name tag standing in the world in front of the camera, turned to face it.
        var tagObject = new GameObject("Name tag");
        tagObject.Transform.Position = new Vector3(-3.2f, -2.75f, 7f);
        var tag = tagObject.AddComponent<WorldText>();
        tag.Size = new Vector2(4, 0.8f);
        tag.Text.FontSize = 48;
        tag.Text.RightToLeft = true;
        tag.Text.Color = new Color(0.55f, 0.9f, 1f);
        tag.Text.Text = "شهروند ۴۲ · Citizen 42";
        return new TextDemoScene(camera, texts, field, tag);
    }

    private static UiText Label(RectTransform root, string name, float top, float height, string text, float size, bool rtl, float left = 40, float width = Width - 80)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
        var label = obj.AddComponent<UiText>();
        label.FontSize = size;
        label.RightToLeft = rtl;
        label.Alignment = rtl ? TextAlignment.Right : TextAlignment.Left;
        label.Color = Ink;
        label.Text = text;
        return label;
    }
}
