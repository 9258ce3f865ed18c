/*
 * Holds the plain data records to their contract: the defaults they carry before a reply arrives,
 * filling from JSON by member name, lookups by name, and the rule for when an item needs its
 * character. The records are built directly or deserialized with JsonConfig.Shared, so no DataHost
 * is needed.
 */
using System.Text.Json;
using Game.Data;
using Game.Data.Records;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class RecordTests
{
    [Fact]
    public void RecordsMadeWithoutAReplyCarryTheirDocumentedDefaults()
    {
        // The default is -1 because 0 would already name the first slot of a zero-based list.
        Assert.Equal(-1, new SpinResultData().slotIndex);
        Assert.Equal(("", "none"), (new AbilityResultData().error, new AbilityResultData().effect));
        Assert.True(new AvatarViewData().requirementMet);
        Assert.Equal("coin", new AvatarViewData().costType);
        Assert.True(new VehicleViewData().requirementMet);
        Assert.True(new ProbItemViewData().requirementMet);
        Assert.Equal("none", new InteractionCostViewData().costType);
        Assert.Equal("coin", new WheelSlotViewData().type);
        Assert.True(new CharacterProbSlotData().wears);
        Assert.NotNull(new ShopDeliveryData().from);
        Assert.Empty(new ToastMessageData().args);
        Assert.Empty(new WheelViewData().slots);
        Assert.Null(new CharacterProbItemData().adjust);
    }

    [Fact]
    public void AReplyFillsARecordByItsMemberNamesAndLeavesTheRestAtTheirDefaults()
    {
        var spin = JsonSerializer.Deserialize<SpinResultData>(
            """{"slotIndex":3,"nextSpinTime":"2026-12-31T10:00:00Z","remainSeconds":600}""", JsonConfig.Shared)!;
        var brief = JsonSerializer.Deserialize<PlayerBriefData>("""{"id":"p1","nickname":"سارا","level":4,"pass":true}""", JsonConfig.Shared)!;

        // The reply has no error member, so the record keeps its empty string instead of turning
        // null; the missing avatar below works the same way.
        Assert.Equal((3, 600, ""), (spin.slotIndex, spin.remainSeconds, spin.error));
        // Both sides are compared in UTC, so the result does not hang on the time zone of the
        // machine.
        Assert.Equal(new DateTime(2026, 12, 31, 10, 0, 0, DateTimeKind.Utc), spin.nextSpinTime.ToUniversalTime());
        Assert.Equal(("p1", "سارا", "", 4, true), (brief.id, brief.nickname, brief.avatar, brief.level, brief.pass));
    }

    [Fact]
    public void FindingAPropSlotOrItemAnswersTheFirstMatchOrNone()
    {
        var first = new CharacterProbSlotData { slot = "hat", selected = "cap" };
        // Two slots share the name "hat" on purpose, so the lookup has to show that it returns the
        // earlier one.
        var view = new CharacterProbViewData { slots = [first, new CharacterProbSlotData { slot = "hat", selected = "helmet" }] };
        var garage = new ProbViewData { items = [new ProbItemViewData { prob = "rims" }] };

        Assert.Same(first, view.Find("hat"));
        // Names match by exact case.
        Assert.Null(view.Find("Hat"));
        Assert.Null(view.Find("shoes"));
        Assert.Equal("rims", garage.Find("rims")?.prob);
        Assert.Null(garage.Find("spoiler"));
        // A reply can leave the list null, and the lookup then answers none rather than throwing.
        garage.items = null;
        Assert.Null(garage.Find("rims"));
    }

    /// <summary>
    /// Columns are name, owned, unlocked, requirement met and the expected need. Any one of the
    /// three flags is enough to lift the need, and an empty name never has one.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> NeedsCharacterCases => new()
    {
        { "", false, false, false, false },
        { "", true, true, true, false },
        { "cap", false, false, false, true },
        { "cap", true, false, false, false },
        { "cap", false, true, false, false },
        { "cap", false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(NeedsCharacterCases))]
    public void AnItemNeedsItsCharacterOnlyWhenNamedAndNotHadInAnyWay(string name, bool owned, bool unlocked, bool met, bool needs)
    {
        var item = new CharacterProbItemData { name = name, owned = owned, unlocked = unlocked, requirementMet = met };

        Assert.Equal(needs, item.NeedsCharacter);
    }
}
