using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Collector;

namespace Game.Content.UiWindows;

/// <summary>
/// The game's window layer to try by hand: the HUD open, with a column of buttons that ask the yes/no question,
/// ask for a price of 300 coins (paid in coins, or the shortage offered in gems), raise a toast, cover the screen
/// with the waiting overlay for two seconds, ask for a name in the text-entry popup (Persian typed right to left,
/// with its caret) and open a window with a recycled list of 10,000 rows that a button shrinks to 50 and grows back.
/// A second column gives coins, gems, apples and cards, which fly into their counters, the inventory panel and the
/// quick menu's card. The quick menu opens the map and chest windows; Escape and the close buttons walk back. Built
/// on the main thread.
/// </summary>
public static class WindowsDemoScene
{
    public const int DemoPrice = 300;

    public static GameWindowsScene Build()
    {
        var scene = GameWindowsScene.Build();
        var kit = new WindowKit();
        var input = BuildInputPopup(kit, scene.Canvas.Transform);
        var list = BuildListWindow(kit, scene.Canvas.Transform);
        var column = WindowKit.Box("DemoButtons", scene.GameWindow.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(300, 690), new Vector2(0, 0.5f));
        var actions = new (string Label, Action Run)[]
        {
            ("Ask", () => scene.Confirm.ShowGeneral(() => UIToast.ShowToast(ShareResource.Localize("yes")), () => UIToast.ShowToast(ShareResource.Localize("no")))),
            ("Pay " + DemoPrice, () => scene.Confirm.ConfirmCoinPayment(ShareResource.Localize("popup_confirm_general_title"),
                ShareResource.Localize("popup_confirm_general_desc"), DemoPrice,
                withGems => UIToast.ShowToast(ShareResource.Localize(withGems ? "gem" : "coin")), null, askOnlyOnShortage: false)),
            ("Toast", () => UIToast.ShowToast(ShareResource.Localize("popup_confirm_general_desc"))),
            ("Wait", () => scene.Waiting.ShowFor(2, "")),
            ("Name", () => input.ShowInput(ShareResource.Localize(NameTitleKey), ShareResource.Localize("ok"),
                name => UIToast.ShowToast(UiTexts.LocalizeWithPlainArguments(NameShownKey, out _, name)), null, multiline: false, note: null)),
            ("List", list.Open),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (label, run) = actions[i];
            DemoButton(kit, column.Transform, label, i, WindowKit.TitleBarColor).OnClick.AddListener(run);
        }
        BuildCollectorButtons(kit, scene);
        scene.GameWindow.Open();
        return scene;
    }

    /// <summary>
    /// A second column that gives things, as rewards do: coins and gems fly from the button into their counters (which
    /// count them), apples into the inventory panel, and the cards of each rarity in turn (and a number no rarity
    /// has, which flies common ones) into the quick menu's card.
    /// </summary>
    private static void BuildCollectorButtons(WindowKit kit, GameWindowsScene scene)
    {
        var column = WindowKit.Box("CollectorButtons", scene.GameWindow.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(360, 0), new Vector2(300, 460), new Vector2(0, 0.5f));
        var apples = 0;
        var rarity = 0;
        int[] rarities = [1, 10, 100, 1000, 5];
        void Gain(string name, int amount, RectTransform from, Action<UIItemCollector, int, RectTransform, int> collect)
        {
            var economy = Zyvel.Core.ServerHandler.Instance.ClientFlexData.Child("economy");
            var before = name == "coins" ? Game.Data.Economy.PlayerEconomy.Coins : Game.Data.Economy.PlayerEconomy.Gems;
            economy.Set(name, before + amount);
            if (UIItemCollector.Instance is { } collector)
            {
                collect(collector, amount, from, before);
            }
        }
        var actions = new (string Label, Action<RectTransform> Run)[]
        {
            ("Coins +250", from => Gain("coins", 250, from, static (c, n, f, b) => c.CollectCoins(n, f, b))),
            ("Gems +12", from => Gain("gems", 12, from, static (c, n, f, b) => c.CollectGems(n, f, b))),
            ("Apples +3", from =>
            {
                if (ShareResource.Instance.AllResources.FirstOrDefault(r => r?.name == "apple") is { } apple)
                {
                    apples += 3;
                    UIItemCollector.Instance?.CollectToBackpack(apple, 3, from, apples);
                }
            }),
            ("Cards", from => UIExpressCard.Instance?.FlyCards(from, 3, rarities[rarity++ % rarities.Length])),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (label, run) = actions[i];
            var button = DemoButton(kit, column.Transform, label, i, Color.FromBytes(88, 150, 96));
            button.OnClick.AddListener(() => run(button.GetComponent<RectTransform>()!));
        }
    }

