/*
 * Copies the balance values of a parsed ServerCatalog onto the live content assets, one kind of
 * content per step. Steps pairs each kind word with a private method taking the whole catalog, and
 * each method picks its own area out of it. All but Heal hand CatalogStore.Reconcile a kind word,
 * the catalog entries, the assets, a name selector for either side and a callback that copies one
 * matched pair. The assets come from the shared holder or from a search through Assets. The steps
 * keep no state of their own: the results live in the assets, so a step that runs again overwrites
 * what it wrote before.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Core.Shared;
using Game.Items.Cards;

namespace Game.Data.Catalog;

/// <summary>
/// The area steps that write a stored catalog's balance into the content assets, in the order they run. Each copies
/// only the members the server balances (pictures, sounds, addresses and tuning stay as the content set them), and
/// a copy is an assignment: a member the catalog lacks is written as its default. Main thread.
/// </summary>
public static class CatalogApplication
{
    /// <summary>The 19 steps, kind word first (the heal step has none of its own and logs nothing).</summary>
    public static IReadOnlyList<(string Kind, Action<ServerCatalog> Step)> Steps { get; } =
    [
        ("resources", Resources),
        ("chests", Chests),
        ("arenas", Arenas),
        ("cards", Cards),
        ("rarities", Rarities),
        ("characters", Characters),
        ("abilities", Abilities),
        ("heal", Heal),
        ("avatars", Avatars),
        ("motions", Motions),
        ("vehicles", Vehicles),
        ("weapons", Weapons),
        ("mines", Mines),
        ("jobs", Jobs),
        ("workshops", Workshops),
        ("builds", Builds),
        ("shops", Shops),
        ("coinPacks", CoinPacks),
        ("dailyDealSlots", DailyDealSlots),
    ];

    // The shared holder's lists; none (so every entry reads as unmatched) when the content has no holder at all.
    private static ShareResource? Shared => ShareResource.IfPresent;

    /// <summary>
    /// Sets the pattern of the steps below: in the callback e is the catalog entry and a the asset
    /// of the same name. An absent area gives a null entry list through the ?. chain, while a
    /// missing holder gives an empty asset list. A row without "price" therefore sets the asset's
    /// price to its default instead of leaving the old one.
    /// </summary>
    private static void Resources(ServerCatalog catalog) =>
        CatalogStore.Reconcile("resources", catalog.resource?.resources, Shared?.AllResources ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.price = e.price;
            a.edibleEnergy = e.edibleEnergy;
            a.maxCap = e.maxCap;
            a.sellStar = e.sellStar;
            // Unlike its neighbours this member is nullable, so a row that doesn't mention it
            // leaves the asset's own value alone. A plain assignment would need a default here and
            // would overwrite what the content set.
            if (e.throwable is { } throwable)
            {
                a.throwable = throwable;
            }
            a.throwEnergy = e.throwEnergy;
            a.throwHitEnergy = e.throwHitEnergy;
        });

    private static void Chests(ServerCatalog catalog) =>
        CatalogStore.Reconcile("chests", catalog.chest?.chests, Shared?.chests ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.minCoin = e.minCoin;
            a.maxCoin = e.maxCoin;
            a.minGem = e.minGem;
            a.maxGem = e.maxGem;
            a.totalCards = e.totalCards;
            a.rareCards = e.rareCards;
            a.epicCards = e.epicCards;
            a.legendaryCards = e.legendaryCards;
            a.unlockDuration = e.unlockDuration;
            a.newCharacterChance = e.newCharacterChance;
            a.wearChance = e.wearChance;
            a.commonDifferentCards = e.commonDifferentCards;
        });

    /// <summary>
    /// Arenas travel in the chest area of the catalog, beside the chests, so a catalog without that
    /// area leaves both kinds without entries.
    /// </summary>
    private static void Arenas(ServerCatalog catalog) =>
        CatalogStore.Reconcile("arenas", catalog.chest?.arenas, Shared?.arenas ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.trophy = e.trophy;
            a.chestRewardMultiplier = e.chestRewardMultiplier;
        });

    // Cards carry no balance of their own: the step only tells which names the two sides disagree on.
    private static void Cards(ServerCatalog catalog) =>
        CatalogStore.Reconcile("cards", catalog.card?.cards, Assets.FindAll<CardData>(), e => e.card, a => a.name, static (_, _) => { });

    /// <summary>
    /// The rarities are a map and not a list, so the entry's name is its key and the balance sits
    /// in its value.
    /// </summary>
    private static void Rarities(ServerCatalog catalog) =>
        CatalogStore.Reconcile("rarities", catalog.card?.rarities, Assets.FindAll<RarityData>(), e => e.Key, a => a.name, (e, a) =>
        {
            // The parser keeps a JSON null as a null map value, so a rarity sent as null still
            // matches by its key and gets 0 for both members.
            a.startLevel = e.Value?.startLevel ?? 0;
            a.coinPrice = e.Value?.coinPrice ?? 0;
        });

    private static void Characters(ServerCatalog catalog) =>
        CatalogStore.Reconcile("characters", catalog.character?.characters, Shared?.characters ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.unlockLevel = e.unlockLevel;
            a.taskCount = e.taskCount;
            a.health = e.health;
            a.moveSpeed = e.moveSpeed;
            // The card link comes last because this return leaves the whole callback; a member
            // copied below it would be skipped for characters without a main card. An empty name
            // keeps the card the asset already has.
            if (string.IsNullOrEmpty(e.mainCard))
            {
                return;
            }
            // The catalog names the card by text while the asset holds a reference, so the name is
            // looked up first. An unknown name only logs a warning: the previous card stays, and
            // the values copied above stay written.
            if (CatalogStore.CardByName(e.mainCard) is { } card)
            {
                a.main_card = card;
            }
            else
            {
                Log.Warning("[catalog] characters: no card asset named '" + e.mainCard + "' for " + e.name + ".");
            }
        });

    /// <summary>
    /// These entries come from the character area; the catalog's ability area is a different one
    /// and is read by Heal.
    /// </summary>
    private static void Abilities(ServerCatalog catalog) =>
        CatalogStore.Reconcile("abilities", catalog.character?.abilities, Assets.FindAll<InteractiveCardAbility>(), e => e.name, a => a.name, (e, a) =>
        {
            a.requiredCharacterLevel = e.requiredCharacterLevel;
            a.energy = e.energy;
            a.decreesTasks = e.decreesTasks;
            a.coinSalary = e.coinSalary;
            a.star = e.star;
        });

    /// <summary>
    /// Works without Reconcile because it needs just one effect row, whose amount goes to a single
    /// member of the matching abilities.
    /// </summary>
    private static void Heal(ServerCatalog catalog)
    {
        // The name is compared with case, and the first match wins: with two "heal" rows of 20 and
        // 30 the result is 20. A missing area, a missing list or no such row ends the step with
        // the assets untouched.
        var heal = catalog.ability?.effects?.FirstOrDefault(e => e is not null && e.name == "heal");
        if (heal is null)
        {
            return;
        }
        foreach (var ability in Assets.FindAll<HealCardAbility>())
        {
            // The type alone isn't enough: a heal ability under another name keeps its own
            // healEnergy.
            if (ability.name == heal.name)
            {
                ability.healEnergy = heal.amount;
            }
        }
    }

    private static void Avatars(ServerCatalog catalog) =>
        CatalogStore.Reconcile("avatars", catalog.avatar?.avatars, Shared?.AvatarProfiles ?? [], e => e.name, a => a.name, (e, a) =>
        {
            // Absent texts become empty ones, so code reading the asset gets no null from this
            // step.
            a.required = e.required ?? string.Empty;
            a.costType = e.costType ?? string.Empty;
            a.costAmount = e.costAmount;
            // The asset keeps the requirement as text, so the number is written with the invariant
            // culture: 5 becomes "5", and a minus sign doesn't vary with the player's locale.
            a.requiredData = e.requiredValue.ToString(CultureInfo.InvariantCulture);
        });

    private static void Motions(ServerCatalog catalog) =>
        CatalogStore.Reconcile("motions", catalog.motion?.motions, Assets.FindAll<MotionData>(), e => e.name, a => a.name, (e, a) =>
        {
            a.energy = e.energy;
            a.requiredLevel = e.requiredLevel;
            a.DefaultUnlock = e.defaultUnlock;
            a.requiredCharacter = e.requiredCharacter ?? string.Empty;
            a.requiredCharacterLevel = e.requiredCharacterLevel;
        });

    private static void Vehicles(ServerCatalog catalog) =>
        CatalogStore.Reconcile("vehicles", catalog.vehicle?.vehicles, Shared?.vehicles ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.coinCost = e.coinCost;
            a.fuelCap = e.fuelCap;
            a.fuelConsumption = e.fuelConsumption;
            a.passengerCap = e.passengerCap;
            a.requiredCharacter = e.requiredCharacter ?? string.Empty;
            a.requiredLevel = e.requiredLevel;
        });

    /// <summary>
    /// Writes the shop side of a weapon and its level rows. Damage, magazine, fire rate and the
    /// like aren't copied to the asset here; they reach the game through the rows, which
    /// WeaponData.StatsAtLevel lays over the asset's own values.
    /// </summary>
    private static void Weapons(ServerCatalog catalog)
    {
        var levels = catalog.weapon?.levels;
        CatalogStore.Reconcile("weapons", catalog.weapon?.weapons, Assets.LoadAll<WeaponData>(WeaponData.Folder), e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.coinCost = e.coinCost;
            a.automatic = e.automatic;
            // An unknown or absent category leaves the current one. A known one is stored as its
            // enum number, so "SMG" is written as 1; reordering WeaponCategory would change the
            // stored numbers.
            if (ParseCategory(e.category) is { } category)
            {
                a.weaponCategory = (int)category;
            }
            // The rows are in a map beside the weapon list, keyed by weapon name. A weapon missing
            // from it, or mapped to null, keeps the rows it has, while an empty list clears them
            // and StatsAtLevel falls back to the asset's values.
            if (levels is not null && levels.TryGetValue(a.name, out var rows) && rows is not null)
            {
                a.SetLevels(rows);
            }
        });
    }

    /// <summary>The category of exactly that name ("Sniper", not "sniper" nor "4"); null otherwise.</summary>
    public static WeaponCategory? ParseCategory(string? text)
    {
        // Names are compared one by one because Enum.TryParse would also accept numerals, even
        // ones outside the enum such as "9". Null text equals no name and falls through to null.
        foreach (var value in Enum.GetValues<WeaponCategory>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                return value;
            }
        }
        return null;
    }

    private static void Mines(ServerCatalog catalog) =>
        CatalogStore.Reconcile("mines", catalog.mine?.mines, Assets.FindAll<MineData>(), e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.generateTime = e.generateTime;
            a.stars = e.stars;
        });

    private static void Jobs(ServerCatalog catalog) =>
        CatalogStore.Reconcile("jobs", catalog.job?.jobs, Assets.FindAll<JobData>(), e => e.name, a => a.name, (e, a) => a.title = e.title);

    /// <summary>
    /// Only the title is written; the workshop's list of builds stays as it is, and the builds
    /// themselves are balanced by the Builds step from the same catalog area.
    /// </summary>
    private static void Workshops(ServerCatalog catalog) =>
        CatalogStore.Reconcile("workshops", catalog.workshop?.workshops, Assets.FindAll<WorkshopData>(), e => e.name, a => a.name, (e, a) => a.title = e.title);

    private static void Builds(ServerCatalog catalog) =>
        CatalogStore.Reconcile("builds", catalog.workshop?.builds, Assets.FindAll<CraftBuildData>(), e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.energy = e.energy;
            a.duration = e.duration;
            a.stars = e.stars;
            a.productQuantity = e.productQuantity;
        });

    private static void Shops(ServerCatalog catalog) =>
        CatalogStore.Reconcile("shops", catalog.trade?.shops, Assets.FindAll<InteractiveShopData>(), e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.systemShop = e.systemShop;
            // The item list is replaced as a whole, not merged, so items the shop held before
            // don't survive unless BuildItems returns them again.
            a.items = InteractiveShopData.BuildItems(a.name, e.items);
        });

    private static void CoinPacks(ServerCatalog catalog) =>
        CatalogStore.Reconcile("coinPacks", catalog.shop?.coinPacks, Assets.FindAll<ShopCoinData>(), e => e.name, a => a.name, (e, a) =>
        {
            a.title = e.title;
            a.amount = e.amount;
            a.gemPrice = e.gemPrice;
        });

    /// <summary>
    /// The slots hang one level deeper than the other shared lists, so either a missing holder or
    /// missing daily deal data gives an empty asset list.
    /// </summary>
    private static void DailyDealSlots(ServerCatalog catalog) =>
        CatalogStore.Reconcile("dailyDealSlots", catalog.dailyDeal?.slots, Shared?.dailyDealData?.slots ?? [], e => e.name, a => a.name, (e, a) =>
        {
            a.minCount = e.minCount;
            a.maxCount = e.maxCount;
            a.requiredLevel = e.requiredLevel;
            a.existPresent = e.existPresent;
        });
}
