/*
 * Builds one set of the game's content records and publishes it in two ways: by path in a content
 * registry, and as direct references in a shared resources holder. Register is the entry point: it
 * makes a set, fills it through Build, then has RegisterIn walk the lists and register each record
 * under a folder plus its name. The returned set is then what FillShared reads, so call that on a
 * set that came from Register. Both routes hand over the set's own record objects, not copies.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;

namespace Game.Content.Records;

/// <summary>
/// The game's content records, made in code and registered in the content registry under the paths the game reads
/// them by ("GameModels/Resource/coins", "Weapons/Pistol", "Sfx/door", ...). Names are the server catalog's, so its
/// balance lands on them; every area matches the default catalog name for name, so a normal sign-in has nothing to
/// report (a name on one side only is logged by the catalog's apply). Values set here are the build's own, used
/// until a catalog overwrites them. Main thread.
/// </summary>
public sealed partial class ContentSet
{
    public List<ResourceData_v2> Resources { get; } = [];

    public List<RarityData> Rarities { get; } = [];

    public List<CardData> Cards { get; } = [];

    public List<CharacterData_v2> Characters { get; } = [];

    public List<VehicleData> Vehicles { get; } = [];

    public List<WeaponData> Weapons { get; } = [];

    public List<ChestData> Chests { get; } = [];

    public List<ArenaData> Arenas { get; } = [];

    public List<JobData> Jobs { get; } = [];

    public List<InteractiveCardAbility> Abilities { get; } = [];

    public List<MotionData> Motions { get; } = [];

    public List<MineData> Mines { get; } = [];

    public List<CraftBuildData> Builds { get; } = [];

    public List<WorkshopData> Workshops { get; } = [];

    public List<InteractiveShopData> Shops { get; } = [];

    public List<ShopCoinData> CoinPacks { get; } = [];

    public List<ShopChestData> ChestOffers { get; } = [];

    public List<TermsAndConditionData> Terms { get; } = [];

    /// <summary>
    /// Declared by the base type, so the list can mix kinds of record; RegisterIn tells them apart
    /// by their runtime type.
    /// </summary>
    public List<ProbData> Wearables { get; } = [];

    public List<SfxData> Sounds { get; } = [];

    public List<Sprite> Icons { get; } = [];

    public ChestCycleData MainChestCycle { get; } = new() { name = "main" };

    public DailyDealData DailyDeal { get; } = new() { name = "daily" };

    public WheelOfFortuneData DailyFreeWheel { get; } = new() { name = "dailyFree", title = "wheel_dailyfree_title", type = "dailyFree" };

    public BackpackData MainBackpack { get; } = new() { name = "main" };

    /// <summary>
    /// Replaceable only inside this class. The registry is given the instance present when
    /// RegisterIn runs, so a later swap here would not reach it.
    /// </summary>
    public EngineSoundData EngineSound { get; private set; } = new();

    public AreaAudioEffect[] AreaAudio { get; private set; } = [];

    public ThrowSettings Throw { get; } = Game.Content.Items.Throwables.ThrowableContent.Settings();

    /// <summary>The behaviour clip every player's own character runs.</summary>
    public Morik.StateMachine.Core.Data.StateMachineClip CharacterBehaviour { get; } = Humanoid.CharacterBehaviourClip.Build();

    /// <summary>Makes every record and registers it in <paramref name="content"/>.</summary>
    public static ContentSet Register(ContentRegistry content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var set = new ContentSet();
        // Must come before RegisterIn, which goes through the lists once; a record added after
        // that gets no path.
        set.Build();
        set.RegisterIn(content);
        return set;
    }

    /// <summary>Fills the shared resources holder's lists with this set's records.</summary>
    public void FillShared(ShareResource shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        // AddRange appends, so a second call with the same holder would list these records twice,
        // while the single records below are simply overwritten. The holder's lists are separate
        // from this set's, so later additions here don't show up there.
        shared.characters.AddRange(Characters);
        shared.vehicles.AddRange(Vehicles);
        shared.chests.AddRange(Chests);
        shared.arenas.AddRange(Arenas);
        shared.motions.AddRange(Motions);
        shared.mainChestCycle = MainChestCycle;
        shared.dailyDealData = DailyDeal;
        shared.wheelOfFortuneData_dailyFree = DailyFreeWheel;
        shared.mainBackpack = MainBackpack;
        shared.icons.AddRange(Icons);
        shared.characterStateMachineClip = CharacterBehaviour;
    }

    private void RegisterIn(ContentRegistry content)
    {
        // The folder comes from ShareResource's own constant, so the path follows if that constant
        // changes.
        foreach (var r in Resources)
        {
            content.Register(ShareResource.ResourcesFolder + "/" + r.name, r);
        }
        RegisterAll(content, "Rarities", Rarities, r => r.name);
        RegisterAll(content, "Cards", Cards, c => c.name);
        RegisterAll(content, "Characters", Characters, c => c.name);
        RegisterAll(content, "Vehicles", Vehicles, v => v.name);
        RegisterAll(content, WeaponData.Folder, Weapons, w => w.name);
        RegisterAll(content, "Chests", Chests, c => c.name);
        RegisterAll(content, "Arenas", Arenas, a => a.name);
        RegisterAll(content, "Jobs", Jobs, j => j.name);
        RegisterAll(content, "Abilities", Abilities, a => a.name);
        RegisterAll(content, "Motions", Motions, m => m.name);
        RegisterAll(content, "Mines", Mines, m => m.name);
        RegisterAll(content, "Builds", Builds, b => b.name);
        RegisterAll(content, "Workshops", Workshops, w => w.name);
        RegisterAll(content, "Shops", Shops, s => s.name);
        RegisterAll(content, "Shop/Coins", CoinPacks, c => c.name);
        RegisterAll(content, "Shop/Chests", ChestOffers, c => c.name);
        RegisterAll(content, "Terms", Terms, t => t.name);
        // The runtime type name without "Data" becomes a subfolder, so a WearData named "cap"
        // lands at "Wearables/Wear/cap". Equal names in different types therefore stay apart, but
        // renaming a record class changes its paths.
        RegisterAll(content, "Wearables", Wearables, w => w.GetType().Name.Replace("Data", "", StringComparison.Ordinal) + "/" + w.name);
        // Wear records, including subclasses, are registered a second time under the catalog's
        // path, so one object answers to both; other wearables are skipped.
        foreach (var wear in Wearables.OfType<WearData>())
        {
            content.Register(Game.Content.Wearables.WearableCatalog.PathOf(wear), wear);
        }
        RegisterAll(content, "Sfx", Sounds, s => s.name);
        RegisterAll(content, "Audio/Areas", AreaAudio, a => a.name);
        // The folder prefix keeps single records apart: the chest cycle and the backpack both
        // start out named "main", giving "ChestCycles/main" and "Backpacks/main".
        content.Register("ChestCycles/" + MainChestCycle.name, MainChestCycle);
        content.Register("DailyDeals/" + DailyDeal.name, DailyDeal);
        content.Register("Wheels/" + DailyFreeWheel.name, DailyFreeWheel);
        content.Register("Backpacks/" + MainBackpack.name, MainBackpack);
        content.Register("EngineSounds/" + EngineSound.name, EngineSound);
        // AssetName serves as the whole path here, with no folder or record name added.
        content.Register(ThrowSettings.AssetName, Throw);
        content.Register("StateMachines/" + CharacterBehaviour.name, CharacterBehaviour);
    }

    private static void RegisterAll<T>(ContentRegistry content, string folder, IEnumerable<T> records, Func<T, string> path)
        where T : class
    {
        // Folder "Sfx" and name "door" give "Sfx/door". Names must be unique within a folder,
        // since two equal ones produce the same path. An empty list registers nothing.
        foreach (var record in records)
        {
            content.Register(folder + "/" + path(record), record);
        }
    }
}
