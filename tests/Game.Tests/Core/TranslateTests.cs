/*
 * Checks how a localization data set finds a record by key, fills the numbered slots of its text,
 * and loads from one JSON table per language. The translation tests build a fresh set through Set
 * and Record, so adding to or clearing one set can't touch another test. The loading tests go
 * through FromTables, or through the game's own loader, and read what was reported from a
 * LogCapture or a TestHost. Expected texts come as rows from Cases and Tables, where null stands
 * for "no text" or "no warning".
 */
using Game.Core;
using Game.Core.Localization;

namespace Game.Tests.Core;

public sealed class TranslateTests
{
    /// <summary>
    /// "greet" is listed twice so that the lookup has a duplicate to settle, and "only-en" has no
    /// "fa" text so that a missing language can be told from a missing key. These are plain
    /// literals, not interpolated strings, so the doubled braces are the real slot marks.
    /// </summary>
    private static LocalizationDataSet Set() => new()
    {
        items =
        [
            Record("greet", ("fa", "سلام {{0}}"), ("en", "Hello {{0}}")),
            Record("swap", ("fa", "{{1}} پیش از {{0}}"), ("en", "{{1}} before {{0}}")),
            Record("plain", ("fa", "بدون جای خالی"), ("en", "no slots")),
            Record("many", ("en", "{{0}}, {{1}} and {{2}}")),
            Record("twice", ("en", "{{0}} and {{0}} again")),
            Record("chain", ("en", "<{{0}}>")),
            Record("only-en", ("en", "English only")),
            Record("greet", ("fa", "second record"), ("en", "second record")),
            Record("ten", ("en", "{{10}}|{{1}}")),
        ],
    };

    private static LocalizationDataSet.Record Record(string key, params (string Lang, string Value)[] texts) => new()
    {
        key = key,
        items = texts.Select(t => new LocalizationDataSet.Lang { lang = t.Lang, value = t.Value }).ToList(),
    };