    /// <summary>The <paramref name="index"/>th pill button of a column, labelled <paramref name="label"/>.</summary>
    private static ButtonPro DemoButton(WindowKit kit, Transform column, string label, int index, Color color)
    {
        var rect = WindowKit.Box(label, column, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -index * 115), new Vector2(280, 96), new Vector2(0, 1));
        kit.Fill(rect, kit.Pill, color);
        WindowKit.Text("Label", rect.Transform, Vector2.Zero, Vector2.One, 40, WindowKit.LightText, Engine.Text.TextAlignment.Center, label);
        return rect.GameObject.AddComponent<ButtonPro>();
    }

    public const string NameTitleKey = "demo_name_title";
    public const string NameShownKey = "demo_name_shown";
    public const string ListTitleKey = "window_list_title";
    public const string ShrinkKey = "demo_list_shrink";
    public const string GrowKey = "demo_list_grow";

    /// <summary>The text-entry popup: a one-line field whose Persian text shows joined, right to left, with its caret.</summary>
    private static UIInputFieldPopup BuildInputPopup(WindowKit kit, Transform root)
    {
        var obj = WindowKit.Stretch("InputField_popup", root).GameObject;
        obj.SetActive(false);
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(900, 520), WindowKit.TitleBarColor, out var title);
        var fieldRect = WindowKit.Box("NameField", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(760, 110));
        kit.Fill(fieldRect, kit.Rounded, Color.FromBytes(255, 255, 255));
        var display = WindowKit.Text("Text", fieldRect.Transform, Vector2.Zero, Vector2.One, 46, WindowKit.DarkText, TextAlignment.Right);
        display.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-48, 0);
        display.autoTranslate = false;
        display.Graphic.Wrap = false;
        var field = fieldRect.GameObject.AddComponent<UiInputField>();
        field.TextComponent = display.Graphic;
        field.CharacterLimit = 24;
        field.CaretColor = Color.FromBytes(232, 86, 74);
        var entry = fieldRect.GameObject.AddComponent<LUIInputText>();
        entry.rtlText = display;
        fieldRect.GameObject.AddComponent<RtlInputCaret>().caretWidth = 3;
        var ok = kit.PillButton("OkButton", panel.Transform, new Vector2(0, 90), WindowKit.OkColor, out var okText);
        var close = kit.CloseButton(panel.Transform);
        var popup = obj.AddComponent<UIInputFieldPopup>();
        popup.titleTxt = title;
        popup.singleLineInputText = entry;
        popup.okButtonSimple = ok;
        popup.okButtonText = okText;
        popup.closeButton = close;
        WindowKit.Animate(obj);
        obj.SetActive(true);
        return popup;
    }

    /// <summary>A window over the recycled list of 10,000 rows, with a button that shrinks it to 50 rows and back.</summary>
    private static UIMainWindow BuildListWindow(WindowKit kit, Transform root)
    {
        var obj = WindowKit.Stretch("List_window", root).GameObject;
        obj.SetActive(false);
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(1000, 900), Color.FromBytes(88, 196, 92), out var title);
        title.Text = ListTitleKey;
        var frame = WindowKit.Box("Scroll", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 20), new Vector2(-80, -320));
        kit.Fill(frame, kit.Rounded, Color.FromBytes(236, 230, 218));
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 60;
        // The viewport leaves the frame's left edge to the scroll bar (on the left, as the rows read right to left):
        // ten thousand rows are far to wheel through, and the bar's handle takes the view to any of them.
        var viewport = WindowKit.Box("Viewport", frame.Transform, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-72, -24));
        viewport.GameObject.AddComponent<RectMask>();
        var content = WindowKit.Box("Content", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Viewport = viewport;
        scroll.Content = content;
        var barRect = WindowKit.Box("Scrollbar", frame.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(26, 0), new Vector2(28, -24));
        kit.Fill(barRect, kit.Pill, new Color(0, 0, 0, 0.12f));
        // Over ten thousand rows the handle's share of the track is next to nothing: it reaches 24 units past its share
        // at each end, within a sliding area kept 24 units inside the bar, so it can always be seen and grabbed.
        var slideArea = WindowKit.Box("Sliding Area", barRect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -48));
        var barHandle = WindowKit.Box("Handle", slideArea.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 48));
        var barImage = kit.Fill(barHandle, kit.Pill, Color.FromBytes(120, 134, 163));
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = barHandle;
        bar.TargetGraphic = barImage;
        scroll.VerticalScrollbar = bar;

        var template = WindowKit.Box("Row", obj.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, DemoListRow.RowHeight), new Vector2(0.5f, 1));
        template.GameObject.SetActive(false);
        var card = WindowKit.Box("Card", template.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -12));
        var cardImage = kit.Fill(card, kit.Rounded, Color.FromBytes(255, 255, 255), raycast: false);
        var badge = WindowKit.Box("Badge", card.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(56, 56));
        kit.Fill(badge, kit.Round, WindowKit.TitleBarColor, raycast: false);
        var label = WindowKit.Text("Label", card.Transform, Vector2.Zero, Vector2.One, 40, WindowKit.DarkText, TextAlignment.Right);
        label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-200, 0);
        var row = template.GameObject.AddComponent<DemoListRow>();
        row.label = label;
        row.card = cardImage;

        var list = frame.GameObject.AddComponent<DemoList>();
        list.sample = template.GameObject;
        list.scrollRect = scroll;
        list.TopSpace = 8;
        list.BottomSpace = 8;
        var toggle = kit.PillButton("ShrinkButton", panel.Transform, new Vector2(0, 90), WindowKit.TitleBarColor, out var toggleText, new Vector2(420, 96));
        toggleText.Text = ShrinkKey;
        toggle.OnClick.AddListener(() =>
        {
            list.Show(!list.IsFull);
            toggleText.Text = list.IsFull ? ShrinkKey : GrowKey;
        });
        var window = obj.AddComponent<UIMainWindow>();
        kit.CloseButton(panel.Transform).OnClick.AddListener(window.BackAction);
        WindowKit.Animate(obj);
        obj.SetActive(true);
        list.Show(full: true);
        return window;
    }
}
