/*
 * Checks how catalog text becomes a ServerCatalog: what counts as absent, how keys are matched,
 * how numbers are read and how much one bad value costs. There are two ways to fail. A wrongly
 * typed value is skipped and adds a line to the caller's warning list, while text that is not a
 * JSON object throws. The closing tests hold the shipped catalog against the game's content names
 * and its localization.
 */
using System.Text.Json;
using Game.Data;
using Game.Data.Catalog;
using Game.Tests.Core;

namespace Game.Tests.Data;

public sealed class CatalogParserTests
{
    public static string DefaultCatalogText()
    {
        using var stream = typeof(LocalServer.LocalGameServer).Assembly.GetManifestResourceStream("LocalServer.DefaultCatalog.json")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Without a list the warnings go into a new one that is dropped, so a test that passes none
    /// says nothing about them.
    /// </summary>
    private static ServerCatalog Parse(string json, List<string>? warnings = null) => CatalogParser.Parse(json, warnings ?? []);

    public static TheoryData<string, bool?> Throwables => new()
    {
        { """{"name":"leaf"}""", null },
        { """{"name":"leaf","throwable":null}""", null },
        { """{"name":"leaf","throwable":false}""", false },
        { """{"name":"leaf","throwable":true}""", true },
    };

    /// <summary>
    /// The flag has three states. A missing member and a JSON null both read as null, which lets
    /// the step that copies entries to assets keep the asset's flag instead of clearing it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throwables))]
    public void ThrowableAbsentOrNullIsNoneNotFalse(string entry, bool? expected)
    {
        var catalog = Parse("""{"resource":{"resources":[""" + entry + "]}}");

        Assert.Equal(expected, catalog.resource!.resources![0].throwable);
    }

    public static TheoryData<string, float> HourToGem => new()
    {
        { """{"HourToGemRatio":4.5}""", 4.5f },
        { """{"hourToGemRatio":3}""", 3f },
        { """{"HOURTOGEMRATIO":2}""", 2f },
        // The exact key wins over a case-folded one, whichever comes first.
        { """{"hourToGemRatio":1,"HourToGemRatio":6}""", 6f },
        { """{"HourToGemRatio":6,"hourToGemRatio":1}""", 6f },
    };

    /// <summary>
    /// The exact key is the one with the capital H, even though the property is spelled
    /// hourToGemRatio. That is why the 6 wins over the 1 in the rows that hold both.
    /// </summary>
    [Theory]
    [MemberData(nameof(HourToGem))]
    public void TheCapitalisedKeysMatchExactlyFirstThenWithoutCase(string economy, float expected)
    {
        var catalog = Parse("""{"economy":""" + economy + "}");

        Assert.Equal(expected, catalog.economy!.hourToGemRatio);
    }

    [Fact]
    public void CapitalisedNodeMembersAndFractionalCardCountsAreReadAsWritten()
    {
        var catalog = Parse("""
            {"dailyDeal":{"RefreshGemPrice":12,"slots":[]},"ability":{"PrisonMinutes":7},
             "chest":{"chests":[{"name":"Golden","totalCards":2.5,"rareCards":"0.75","unlockDuration":3600}]},
             "dailyCode":{"code":"ABC"},"vehicle":{"fares":{"Taxi":[1,2,3]}}}
            """);

        Assert.Equal(12, catalog.dailyDeal!.refreshGemPrice);
        Assert.Equal(7, catalog.ability!.prisonMinutes);
        var golden = catalog.chest!.chests![0];
        // The rareCards value is written as the string "0.75" and is still read as a number.
        Assert.Equal((2.5f, 0.75f, 3600), (golden.totalCards, golden.rareCards, golden.unlockDuration));
        Assert.Equal("ABC", catalog.dailyCode!.code);
        Assert.Equal([1, 2, 3], catalog.vehicle!.fares!["Taxi"]);
        // An area that is not sent is null, while a list sent empty is an empty list. The
        // difference matters because absent areas are not reconciled with the build.
        Assert.Null(catalog.resource);
        Assert.Empty(catalog.dailyDeal.slots!);
    }

    /// <summary>
    /// In the second row, entry 1 is a number, entry 2 is null and entry 3 has an array as its
    /// name; all three are dropped and "coins" stays. The index in a warning is the position in the
    /// text, not in the shortened list, so it leads back to the bad entry.
    /// </summary>
    public static TheoryData<string, string, string[]> BadEntries => new()
    {
        // The catalog text, the entries that survive (by name), the keys each warning names.
        {
            """{"resource":{"resources":[{"name":"coins","price":1},{"name":"gems","price":"lots"},{"name":"apple","maxCap":2.5}]}}""",
            "coins",
            ["resource.resources[1].price", "resource.resources[2].maxCap"]
        },
        {
            """{"resource":{"resources":[{"name":"coins"},7,null,{"name":["x"]}]}}""",
            "coins",
            ["resource.resources[1]", "resource.resources[2]", "resource.resources[3].name"]
        },
        {
            """{"resource":{"resources":{"name":"coins"}},"economy":5}""",
            "",
            ["resource.resources", "economy"]
        },
        {
            """{"card":{"rarities":{"common":{"name":"common","startLevel":1},"rare":{"startLevel":"high"}}}}""",
            "common",
            ["card.rarities.rare.startLevel"]
        },
        {
            """{"economy":{"normalMultiplier":[1,"x"],"defaultGem":9,"taxRate":true}}""",
            "",
            ["economy.normalMultiplier[1]", "economy.taxRate"]
        },
    };

    /// <summary>
    /// What is lost depends on where the bad value sits. Inside a list or keyed table the whole
    /// entry goes, so gems with the price "lots" disappears. Directly in an area only that member
    /// goes: one "x" voids all of normalMultiplier, yet defaultGem is still 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AWronglyTypedEntryCostsOnlyItselfWithOneLineNamingItsKeys(string json, string survivors, string[] named)
    {
        var warnings = new List<string>();

        var catalog = Parse(json, warnings);

        // A row fills resources, rarities or neither, and the chain takes whichever is there. With
        // neither, the join gives the empty string that such rows expect.
        var names = (catalog.resource?.resources?.Select(r => r?.name ?? "")
            ?? catalog.card?.rarities?.Keys ?? Enumerable.Empty<string>()).ToArray();
        Assert.Equal(survivors, string.Join(",", names));
        Assert.Equal(named.Length, warnings.Count);
        // The count was checked above, so the index stays in range. Warnings must come in the
        // order of the text, because they are compared by position.
        for (var i = 0; i < named.Length; i++)
        {
            Assert.StartsWith("[catalog] skipped ", warnings[i]);
            Assert.Contains("'" + named[i] + "'", warnings[i]);
        }
        if (json.Contains("defaultGem"))
        {
            Assert.Equal(9, catalog.economy!.defaultGem);
            Assert.Null(catalog.economy.normalMultiplier);
        }
    }

    /// <summary>
    /// An array and a string are valid JSON but must fail too, instead of giving an empty catalog.
    /// ThrowsAny is needed because the JSON reader throws a type derived from JsonException for
    /// malformed text.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\"catalog\"")]
    [InlineData("{\"resource\":")]
    public void TextThatIsNotACatalogObjectFailsTheParse(string json)
    {
        Assert.ThrowsAny<JsonException>(() => Parse(json));
    }

    /// <summary>
    /// Two of these cultures do not use a dot as the decimal separator. Read by German rules, the
    /// string "40.5" would become 405, so quoted numbers must be parsed independently of the
    /// current culture.
    /// </summary>
    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void NumbersReadTheSameUnderAnyCurrentCulture(string culture)
    {
        using var scope = new CultureScope(culture);

        var catalog = Parse("""{"economy":{"taxRate":0.15,"gemToCoinRatio":"40.5","defaultCoins":"1200"}}""");

        Assert.Equal((0.15f, 40.5f, 1200), (catalog.economy!.taxRate, catalog.economy.gemToCoinRatio, catalog.economy.defaultCoins));
    }

    [Fact]
    public void TheDefaultCatalogFillsEveryAreaWithNamesThatMatchTheContent()
    {
        var warnings = new List<string>();

        var catalog = Parse(DefaultCatalogText(), warnings);

        Assert.Empty(warnings);
        // Goes over the properties by reflection, so an area added to ServerCatalog fails here
        // until the default catalog fills it.
        foreach (var node in typeof(ServerCatalog).GetProperties())
        {
            Assert.True(node.GetValue(catalog) is not null, node.Name);
        }
        // Compares item by item, so the order of the names has to match as well.
        Assert.Equal(Game.Content.Shared.GameContent.ResourceNames, catalog.resource!.resources!.Select(r => r.name));
        Assert.Contains(catalog.chest!.chests!, c => c.name == "Golden");
        Assert.Contains(catalog.chest.chests!, c => c.name == "Silver");
        Assert.Equal(5, catalog.character!.characters!.Count);
        // A main card missing from the card list would leave that character with a card name
        // nobody describes.
        Assert.All(catalog.character.characters!, c => Assert.Contains(catalog.card!.cards!, card => card.card == c.mainCard));
        Assert.Equal(6, catalog.vehicle!.vehicles!.Count);
        Assert.Equal(2, catalog.weapon!.weapons!.Count);
        Assert.All(catalog.weapon.weapons, w => Assert.True(catalog.weapon.levels!.ContainsKey(w.name!)));
        Assert.Contains(catalog.ability!.effects!, e => e.name == "heal");
        Assert.Equal(10, catalog.dailyDeal!.refreshGemPrice);
        Assert.Equal(5, catalog.ability.prisonMinutes);
        Assert.True(catalog.economy!.hourToGemRatio > 0);
        Assert.Null(catalog.resource.resources![0].throwable);
        // Assert.False also fails on null, so fuel has to state false outright, while the first
        // resource above must leave the flag out.
        Assert.False(catalog.resource.resources.Single(r => r.name == "fuel").throwable);
    }

    /// <summary>
    /// Titles are gathered from the raw JSON rather than the parsed catalog, so a title at any
    /// depth is checked without naming its area.
    /// </summary>
    [Fact]
    public void EveryTitleOfTheDefaultCatalogHasAPersianAndAnEnglishText()
    {
        var json = DefaultCatalogText();
        var set = Game.Content.Shared.GameContent.LoadLocalization();
        using var document = JsonDocument.Parse(json);
        var titles = new List<string>();
        Collect(document.RootElement, titles);

        Assert.NotEmpty(titles);
        foreach (var title in titles)
        {
            var record = set.FindRecord(title);
            // The title is passed as the message so that a failure shows which key has no record.
            Assert.True(record is not null, title);
            Assert.False(string.IsNullOrWhiteSpace(record!.Get("fa")), title + " fa");
            Assert.False(string.IsNullOrWhiteSpace(record.Get("en")), title + " en");
            // Asks for at least one character from the Arabic block, so an English text copied
            // into the Persian column fails.
            Assert.Matches("[\u0600-\u06FF]", record.Get("fa"));
        }
    }

    /// <summary>
    /// Walks the tree depth first and adds to the caller's list. A title that is null or not a
    /// string is passed over, and the recursion ends at values that are neither object nor array.
    /// </summary>
    private static void Collect(JsonElement element, List<string> titles)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                if (p.Name == "title" && p.Value.ValueKind == JsonValueKind.String)
                {
                    titles.Add(p.Value.GetString()!);
                }
                Collect(p.Value, titles);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Collect(item, titles);
            }
        }
    }
}
