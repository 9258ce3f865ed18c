/*
 * Applies small hand-written catalogs, and the one the local server ships, to the build's content
 * and checks what the assets hold afterwards. Each test makes its own DataHost, passes catalog
 * text to Apply, then reads the outcome through the shared resources, assets loaded by path, or
 * the captured log. Those are reached statically, so the host has to be made before an asset is
 * fetched. Apply writes into the existing assets: a reference taken before the call shows the new
 * values after it, which is why some tests save old values first.
 */
using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Catalog;
using Game.Items.Cards;

namespace Game.Tests.Data;

public sealed class CatalogApplyTests
{
    /// <summary>
    /// Evaluated at each use, so nothing is fetched until the test has made its host.
    /// </summary>
    private static ShareResource Shared => ShareResource.Instance;

    /// <summary>
    /// Single throws on no match and on two, so a missing or duplicated name fails right at the
    /// lookup.
    /// </summary>
    private static T One<T>(IEnumerable<T> list, Func<T, string> name, string wanted) => list.Single(x => name(x) == wanted);

    /// <summary>
    /// Resources show three cases at once: wood is on both sides and gets copied, gold is only in
    /// the catalog, iron only in the build. Each one-sided name must give exactly one line, worded
    /// for its side.
    /// </summary>
    [Fact]
    public void MatchedEntriesAreCopiedAndEachOneSidedNameIsWarnedAboutWithItsKindWord()
    {
        using var host = new DataHost();
        var changed = 0;
        // Subscribed before Apply because the announcement comes before that call returns.
        CatalogStore.CatalogChanged += () => changed++;

        host.Apply("""
            {"resource":{"resources":[{"name":"wood","title":"t_wood","price":9,"maxCap":12,"sellStar":4,"throwEnergy":3},{"name":"gold","price":99}]},
             "vehicle":{"vehicles":[{"name":"Taxi","coinCost":5000,"fuelCap":70,"passengerCap":2,"requiredCharacter":"Driver","requiredLevel":6}]}}
            """);

        var wood = One(Shared.AllResources, r => r.name, "wood");
        Assert.Equal(("t_wood", 9f, 12, 4, 3), (wood.title, wood.price, wood.maxCap, wood.sellStar, wood.throwEnergy));
        // Pictures, sounds and addresses are the build's own.
        Assert.NotNull(wood.icon);
        Assert.Equal(("collect", "Items/wood"), (wood.collectAudioFx, wood.objectPrefabResource));
        var taxi = Shared.GetVehicle("Taxi")!;
        Assert.Equal((5000, 70, 2, "Driver", 6), (taxi.coinCost, taxi.fuelCap, taxi.passengerCap, taxi.requiredCharacter, taxi.requiredLevel));
        // The entry gives no speed, yet 115 stays. A copied member that is absent would have been
        // reset, so speed is one that the catalog does not set.
        Assert.Equal(115, taxi.speed);
        Assert.Single(host.Log.Containing("[catalog] resources: the server has 'gold' and this build has no asset for it."));
        Assert.Single(host.Log.Containing("[catalog] resources: 'iron' is in this build but not in the server catalog."));
        Assert.Single(host.Log.Containing("[catalog] vehicles: 'Sedan' is in this build but not in the server catalog."));
        // Areas the catalog does not carry are not reconciled at all.
        Assert.Empty(host.Log.Containing("[catalog] chests:"));
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// A successful apply logs its own line under the same prefix, so lines with "applied" are let
    /// through and anything else counts as a mismatch. The second check covers all lines from
    /// Warning up, whatever their prefix.
    /// </summary>
    [Fact]
    public void TheDefaultCatalogMatchesTheShippedContentNameForNameSoASignInWarnsOfNothing()
    {
        using var host = new DataHost();

        host.Apply(LocalServerCatalog());

        Assert.DoesNotContain(host.Log.Containing("[catalog]"), l => !l.Contains("applied", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning);
        // The heal card takes the "heal" effect's energy.
        Assert.Equal(25, Assets.FindAll<HealCardAbility>().Single().healEnergy);
    }

    /// <summary>
    /// Each row is one run of the theory below. The path is split at the dots and walked from the
    /// root, so "resource.resources" means root["resource"]["resources"]. Rarities have an empty
    /// third value because they are keyed by name in an object, which leaves no naming member to
    /// change.
    /// </summary>
    public static TheoryData<string, string, string> Areas => new()
    {
        // the area's word in the log, the path of its list in the catalog, the member that names an entry
        { "resources", "resource.resources", "name" },
        { "chests", "chest.chests", "name" },
        { "arenas", "chest.arenas", "name" },
        { "cards", "card.cards", "card" },
        { "rarities", "card.rarities", "" },
        { "characters", "character.characters", "name" },
        { "abilities", "character.abilities", "name" },
        { "avatars", "avatar.avatars", "name" },
        { "motions", "motion.motions", "name" },
        { "vehicles", "vehicle.vehicles", "name" },
        { "weapons", "weapon.weapons", "name" },
        { "mines", "mine.mines", "name" },
        { "jobs", "job.jobs", "name" },
        { "workshops", "workshop.workshops", "name" },
        { "builds", "workshop.builds", "name" },
        { "shops", "trade.shops", "name" },
        { "coinPacks", "shop.coinPacks", "name" },
        { "dailyDealSlots", "dailyDeal.slots", "name" },
    };

    /// <summary>
    /// Starts from the shipped catalog, which gives no warnings by itself, so the two expected
    /// lines can only come from the swap: one shipped name is taken out and "unshipped" is put in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Areas))]
    public void ACatalogThatLacksAShippedNameAndHoldsAnUnknownOneWarnsOfBothInItsArea(string area, string path, string nameMember)
    {
        using var host = new DataHost();
        var catalog = System.Text.Json.Nodes.JsonNode.Parse(LocalServerCatalog())!;
        // The walk ends on a node inside the same tree, so editing it changes what
        // catalog.ToJsonString writes later.
        var list = path.Split('.').Aggregate(catalog, (node, step) => node[step]!);
        string dropped;
        if (list is System.Text.Json.Nodes.JsonObject table)
        {
            // Keyed by name.
            dropped = table.Last().Key;
            table.Remove(dropped);
            // A JsonNode can have only one parent, so assigning the first entry without DeepClone
            // would throw.
            table["unshipped"] = table.First().Value!.DeepClone();
        }
        else
        {
            var entries = list.AsArray();
            dropped = (string)entries[^1]![nameMember]!;
            // Cloning a real entry keeps its other members well typed. Only the name differs, so
            // the parser has no reason to add a warning of its own.
            var stranger = entries[^1]!.DeepClone();
            stranger[nameMember] = "unshipped";
            entries.RemoveAt(entries.Count - 1);
            entries.Add(stranger);
        }

        host.Apply(catalog.ToJsonString());

        var lines = host.Log.Containing("[catalog]").Where(l => !l.Contains("applied", StringComparison.Ordinal)).ToArray();
        string[] expected =
        [
            $"[catalog] {area}: the server has 'unshipped' and this build has no asset for it.",
            $"[catalog] {area}: '{dropped}' is in this build but not in the server catalog.",
        ];
        // Both sides are sorted the same way, so the test fixes which lines appear and how many,
        // but not the order in which they are logged.
        Assert.Equal(expected.Order(StringComparer.Ordinal), lines.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first row leaves the member out and expects true, which is the flag the apple asset
    /// already has. The other two rows show that a given value, false included, replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void AResourceKeepsItsThrowableFlagUnlessTheEntryGivesOne(string? throwable, bool expected)
    {
        using var host = new DataHost();
        // Null adds nothing to the text, so the member is absent rather than written as a JSON
        // null.
        var member = throwable is null ? "" : ",\"throwable\":" + throwable;

        host.Apply("{\"resource\":{\"resources\":[{\"name\":\"apple\",\"price\":4" + member + "}]}}");

        var apple = One(Shared.AllResources, r => r.name, "apple");
        Assert.Equal(expected, apple.throwable);
        // A copy is an assignment: the entry had no title and no energy, so the asset has none now.
        Assert.Null(apple.title);
        Assert.Equal(0, apple.edibleEnergy);
    }

    /// <summary>
    /// Only the exact enum name counts. "sniper" differs in case and "4" is a number, which a plain
    /// Enum.TryParse would accept, and both end at Pistol just like an entry with no category.
    /// </summary>
    [Theory]
    [InlineData("Sniper", WeaponCategory.Sniper)]
    [InlineData("SMG", WeaponCategory.SMG)]
    [InlineData("sniper", WeaponCategory.Pistol)]
    [InlineData("4", WeaponCategory.Pistol)]
    [InlineData(null, WeaponCategory.Pistol)]
    public void AWeaponCategoryAppliesOnlyByItsExactName(string? category, WeaponCategory expected)
    {
        using var host = new DataHost();
        var text = category is null ? "" : ",\"category\":\"" + category + "\"";

        host.Apply("{\"weapon\":{\"weapons\":[{\"name\":\"Pistol\",\"coinCost\":900" + text + "}]}}");

        var pistol = Assets.Load<WeaponData>("Weapons/Pistol")!;
        // The asset holds the category as an int, hence the cast.
        Assert.Equal((int)expected, pistol.weaponCategory);
        // The price shows that the entry was applied even in the rows where its category was not.
        Assert.Equal(900, pistol.coinCost);
    }

    /// <summary>
    /// Level rows come in a table beside the weapon entries, keyed by weapon name. Pistol has one
    /// row there, so its list is replaced and ends with exactly one; Rifle has none and keeps the
    /// rows it had.
    /// </summary>
    [Fact]
    public void AWeaponTakesTheServersRowsOnlyWhenTheLevelsHoldSomeForIt()
    {
        using var host = new DataHost();
        var pistol = Assets.Load<WeaponData>("Weapons/Pistol")!;
        var rifle = Assets.Load<WeaponData>("Weapons/Rifle")!;
        // ToArray takes a snapshot. Comparing with the live list would prove nothing if Apply
        // changed that list in place.
        var rifleRows = rifle.Levels.ToArray();

        host.Apply("""{"weapon":{"weapons":[{"name":"Pistol"},{"name":"Rifle"}],"levels":{"Pistol":[{"level":1,"magazine":30,"range":10}]}}}""");

        Assert.Equal(30, pistol.StatsAtLevel(1).magazine);
        Assert.Single(pistol.Levels);
        Assert.Equal(rifleRows, rifle.Levels);
    }

    /// <summary>
    /// Chef names a card that does not exist, Officer one that does, and Driver none. A bad card
    /// name costs only the card: Chef still gets health 333, the task count and the title.
    /// </summary>
    [Fact]
    public void AMainCardTheBuildLacksKeepsTheCharactersCardAndTheRestOfTheEntryApplies()
    {
        using var host = new DataHost();
        var chef = Shared.GetCharacter("Chef")!;
        var officer = Shared.GetCharacter("Officer")!;
        var chefCard = chef.main_card;

        host.Apply("""
            {"character":{"characters":[
              {"name":"Chef","mainCard":"GhostCard","health":333,"taskCount":4,"title":"t"},
              {"name":"Officer","mainCard":"VeteranCard","health":50},
              {"name":"Driver","health":70}]}}
            """);

        Assert.Same(chefCard, chef.main_card);
        Assert.Equal((333, 4, "t"), (chef.health, chef.taskCount, chef.title));
        Assert.Single(host.Log.Containing("[catalog] characters: no card asset named 'GhostCard' for Chef."));
        Assert.Equal("VeteranCard", officer.main_card!.name);
        // Checks identity on top of the name, so the character must point at the very card that
        // the map returns and not at a copy.
        Assert.Same(CatalogStore.CardByName("VeteranCard"), officer.main_card);
        Assert.Equal(70, Shared.GetCharacter("Driver")!.health);
        Assert.Equal("DriverCard", Shared.GetCharacter("Driver")!.main_card!.name);
        // The lookup takes an empty or null name and answers null, so callers need no check before
        // it.
        Assert.Null(CatalogStore.CardByName(""));
        Assert.Null(CatalogStore.CardByName(null));
    }

    /// <summary>
    /// FruitStall lists wood and gold, and only wood has a resource, so the stall ends with wood
    /// alone and one line reports gold. PlayerStall's entry has no list at all, and that stall must
    /// end up empty.
    /// </summary>
    [Fact]
    public void StallGoodsAreRebuiltFromTheEntryLeavingOutANameWithoutAResource()
    {
        using var host = new DataHost();
        var fruit = Assets.Load<InteractiveShopData>("Shops/FruitStall")!;
        var player = Assets.Load<InteractiveShopData>("Shops/PlayerStall")!;

        host.Apply("""{"trade":{"shops":[{"name":"FruitStall","items":["wood","gold"],"systemShop":false},{"name":"PlayerStall"}]}}""");

        Assert.Equal(["wood"], fruit.items.Select(i => i.resource!.name));
        Assert.False(fruit.systemShop);
        Assert.Empty(player.items);
        Assert.Equal(["[catalog] shops: 'FruitStall' deals in 'gold' and this build has no resource for it."], host.Log.Containing("deals in"));
    }

    /// <summary>
    /// The FarmerCard entry asks for another rarity, but the asset must keep the same rarity
    /// object. Card entries are used for comparing names, which still gives one line for each side.
    /// </summary>
    [Fact]
    public void CardsChangeNothingAndOnlyReportTheNamesThatDiffer()
    {
        using var host = new DataHost();
        var farmer = CatalogStore.CardByName("FarmerCard")!;
        var rarity = farmer.rarity;

        host.Apply("""{"card":{"cards":[{"card":"FarmerCard","rarity":"legendary","unlockLevel":40},{"card":"DragonCard"}]}}""");

        Assert.Same(rarity, farmer.rarity);
        Assert.Single(host.Log.Containing("[catalog] cards: the server has 'DragonCard' and this build has no asset for it."));
        Assert.Single(host.Log.Containing("[catalog] cards: 'OfficerCard' is in this build but not in the server catalog."));
    }

    /// <summary>
    /// The tuples mix members that the entry gives with members it omits or cannot set, so one
    /// assertion shows both what is copied and what stays.
    /// </summary>
    [Fact]
    public void TheSmallerAreasTakeTheirMembersAndLeaveTheBuildsOwnValues()
    {
        using var host = new DataHost();

        host.Apply("""
            {"chest":{"chests":[{"name":"Golden","unlockDuration":60,"maxCoin":900}],"arenas":[{"name":"Bazaar","trophy":7,"chestRewardMultiplier":3}]},
             "card":{"rarities":{"rare":{"startLevel":4,"coinPrice":77,"rarity":9}}},
             "avatar":{"avatars":[{"name":"fox","costType":null,"costAmount":5,"requiredValue":12}]},
             "motion":{"motions":[{"name":"Dance","energy":3,"defaultUnlock":true}]},
             "mine":{"mines":[{"name":"StoneQuarry","generateTime":9,"stars":5,"items":[]}]},
             "job":{"jobs":[{"name":"taxi","title":"tj"}]},
             "workshop":{"workshops":[{"name":"Kitchen","title":"tw","builds":[]}],"builds":[{"name":"Plank","duration":7,"productQuantity":9}]},
             "shop":{"coinPacks":[{"name":"CoinPackSmall","amount":1,"gemPrice":2}]},
             "dailyDeal":{"slots":[{"name":"card","minCount":8,"maxCount":9,"requiredLevel":2,"existPresent":40}]},
             "character":{"abilities":[{"name":"Arrest","energy":77,"star":3}]},
             "ability":{"effects":[{"name":"speed","amount":1},{"name":"heal","amount":44},{"name":"heal","amount":1}]}}
            """);

        var golden = One(Shared.chests, c => c.name, "Golden");
        Assert.Equal((60, 900f, "Chests/Golden"), (golden.unlockDuration, golden.maxCoin, golden.chestPrefabAddress));
        var bazaar = One(Shared.arenas, a => a.name, "Bazaar");
        // The entry has no number; the 2 is the arena's own.
        Assert.Equal((7, 3f, 2), (bazaar.trophy, bazaar.chestRewardMultiplier, bazaar.number));
        var rare = Assets.Load<RarityData>("Rarities/rare")!;
        // The entry says rarity 9 and the asset keeps 1, so that member is not copied although the
        // entry matched by its key.
        Assert.Equal((4, 77, 1), (rare.startLevel, rare.coinPrice, rare.rarity));
        var fox = Shared.GetAvatarProfile("fox");
        // A null costType is stored as an empty string, and the number 12 of requiredValue becomes
        // the text "12" in requiredData. The entry gives no required, which reads as empty.
        Assert.Equal(("", 5, "12", ""), (fox.costType, fox.costAmount, fox.requiredData, fox.required));
        var dance = Assets.Load<MotionData>("Motions/Dance")!;
        Assert.Equal((3, true, "", 6f), (dance.energy, dance.DefaultUnlock, dance.requiredCharacter, dance.duration));
        var quarry = Assets.Load<MineData>("Mines/StoneQuarry")!;
        // The entry sends an empty items list and the mine still has its two items. The builds of
        // the workshop below behave the same way.
        Assert.Equal((9f, 5, 2), (quarry.generateTime, quarry.stars, quarry.items.Count));
        Assert.Equal("tj", Assets.Load<JobData>("Jobs/taxi")!.title);
        var kitchen = Assets.Load<WorkshopData>("Workshops/Kitchen")!;
        Assert.Equal(("tw", 1), (kitchen.title, kitchen.builds.Count));
        var plank = Assets.Load<CraftBuildData>("Builds/Plank")!;
        Assert.Equal((7, 9, "wood"), (plank.duration, plank.productQuantity, plank.product!.name));
        var small = Assets.Load<ShopCoinData>("Shop/Coins/CoinPackSmall")!;
        // The cast gives the null a type, which a tuple needs. Unlike costType above, an absent
        // title stays null.
        Assert.Equal((1, 2, (string?)null), (small.amount, small.gemPrice, small.title));
        var slot = One(Shared.dailyDealData!.slots, s => s.name, "card");
        Assert.Equal((8, 9, 2, 40, 3), (slot.minCount, slot.maxCount, slot.requiredLevel, slot.existPresent, slot.costs.Count));
        var arrest = Assets.Load<InteractiveCardAbility>("Abilities/Arrest")!;
        Assert.Equal((77, 3, 0, true), (arrest.energy, arrest.star, arrest.requiredCharacterLevel, arrest.inToolbox));
        // Two "heal" effects are sent, 44 and then 1, and the first one counts.
        Assert.Equal(44, Assets.FindAll<HealCardAbility>().Single().healEnergy);
    }

    /// <summary>
    /// The handler notes how many applied lines the log holds when it runs, so "1 applied line(s)"
    /// proves that the line is written before the event is raised.
    /// </summary>
    [Fact]
    public void TheChangeIsAnnouncedOnceAfterTheAppliedLineAndNeverForTextThatDoesNotParse()
    {
        using var host = new DataHost();
        var order = new List<string>();
        CatalogStore.CatalogChanged += () => order.Add("changed after " + host.Log.Containing(CatalogStore.AppliedMessage).Count + " applied line(s)");

        host.Apply("""{"job":{"jobs":[{"name":"farm"}]}}""");
        // Declared before the bad text is applied, since a failed parse is reported as an error
        // with this prefix.
        host.Test.Errors.Expect(CatalogStore.DidNotParsePrefix);
        host.Apply("{ not json");

        Assert.Equal(["changed after 1 applied line(s)"], order);
        // The catalog with the farm job is still the current one, so text that does not parse
        // leaves the previous catalog in place.
        Assert.Equal(["farm"], CatalogStore.Catalog!.job!.jobs!.Select(j => j.name));
    }

    [Fact]
    public void TheCardMapIsRebuiltFromTheCurrentContentAtEachApply()
    {
        using var host = new DataHost();
        // These lookups come before the registration, so the map is already in use when NewCard is
        // added.
        Assert.NotNull(CatalogStore.CardByName("ChefCard"));
        Assert.Null(CatalogStore.CardByName("NewCard"));
        var added = new CardData { name = "NewCard" };
        host.Host.Content.Register("Cards/NewCard", added);
        // Still null: registering content does not refresh the map, only the next Apply does.
        Assert.Null(CatalogStore.CardByName("NewCard"));

        // Works only if the map is rebuilt before characters are matched; otherwise NewCard would
        // count as unknown and Miner would keep the old card.
        host.Apply("""{"character":{"characters":[{"name":"Miner","mainCard":"NewCard"}]}}""");

        Assert.Same(added, Shared.GetCharacter("Miner")!.main_card);
    }

    internal static string LocalServerCatalog()
    {
        // The catalog the local server sends at sign-in, as it ships.
        using var stream = typeof(LocalServer.LocalGameServer).Assembly.GetManifestResourceStream("LocalServer.DefaultCatalog.json")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