    /// <summary>
    /// Columns are key, language, arguments and expected text. Slots match on the whole number
    /// between the braces: in "ten" the argument "b" fills {{1}} but leaves {{10}} alone. In
    /// "chain" step 0 turns &lt;{{0}}&gt; into &lt;{{1}}&gt;, and step 1 then makes it
    /// &lt;deep&gt;.
    /// </summary>
    public static TheoryData<string, string, string?[], string?> Cases => new()
    {
        // A key with no record shows the key, slots filled all the same.
        { "no-such-key", "fa", [], "no-such-key" },
        { "missing {{0}}", "fa", ["x"], "missing x" },
        // The first record of a duplicated key wins.
        { "greet", "fa", ["علی"], "سلام علی" },
        { "greet", "en", [], "Hello {{0}}" },
        // Slot 1 before slot 0 takes the second argument first.
        { "swap", "en", ["A", "B"], "B before A" },
        { "swap", "fa", ["الف", "ب"], "ب پیش از الف" },
        { "plain", "en", ["unused", "too"], "no slots" },
        // Slots beyond the arguments stay; a null argument empties its slot.
        { "many", "en", ["one"], "one, {{1}} and {{2}}" },
        { "many", "en", [null, "two", "three"], ", two and three" },
        { "twice", "en", ["echo"], "echo and echo again" },
        // An argument holding a later slot is filled by that later step.
        { "chain", "en", ["{{1}}", "deep"], "<deep>" },
        { "ten", "en", ["a", "b"], "{{10}}|b" },
        // No text for the language: nothing, and the arguments are not used.
        { "only-en", "fa", ["x"], null },
        { "only-en", "de", [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TranslateFillsSlotsByIndexAndFallsBackToTheKey(string key, string language, string?[] arguments, string? expected)
    {
        var set = Set();

        Assert.Equal(expected, set.Translate(key, language, arguments));
        // The cast hands over the same array typed as a list, so both ways of passing arguments
        // must give one answer.
        Assert.Equal(expected, set.Translate(key, language, (IReadOnlyList<string?>)arguments));
    }

    [Fact]
    public void TheLookupIsBuiltOnceAndForgottenByClear()
    {
        var set = Set();
        // This first search builds the lookup, which the record added next is therefore not part
        // of.
        Assert.NotNull(set.FindRecord("plain"));

        set.items.Add(Record("late", ("en", "added late")));

        Assert.Null(set.FindRecord("late"));
        // The record is in items but not in the lookup, so the key itself comes back instead of
        // "added late".
        Assert.Equal("late", set.Translate("late", "en"));
        // Clear has to drop the lookup along with the items; otherwise the re-added record would
        // stay unfound.
        set.Clear();
        Assert.Empty(set.items);
        set.items.Add(Record("late", ("en", "added late")));
        Assert.Equal("added late", set.Translate("late", "en"));
    }

    [Fact]
    public void TranslateWithTwoArgumentsAllocatesOnlyItsResult()
    {
        var set = Set();
        var arguments = new string?[] { "A", "B" };
        // A first call outside the measurement builds the lookup and gets the code compiled, so
        // neither is counted below.
        _ = set.Translate("swap", "en", arguments);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = set.Translate("swap", "en", arguments);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A string of n characters costs 22 + 2n bytes, rounded up to 8.
        Assert.Equal("B before A", text);
        // For the 10 characters of "B before A" a string costs 42 bytes, rounded to 48, and the
        // limit is 52. One more object would go past it.
        Assert.True(allocated <= 24 + (2 * text!.Length) + 8, $"{allocated} bytes");
        before = GC.GetAllocatedBytesForCurrentThread();
        _ = set.Translate("plain", "en", arguments);
        // A text without slots must come back with no new string, even though two arguments were
        // passed.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<string, string, string[], string, string?> Tables => new()
    {
        { "fa", """{"a":"الف","b":"ب"}""", ["a", "b"], "الف", null },
        { "en", """{"a":"first","a":"again"}""", ["a"], "first", "given twice" },
        { "en", """{"a":"A","n":5}""", ["a"], "A", "is not a text" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void ATableLoadsItsTextsAndReportsWhatItLeavesOut(string language, string json, string[] keys, string first, string? warning)
    {
        using var log = new LogCapture();

        var set = LocalizationDataSet.FromTables([(language, json)]);

        Assert.Equal(keys, set.items.Select(r => r.key));
        // A dropped entry gives exactly one line, and a table without faults gives none.
        Assert.Equal(warning is null ? 0 : 1, log.Containing("[Localization]").Count);
        if (warning is not null)
        {
            Assert.Contains(warning, log.Containing("[Localization]")[0]);
        }
        Assert.Equal(first, set.Translate(keys[0], language));
    }

    [Fact]
    public void ATableThatIsNotJsonIsReportedAndTheOtherLanguagesStillLoad()
    {
        using var host = new TestHost();
        // Declared before loading, since the host fails the test on disposal for an error line it
        // was not told of.
        host.Errors.Expect("[Localization] the table of 'en' did not load");

        var set = LocalizationDataSet.FromTables([("fa", """{"ok":"باشه"}"""), ("en", "{not json")]);

        Assert.Equal("باشه", set.Translate("ok", "fa"));
        // The key is known through "fa", so the missing English gives null and not the key.
        Assert.Null(set.Translate("ok", "en"));
    }

    [Fact]
    public void TheShippedTablesGiveEveryKeyAPersianAndAnEnglishText()
    {
        using var log = new LogCapture();

        var set = Game.Content.Shared.GameContent.LoadLocalization();

        Assert.Empty(log.Containing("[Localization]"));
        string[] named =
        [
            "ok", "insert", "toast-report-submitted", "popup_confirm_general_title", "vehicle_full", "phonenumber",
            "phonenumber_required", "phonenumber_start_failed", "phonenumber_already_yours", "phonenumber_no_old_account",
            "phone_registered", "notif_channel_name", "notif_channel_desc", "notification_permission_title",
            "notification_permission_desc", "notif_chest_ready_title", "notif_chest_ready_text", "notif_prison_release_title",
            "notif_wheel_ready_text", "notif_tasks_reset_title", "notif_daily_deal_text", "notif_royalpass_expiring_title",
        ];
        Assert.All(named, key => Assert.NotNull(set.FindRecord(key)));
        Assert.All(set.items, record =>
        {
            // One character of the Arabic block is enough. A missing text becomes "" and fails the
            // match with a readable message.
            Assert.Matches("[\u0600-\u06FF]", record.Get("fa") ?? "");
            Assert.False(string.IsNullOrWhiteSpace(record.Get("en")), record.key);
        });
    }
}
