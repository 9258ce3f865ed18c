/*
 * Guards localized texts against arguments that carry markup or slot marks of their own. AddTexts
 * installs two templates, one plain and one with bold tags, and must run after the layer is made
 * and before a text is looked up. The tests then check the resulting string, the markup flag and
 * the tags that the RichText parser really finds.
 */
using Engine.Text;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Tests.Ui;

/// <summary>Localized texts whose slots are filled with other players' names or server words.</summary>
public sealed class LocalizedArgumentTests
{
    private const string Plain = "test_plain_notice";
    private const string Marked = "test_marked_notice";

    /// <summary>
    /// A plain template turns markup off, so the argument appears unchanged. A marked one keeps
    /// markup on and puts the invisible U+2060 after each "&lt;" of an argument, leaving the
    /// template's own bold as the single tag. The "{{1}}" case shows that a filled-in argument is
    /// not searched for slots again, and null fills its slot with nothing.
    /// </summary>
    [Theory]
    // key, argument 0, argument 1, shown text, markup on, tags the renderer finds
    [InlineData(Plain, "<color=red>Bob</color>", "3", "<color=red>Bob</color> liked you 3 times", false, 0)]
    [InlineData(Marked, "<size=300>Bob</size>", "3", "<b>\u003c\u2060size=300>Bob\u003c\u2060/size></b> liked you 3 times", true, 1)]
    [InlineData(Marked, "Bob", "</b><color=red>x", "<b>Bob</b> liked you \u003c\u2060/b>\u003c\u2060color=red>x times", true, 1)]
    [InlineData(Plain, "{{1}}", "3", "{{1}} liked you 3 times", false, 0)]
    [InlineData(Plain, null, "3", " liked you 3 times", false, 0)]
    public void AnArgumentIsNeverReadAsMarkupWhateverTheTemplateCarries(string key, string? first, string second, string shown, bool markup, int tags)
    {
        using var layer = new WindowLayer();
        AddTexts();
        var widget = new Engine.Core.GameObject("Notice").AddComponent<LUIText>();

        UiTexts.SetLocalized(widget, key, first, second);

        Assert.Equal(shown, widget.DisplayedText);
        Assert.Equal(markup, widget.Graphic.RichText);
        var parsed = new RichText();
        // Parsed with the widget's own flag, so the count reflects what that widget would draw.
        parsed.Parse(widget.DisplayedText, widget.Graphic.RichText);
        Assert.Equal(tags, parsed.Tags.Count);
    }

    [Fact]
    public void AMissingSlotArgumentLeavesTheSlotAsWrittenAndAnUnknownKeyComesBackAsTheKey()
    {
        using var layer = new WindowLayer();
        AddTexts();

        Assert.Equal("{{0}} liked you {{1}} times", UiTexts.LocalizeWithPlainArguments(Plain, out _));
        Assert.Equal("Ann liked you {{1}} times", UiTexts.LocalizeWithPlainArguments(Plain, out _, "Ann"));
        // The argument is dropped because the returned key has no slot for it, and markup is
        // reported as off.
        Assert.Equal("no_such_key", UiTexts.LocalizeWithPlainArguments("no_such_key", out var markup, "<b>x</b>"));
        Assert.False(markup);
    }

    private static void AddTexts()
    {
        // A fresh set: the one in use has built its lookup already and would not see records added to it.
        var set = new LocalizationDataSet();
        // Carries over the existing records, so other keys still resolve after the set is
        // replaced.
        set.items.AddRange(ShareResource.Instance.localizationDataSet.items);
        foreach (var (key, text) in new[] { (Plain, "{{0}} liked you {{1}} times"), (Marked, "<b>{{0}}</b> liked you {{1}} times") })
        {
            var record = new LocalizationDataSet.Record { key = key };
            // Both languages get the same text, so the expected strings do not depend on which of
            // them is active.
            foreach (var language in new[] { "fa", "en" })
            {
                record.items.Add(new LocalizationDataSet.Lang { lang = language, value = text });
            }
            set.items.Add(record);
        }
        ShareResource.Instance.localizationDataSet = set;
    }
}
