/*
 * Tests the info popup, which lists the lines of a sheet, and the input popup, which asks for a
 * text and may charge gems. InfoRig and InputRig build the window objects by hand on a
 * WindowLayer, keep the popup inactive while its references are filled in, then activate it and
 * step a frame. Tests show a popup, type or press through the rig, and compare texts, button
 * states and the order of callbacks. Both popups are reused between questions, so several checks
 * ask whether state from an earlier showing is cleared or deliberately kept.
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
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Framework;
using Game.Ui.Screens.Store;

namespace Game.Tests.Ui.Framework;

public sealed class InfoAndInputPopupTests
{
    /// <summary>
    /// One sprite serves the whole class, since only the presence of an icon is checked, never its
    /// picture.
    /// </summary>
    private static readonly Sprite Icon = Sprite.Create(new Texture2D(8, 8, "hint"));

    /// <summary>
    /// The Layer initialiser runs before the constructor body, so a host exists when the first
    /// object is made.
    /// </summary>
    private sealed class InfoRig : IDisposable
    {
        public InfoRig()
        {
            // The expected texts such as Yes and No are the English translations of the keys.
            ShareResource.SetLanguage("en");
            var canvas = new GameObject("info canvas").AddComponent<Canvas>();
            var popup = UiTestRig.Box("Info_popup", canvas.RectTransform, new Vector2(600, 500));
            // Stays inactive until the fields below are set, so the popup never wakes with missing
            // references.
            popup.GameObject.SetActive(false);
            var view = UiTestRig.Box("view", popup, new Vector2(560, 400));
            view.GameObject.AddComponent<RectMask>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            // Anchored to the top edge and 1200 tall against a view of 400, which leaves room to
            // scroll.
            Content = UiTestRig.Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1200), new Vector2(0.5f, 1));
            scroll.Content = Content;
            scroll.Horizontal = false;
            var source = UiTestRig.Node("row", Content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 60));
            var row = source.GameObject.AddComponent<UIInfoRow>();
            row.icon = UiTestRig.Box("icon", source, new Vector2(40, 40)).GameObject.AddComponent<Image>();
            row.text = UiTestRig.Box("text", source, new Vector2(400, 40)).GameObject.AddComponent<LUIText>();
            Popup = popup.GameObject.AddComponent<UIInfoPopup>();
            Popup.scroll = scroll;
            Popup.content = Content;
            // Serves as the template for the rows and is not one of them, so it must stay hidden
            // while a sheet is open.
            Popup.rowSource = row;
            Popup.titleTxt = UiTestRig.Box("title", popup, new Vector2(400, 40)).GameObject.AddComponent<LUIText>();
            Popup.closeButton = UiTestRig.Box("close", popup, new Vector2(40, 40)).GameObject.AddComponent<Button>();
            popup.GameObject.SetActive(true);
            Layer.Step();
        }

        public WindowLayer Layer { get; } = new();

        public UIInfoPopup Popup { get; }

        public RectTransform Content { get; }

        public ScrollRect Scroll => Popup.scroll!;

        public void Dispose() => Layer.Dispose();
    }

    /// <summary>
    /// Title and texts are passed as translation keys; a null icon gives a line of text alone.
    /// </summary>
    private static UIInfoContent Sheet(string title, params (Sprite? Icon, string Text)[] lines) => new()
    {
        titleKey = title,
        lines = lines.Select(l => new UIInfoContent.Line { icon = l.Icon, textKey = l.Text }).ToList(),
    };

    [Fact]
    public void AShorterSheetAfterALongerOneHidesTheSpareRowsAndShowsItsOwnLines()
    {
        using var rig = new InfoRig();
        UIInfoPopup.ShowInfo(Sheet("ok", (Icon, "yes"), (null, "no"), (Icon, "a"), (Icon, "b"), (Icon, "c")));
        Assert.Equal(5, rig.Popup.Rows.Count);
        // Scrolls to the bottom, as 0 is the lower end and 1 the top. The next sheet has to start
        // at the top again.
        rig.Scroll.VerticalNormalizedPosition = 0;
        rig.Popup.Close();

        // Keys and icons change places compared with the first sheet, so a row that kept its old
        // text or icon would be noticed.
        UIInfoPopup.ShowInfo(Sheet("ok", (null, "no"), (Icon, "yes"), (null, "waiting")));

        var rows = rig.Popup.Rows;
        // Rows are reused rather than destroyed: five remain for three lines, and the last two are
        // only switched off.
        Assert.Equal(5, rows.Count);
        Assert.Equal([true, true, true, false, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(["No", "Yes", "Please wait…"], rows.Take(3).Select(r => r.text!.DisplayedText));
        Assert.Equal([false, true, false], rows.Take(3).Select(r => r.icon!.GameObject.ActiveSelf));
        Assert.Equal("OK", rig.Popup.titleTxt!.DisplayedText);
        Assert.Equal(1, rig.Scroll.VerticalNormalizedPosition, 3);
        Assert.False(rig.Popup.rowSource!.GameObject.ActiveSelf);
        Assert.True(rig.Popup.IsOpen);
    }

    [Fact]
    public void AnInfoButtonOpensItsSheetThroughItsTranslationAndTheCloseButtonCloses()
    {
        using var rig = new InfoRig();
        var button = UiTestRig.Box("info", rig.Popup.GetComponent<RectTransform>()!, new Vector2(30, 30)).GameObject;
        var press = button.AddComponent<Button>();
        var info = button.AddComponent<UIInfoButton>();
        info.content = Sheet("ok", (null, "speed {0}"));
        // The translation adds markup on purpose. It must reach the row unchanged and be shown as
        // characters, because the row's rich text is off.
        info.translate = s => s.Replace("{0}", "<b>12</b>", StringComparison.Ordinal);

        // The Button and the UIInfoButton sit on the same object, so pressing the first makes the
        // second open its sheet.
        press.Press();

        Assert.True(rig.Popup.IsOpen);
        var text = rig.Popup.Rows.Single().text!;
        Assert.Equal("speed <b>12</b>", text.DisplayedText);
        Assert.False(text.Graphic.RichText);
        rig.Popup.closeButton!.Press();
        Assert.False(rig.Popup.IsOpen);
    }

    [Fact]
    public void WithoutASheetOrAPopupShowInfoDoesNothing()
    {
        using var rig = new InfoRig();
        // A null sheet leaves the popup closed and creates no rows.
        UIInfoPopup.ShowInfo(null);
        Assert.False(rig.Popup.IsOpen);
        Assert.Empty(rig.Popup.Rows);
        // Removes the popup at once, without waiting for a frame, so the next call finds no
        // instance and has to return quietly.
        GameObject.DestroyImmediate(rig.Popup.GameObject);
        UIInfoPopup.ShowInfo(Sheet("ok", (null, "yes")));
        Assert.Null(UIInfoPopup.Instance);
    }

    /// <summary>
    /// Holds two entries, for single-line and multiline text, and two OK buttons, one plain and one
    /// with a gem price. The popup shows one of each pair depending on how it is asked.
    /// </summary>
    private sealed class InputRig : IDisposable
    {
        public InputRig()
        {
            var canvas = new GameObject("input canvas").AddComponent<Canvas>();
            var popup = UiTestRig.Box("Input_popup", canvas.RectTransform, new Vector2(600, 400));
            popup.GameObject.SetActive(false);
            Popup = popup.GameObject.AddComponent<UIInputFieldPopup>();
            // Entry returns the localized input for the popup and hands out the raw field, which
            // the tests type into.
            Popup.singleLineInputText = Entry(popup, "single", out single);
            Popup.multilineInputText = Entry(popup, "multi", out multi);
            Popup.titleTxt = UiTestRig.Box("title", popup, new Vector2(400, 40)).GameObject.AddComponent<LUIText>();
            Popup.okButtonSimple = UiTestRig.Box("ok", popup, new Vector2(120, 40)).GameObject.AddComponent<Button>();
            Popup.okButtonText = UiTestRig.Box("label", Popup.okButtonSimple.GetComponent<RectTransform>()!, new Vector2(100, 30)).GameObject.AddComponent<LUIText>();
            Popup.okButtonWithGem = UiTestRig.Box("okGem", popup, new Vector2(120, 40)).GameObject.AddComponent<Button>();
            Popup.gemAmountTxt = UiTestRig.Box("price", Popup.okButtonWithGem.GetComponent<RectTransform>()!, new Vector2(100, 30)).GameObject.AddComponent<UiText>();
            popup.GameObject.SetActive(true);
            Layer.Step();
        }

        private readonly UiInputField single;
        private readonly UiInputField multi;

        public WindowLayer Layer { get; } = new();

        public UIInputFieldPopup Popup { get; }

        public UiInputField Field(bool multiline) => multiline ? multi : single;

        /// <summary>
        /// Writes the balance straight into the economy data, so no server or store is involved.
        /// The tests do this before showing the popup.
        /// </summary>
        public static void SetGems(int gems) => PlayerEconomy.EconomyNode.Set("gems", gems);

        /// <summary>
        /// The raw field is added before the localized input on the same object, and the shown text
        /// becomes a child of both.
        /// </summary>
        private static LUIInputText Entry(RectTransform parent, string name, out UiInputField field)
        {
            var rt = UiTestRig.Box(name, parent, new Vector2(400, 40));
            field = rt.GameObject.AddComponent<UiInputField>();
            var entry = rt.GameObject.AddComponent<LUIInputText>();
            entry.rtlText = UiTestRig.Box("shown", rt, new Vector2(400, 40)).GameObject.AddComponent<LUIText>();
            return entry;
        }

        public void Dispose() => Layer.Dispose();
    }

    /// <summary>
    /// The least length is 3. A line break counts as one character, so "a\nb" is enough. Two emoji
    /// are four UTF-16 units but must count as two characters, so the length of the string cannot
    /// be used as it is.
    /// </summary>
    [Theory]
    [InlineData(false, "ab", false)]
    [InlineData(false, "abc", true)]
    [InlineData(true, "ab", false)]
    [InlineData(true, "a\nb", true)]
    [InlineData(false, "😀😀", false)]
    [InlineData(false, "سلام", true)]
    public void TheOkButtonsWorkFromTheLeastLengthOn(bool multiline, string text, bool usable)
    {
        using var rig = new InputRig();
        rig.Popup.ShowInputWithGemPrice(0, "Name", null, null, multiline, null, 3, 20);
        rig.Field(multiline).Text = text;
        Assert.Equal(usable, rig.Popup.okButtonSimple!.Interactable);
        // Both buttons follow the length, including the gem button that a price of 0 keeps hidden.
        Assert.Equal(usable, rig.Popup.okButtonWithGem!.Interactable);
        Assert.True(rig.Field(multiline).GameObject.ActiveSelf);
        // Only the entry that was asked for is visible, and it is the one that receives the
        // character limit of 20.
        Assert.False(rig.Field(!multiline).GameObject.ActiveSelf);
        Assert.Equal(20, rig.Field(multiline).CharacterLimit);
    }

    /// <summary>
    /// A price of 0 selects the plain button and a price above 0 the gem button, whether or not the
    /// balance covers it.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true, false)]
    [InlineData(5, 10, false, true)]
    [InlineData(5, 2, false, true)]
    public void TheGemPriceShowsOnlyOnTheGemButtonInTheColourOfTheBalance(int price, int gems, bool simple, bool gem)
    {
        using var rig = new InputRig();
        InputRig.SetGems(gems);
        rig.Popup.ShowInputWithGemPrice(price, "Rename", null, null, false, "rename", 3, 16);
        Assert.Equal(simple, rig.Popup.okButtonSimple!.GameObject.ActiveSelf);
        Assert.Equal(gem, rig.Popup.okButtonWithGem!.GameObject.ActiveSelf);
        // The amount is written even when its button is hidden, so a price of 0 reads "0".
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Popup.gemAmountTxt!.Text);
        // The balance changes only the colour: 2 gems against a price of 5 give the short colour,
        // 10 gems the affordable one.
        Assert.Equal(gems < price ? UIInputFieldPopup.PriceShortColor : UIInputFieldPopup.PriceAffordableColor, rig.Popup.gemAmountTxt.Color);
        Assert.Equal(price, rig.Popup.gemPrice);
        Assert.Equal("Rename", rig.Popup.titleTxt!.DisplayedText);
    }

    [Fact]
    public void OkClosesFirstThenSubmitsTheTextOnceAndTheNextQuestionKeepsTheLeastLength()
    {
        using var rig = new InputRig();
        var calls = new List<string>();
        // The least length of 4 is met exactly by "Owls". It also matters for the second question
        // below, which gives none of its own.
        rig.Popup.ShowInputWithGemPrice(0, "Clan", s => calls.Add("submit " + s), () => calls.Add("closed"), false, null, 4, 30);
        rig.Field(false).Text = "Owls";
        Assert.True(rig.Popup.okButtonSimple!.Interactable);

        rig.Popup.okButtonSimple.Press();
        // Stands for a second tap. The popup has already closed, so the text must not be submitted
        // twice.
        rig.Popup.PressOKButton();

        // Closing comes first, so a submit handler may open the same popup again without having it
        // closed afterwards.
        Assert.Equal(["closed", "submit Owls"], calls);
        Assert.False(rig.Popup.IsOpen);

        // A plain question keeps the last least length and shows its own label and title as given.
        rig.Popup.ShowInput("Message", "Send <i>now</i>", s => calls.Add("second " + s), null, true, "chat");
        Assert.Equal("Send <i>now</i>", rig.Popup.okButtonText!.DisplayedText);
        Assert.True(rig.Popup.okButtonSimple.GameObject.ActiveSelf);
        Assert.False(rig.Popup.okButtonWithGem!.GameObject.ActiveSelf);
        // The price is reset for a plain question, unlike the least length, so an earlier gem
        // price cannot be charged.
        Assert.Equal(0, rig.Popup.gemPrice);
        Assert.Equal("chat", rig.Popup.note);
        // The multiline entry is empty: the buttons follow it at once.
        Assert.False(rig.Popup.okButtonSimple.Interactable);
        // Three characters would pass the limit of 3 used in other tests, but the 4 from the first
        // question still applies.
        rig.Field(true).Text = "abc";
        Assert.False(rig.Popup.okButtonSimple.Interactable);
        rig.Field(true).Text = "abcd";
        rig.Popup.PressOKButton();
        // This question has no close callback, so the submit is the last entry in the list.
        Assert.Equal("second abcd", calls[^1]);
    }

    /// <summary>
    /// The price is 5, so the rows test a balance that is exactly enough and one that is a single
    /// gem short.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void TheGemOkSubmitsOnlyWithThePriceInHandElseTheStoreAnswersTheShortage(int gems, bool submits)
    {
        using var rig = new InputRig();
        InputRig.SetGems(gems);
        var shortages = 0;
        // Takes the place of the store's own answer to a shortage and counts how often it is
        // called.
        StoreGems.NotEnoughGemsHandler = () => shortages++;
        var calls = new List<string>();
        rig.Popup.ShowInputWithGemPrice(5, "Rename", s => calls.Add("submit " + s), () => calls.Add("closed"), false, null, 3, 16);
        // Four characters exceed the least length of 3, so the gem button works and only the
        // balance decides.
        rig.Field(false).Text = "Nova";

        rig.Popup.okButtonWithGem!.Press();

        // The popup closes in both cases. With too few gems the close callback still runs, but the
        // text is not submitted and the shortage handler is called once instead.
        Assert.False(rig.Popup.IsOpen);
        Assert.Equal(submits ? ["closed", "submit Nova"] : ["closed"], calls);
        Assert.Equal(submits ? 0 : 1, shortages);
    }
}
