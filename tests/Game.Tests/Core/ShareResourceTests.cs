/*
 * Checks ShareResource, which answers lookups for characters, vehicles, avatars, clan badges,
 * emojis and localized texts. The lookup tests build a small holder with Fixture on a host without
 * content and write the player's state straight into host.ClientData. The language tests and the
 * template test use a host with content and go through the static members. Atlases have to be
 * filled before the matching Build method is called, because profiles and badges are derived from
 * the picture names at that point.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Tests.Data;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class ShareResourceTests
{
    private static Sprite Picture(string name) => Sprite.Create(new Texture2D(2, 2, name));

    /// <summary>
    /// Each main card is named after its character plus "Card", so a test gives the player Miner by
    /// writing to "MinerCard". The start levels differ so that ownership by level can be told apart
    /// from ownership by count.
    /// </summary>
    private static ShareResource Fixture(string defaultCharacter = "Driver")
    {
        var shared = new GameObject("shared").AddComponent<ShareResource>();
        shared.defaultCharacter = defaultCharacter;
        foreach (var (name, startLevel) in new[] { ("Officer", 1), ("Driver", 1), ("Miner", 3), ("Chef", 6) })
        {
            shared.characters.Add(new CharacterData_v2
            {
                name = name,
                main_card = new CardData { name = name + "Card", rarity = new RarityData { startLevel = startLevel } },
            });
        }
        shared.vehicles.Add(new VehicleData { name = "Taxi" });
        return shared;
    }

    /// <summary>
    /// A stored name wins if it is known; otherwise an owned card decides and its character is
    /// written back. The default character is returned without being stored. If even the default is
    /// unknown, the answer is null and "none" is stored.
    /// </summary>
    public static TheoryData<string?, string?, string, string?, string?> CurrentCharacterCases => new()
    {
        // stored, owned card (name/count), default, expected, stored afterwards
        { "Miner", null, "Driver", "Miner", "Miner" },
        { null, "ChefCard", "Driver", "Chef", "Chef" },
        { "Ghost", "MinerCard", "Driver", "Miner", "Miner" },
        { null, null, "Driver", "Driver", null },
        { null, null, "Nobody", null, "none" },
        { "none", null, "Nobody", null, "none" },
    };

    [Theory]
    [MemberData(nameof(CurrentCharacterCases))]
    public void TheCurrentCharacterFallsBackToAnOwnedOneThenToTheDefault(
        string? stored, string? ownedCard, string defaultCharacter, string? expected, string? storedAfter)
    {
        using var host = new DataHost(content: false);
        var shared = Fixture(defaultCharacter);
        var game = host.ClientData.Child("game");
        // A null in the row leaves the key absent, which is a different case from a stored "none".
        if (stored is not null)
        {
            game.Set("currentCharacter", stored);
        }
        if (ownedCard is not null)
        {
            host.ClientData.Child("cards").Child(ownedCard).Set("count", 1);
        }

        Assert.Equal(expected, shared.CurrentCharacter()?.name);
        // Read after the lookup, because the lookup itself may write the key. The Has check keeps
        // an absent key distinct from a stored value.
        Assert.Equal(storedAfter, game.Has("currentCharacter") ? game.Child("currentCharacter").Value : null);
    }

    [Fact]
    public void ACardLevelledPastItsStartLevelOwnsItsCharacter()
    {
        using var host = new DataHost(content: false);
        var shared = Fixture("Nobody");
        // No count is written, so only the level speaks for ownership: 7 is above Chef's start
        // level of 6. The default "Nobody" matches no character and cannot supply the answer.
        host.ClientData.Child("cards").Child("ChefCard").Set("level", 7);

        Assert.Equal("Chef", shared.CurrentCharacter()?.name);
    }

    [Fact]
    public void CharacterAndVehicleLookupsKeepTheirFirstAnswerEvenAMiss()
    {
        using var host = new DataHost(content: false);
        var shared = Fixture();

        // The misses are asked for before the entries are added, so that the null is what gets
        // remembered. Code that adds characters or vehicles after a lookup cannot count on their
        // being found.
        Assert.Null(shared.GetCharacter("Pilot"));
        Assert.Null(shared.GetVehicle("Tram"));
        shared.characters.Add(new CharacterData_v2 { name = "Pilot" });
        shared.vehicles.Add(new VehicleData { name = "Tram" });
        // Looked up once before the removal: the later call must return this same object although
        // the list no longer holds it.
        var driver = shared.GetCharacter("Driver");
        shared.characters.RemoveAll(c => c.name == "Driver");

        Assert.Null(shared.GetCharacter("Pilot"));
        Assert.Null(shared.GetVehicle("Tram"));
        Assert.Same(driver, shared.GetCharacter("Driver"));
        Assert.Equal("Taxi", shared.GetVehicle("Taxi")?.name);
        // Names are case-sensitive, so the answer remembered for "Driver" does not serve "driver".
        Assert.Null(shared.GetCharacter("driver"));
    }

    [Fact]
    public void AvatarProfilesComeFromPictureNamesWithoutTheCloneSuffix()
    {
        using var host = new DataHost(content: false);
        var shared = Fixture();
        shared.defaultAvatar = Picture("default");
        shared.avatarsAtlas = new SpriteAtlas();
        // A picture name splits at underscores into name, requirement, its data, cost type and
        // cost amount. With the clone suffix removed, this one gives fox, level, 3, coin and 100.
        shared.avatarsAtlas.Add(Picture("fox_level_3_coin_100(Clone)"));
        // A sixth part is ignored, so the amount is still 20.
        shared.avatarsAtlas.Add(Picture("owl_none_x_gem_20_extra"));
        // This name has too few parts and the next one has an amount that is not a number. Both
        // are left out of the profiles, with one log entry each.
        shared.avatarsAtlas.Add(Picture("broken_name"));
        shared.avatarsAtlas.Add(Picture("cat_none_0_coin_cheap"));

        shared.BuildAvatarProfiles();

        var fox = shared.GetAvatarProfile("fox");
        Assert.Equal(("fox", "level", "3", "coin", 100), (fox.name, fox.required, fox.requiredData, fox.costType, fox.costAmount));
        // Only the parsed name loses the suffix; the profile keeps the sprite itself, under its
        // full name.
        Assert.Equal("fox_level_3_coin_100(Clone)", fox.icon?.Name);
        Assert.Equal(20, shared.GetAvatarProfile("owl").costAmount);
        Assert.Equal(["fox", "owl"], shared.AvatarProfiles.Select(p => p.name));
        Assert.Equal(2, host.Log.Containing("[ShareResource] the avatar picture").Count);
        var fallback = shared.GetAvatarProfile("lion");
        Assert.Equal("_default", fallback.name);
        Assert.Same(shared.defaultAvatar, fallback.icon);
        Assert.Same(shared.defaultAvatar, shared.GetAvatarIcon("lion"));
        Assert.Same(fox.icon, shared.GetAvatarIcon("fox"));
    }

    [Fact]
    public void ClanBadgesDropTheCloneSuffixAndUnknownNamesGetTheDefault()
    {
        using var host = new DataHost(content: false);
        var shared = Fixture();
        shared.defaultClanBadge = Picture("default");
        shared.clanBadgeAtlas = new SpriteAtlas();
        shared.clanBadgeAtlas.Add(Picture("shield(Clone)"));
        shared.clanBadgeAtlas.Add(Picture("star"));

        shared.BuildClanBadges();

        Assert.Equal(["shield", "star"], shared.ClanBadges.Select(b => b.name));
        // The badge is found by its shortened name, while the sprite returned still carries the
        // suffix.
        Assert.Equal("shield(Clone)", shared.GetClanBadge("shield")?.Name);
        Assert.Same(shared.defaultClanBadge, shared.GetClanBadge("moon"));
    }

    [Fact]
    public void EmojiListsTheFirstSetBeforeTheSystemSet()
    {
        using var host = new DataHost(content: false);
        var shared = Fixture();
        shared.emojis.AddRange([Picture("a"), Picture("b")]);
        shared.systemEmojis.AddRange([Picture("s")]);

        Assert.Equal(["a", "b", "s"], shared.AllEmojis().Select(e => e.Name));
    }

    [Fact]
    public void TheLanguageDefaultsToPersianAndLocalizeFollowsIt()
    {
        using var host = new DataHost();

        Assert.Equal("fa", ShareResource.Language);
        Assert.Equal("سکه", ShareResource.Localize("resource_coins_title"));
        Assert.Equal("12 سکه", ShareResource.Localize("coins_amount", "12"));
        ShareResource.SetLanguage("en");
        Assert.Equal("en", host.ClientData.Child("game").Child("language").Value);
        Assert.Equal("Level 3 — 40 XP", ShareResource.Localize("level_and_xp", ["3", "40"]));
        // A key without a text comes back as the key itself.
        Assert.Equal("no_such_key", ShareResource.Localize("no_such_key"));
        ShareResource.SetLanguage("de");
        Assert.Equal("fa", ShareResource.Language);
    }

    /// <summary>
    /// The match is exact: different case or a leading space makes a language unknown, just as an
    /// empty value or one without texts does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FA")]
    [InlineData("de")]
    [InlineData(" fa")]
    public void AStoredLanguageThatIsEmptyOrUnknownShowsTheDefaultLanguageAndIsSaidOnce(string stored)
    {
        using var host = new DataHost();
        // Taken before anything is stored, so it is the default language's text to compare with.
        var persian = ShareResource.Localize("resource_coins_title");
        ShareResource.SetLanguage(stored);

        Assert.Equal(ShareResource.DefaultLanguage, ShareResource.Language);
        Assert.Equal(persian, ShareResource.Localize("resource_coins_title"));
        Assert.Equal("12 سکه", ShareResource.Localize("coins_amount", "12"));
        Assert.NotEqual(string.Empty, ShareResource.Localize("ok"));
        // The language is read and texts are localized several times above, yet the message is
        // written only once.
        Assert.Single(host.Log.Containing("[Localization] the stored language '" + stored + "'"));
        // What the player stored stays for a later build that has it.
        Assert.Equal(stored, host.ClientData.Child("game").Child("language").Value);
    }

    [Fact]
    public void TheInstanceIsThePackagedTemplateAndADestroyedOneIsLoadedAgain()
    {
        using var host = new DataHost();

        var first = ShareResource.Instance;

        Assert.Same(first, ShareResource.Instance);
        Assert.Equal(
            ["coins", "gems", "energy", "fuel", "Energizing", "apple", "leaf", "wood", "stone", "iron", "clay", "fish"],
            first.AllResources.Select(r => r.name));
        Assert.Equal(["fox", "owl", "lion", "cat", "bear"], first.AvatarProfiles.Select(p => p.name));
        Assert.Equal(5, first.characters.Count);
        Assert.Equal(2, first.vehicles.Select(v => v.category).Distinct().Count());
        // No step runs between this and the next access, which must already see the old holder as
        // gone.
        GameObject.DestroyImmediate(first.GameObject);
        Game.Content.Shared.GameContent.Register(host.Host.Content);

        var second = ShareResource.Instance;

        Assert.NotSame(first, second);
        // The same counts as in the first holder show that loading again neither doubles the lists
        // nor leaves them empty.
        Assert.Equal(12, second.AllResources.Count);
        Assert.Equal(5, second.AvatarProfiles.Count);
    }

    [Fact]
    public void WithoutTheTemplateAnEmptyHolderStandsInAndSaysSo()
    {
        using var host = new DataHost(content: false);
        // Declared before the first access, because that access writes the error.
        host.Test.Errors.Expect("[ShareResource] the content has no template");

        var shared = ShareResource.Instance;

        Assert.Empty(shared.characters);
        Assert.Equal("ok", ShareResource.Localize("ok"));
        Assert.Same(shared, ShareResource.Instance);
        // Two accesses to Instance and one message: the empty holder is kept and the template is
        // not looked for again.
        Assert.Single(host.Log.Containing("no template"));
    }
}
