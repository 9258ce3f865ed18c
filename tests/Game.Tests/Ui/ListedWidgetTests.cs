/*
 * Covers small widgets that show one thing about an item: the new item badge, the attribute list,
 * the requirement banner and the limit banner. Each test assembles its widget by hand inside a
 * WindowLayer, assigns the fields it needs, calls the show method and reads the result without
 * stepping a frame. Where the widget sits on an object that starts inactive, the fields are filled
 * in before it is activated.
 */
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Data;
using Game.Ui.Framework;

namespace Game.Tests.Ui;

public sealed class ListedWidgetTests
{
    /// <summary>
    /// The same id is tried with wearable true and false, because the registry keeps the two apart:
    /// an entry marked as wearable does not light a badge that asks for the other sort.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("character_hat/cap", true, true)]
    [InlineData("character_hat/cap", false, false)]
    public void ANewItemMarkerFollowsTheRegistryAndStaysHiddenWithoutAnId(string id, bool wearable, bool shown)
    {
        using var layer = new WindowLayer();
        var obj = new GameObject("Badge");
        // Kept inactive until root is assigned, so the badge is not enabled with the field still
        // null.
        obj.SetActive(false);
        var badge = obj.AddComponent<UINewItemBadge>();
        badge.root = new GameObject("Marker");
        obj.SetActive(true);
        badge.SetItem(id, wearable);
        Assert.False(badge.root.ActiveSelf);

        // SetItem is not called again after this, so the badge must react to the registry's change
        // by itself. WearableId has to produce "character_hat/cap" for the second case to match.
        NewItemRegistry.MarkNew(NewItemRegistry.WearableId("character_hat", "cap"), wearable: true);
        // Even with the empty id marked as new, a badge without an id has to stay hidden.
        NewItemRegistry.MarkNew("", wearable: true);
        Assert.Equal(shown, badge.root.ActiveSelf);

        NewItemRegistry.MarkSeen("character_hat/cap");
        Assert.False(badge.root.ActiveSelf);
    }

    [Fact]
    public void ShowingAttributesTwiceLeavesOnlyTheRowsOfTheSecondCall()
    {
        using var layer = new WindowLayer();
        var holder = new GameObject("Attributes");
        holder.SetActive(false);
        var viewer = holder.AddComponent<UICharacterAttributeViewer>();
        var template = new GameObject("Row");
        template.Transform.SetParent(viewer.Transform, false);
        var item = template.AddComponent<UICharacterAttributeItem>();
        item.valueText = template.AddComponent<UiText>();
        // A child that is neither template nor row, there to show that clearing the list removes
        // only the rows.
        var other = new GameObject("Title");
        other.Transform.SetParent(viewer.Transform, false);
        viewer.sourceSlot = item;
        holder.SetActive(true);
        var speed = new CardAttributeData { name = "speed" };
        // Makes a card with n attributes, all of value 2.5, so the number of rows tells which call
        // they came from.
        CardData Card(int n) => new() { name = "card" + n, cardAttributes = Enumerable.Range(0, n).Select(_ => new CardAttribute { card = speed, baseValue = 2.5f }).ToList() };

        // Three rows first and then two: leftovers would show as more than two "#" children.
        viewer.ShowCard(Card(3));
        viewer.ShowCard(Card(2));

        var rows = Enumerable.Range(0, viewer.Transform.ChildCount).Select(i => viewer.Transform.GetChild(i).GameObject).Where(g => g.Name == "#").ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal("2.5", r.GetComponent<UiText>()!.Text));
        // The template, the title and two rows. Together with the count of "#" children this shows
        // that both other children survived.
        Assert.Equal(4, viewer.Transform.ChildCount);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void ARequirementBannerShowsTheCharacterPartOnlyForACharacterLevel()
    {
        using var layer = new WindowLayer();
        var obj = new GameObject("Required");
        obj.SetActive(false);
        var banner = obj.AddComponent<UIRequiredInfo>();
        var part = new GameObject("CharacterLevel").AddComponent<UIRequiredInfo_characterLevel>();
        part.requiredLevelText = part.GameObject.AddComponent<UiText>();
        banner.uIRequiredInfo_CharacterLevel = part;
        obj.SetActive(true);
        var character = new CharacterData_v2 { name = "chef", title = "chef_title", main_card = new CardData { name = "chef_card" } };

        banner.ShowRequirement(new CharacterLevelRequired { character = character, level = 4 }, "not shown", null);
        Assert.True(part.GameObject.ActiveSelf);
        Assert.Equal("4", part.requiredLevelText.Text);
        Assert.Same(character, part.character);

        // The part is visible from the call before, so the banner must actively hide it for a
        // different kind of requirement.
        banner.ShowRequirement(new OtherRequirement(), "", null);
        Assert.False(part.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLimitBannerWritesCurrentOfMaximum()
    {
        using var layer = new WindowLayer();
        var banner = new GameObject("Limit").AddComponent<UILimitationProgress>();
        banner.progressTxt = banner.GameObject.AddComponent<UiText>();
        var sliderObject = new GameObject("Slider");
        banner.slider = sliderObject.AddComponent<Slider>();
        // No field for the caption is assigned here; the check covers the "3/10" text and the
        // slider's range and value.
        banner.ShowProgress(3, 10, "Drops today");
        Assert.Equal("3/10", banner.progressTxt.Text);
        Assert.Equal(10, banner.slider.MaxValue);
        Assert.Equal(3, banner.slider.Value);
    }

    /// <summary>
    /// A requirement that is not met but is no character level either, so the banner has to choose
    /// by kind rather than by IsMet.
    /// </summary>
    private sealed class OtherRequirement : RequiredBase
    {
        public override bool IsMet => false;
    }
}
