using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Localization;
using Game.Data;
using Zyvel.Core;

namespace Game.Core.Shared;

/// <summary>
/// The holder of the content that many parts of the game need at once (resource kinds, characters, vehicles,
/// avatar pictures, clan badges, emoji, the localization table) and of two player choices kept in the client data:
/// the current character and the interface language. It is a stored template named "ShareResource" in the content,
/// loaded on first use; each engine host has its own. Main thread.
/// </summary>
public sealed class ShareResource : Component
{
    /// <summary>The content path of the stored template.</summary>
    public const string TemplateName = "ShareResource";

    /// <summary>The content folder of every resource kind.</summary>
    public const string ResourcesFolder = "GameModels/Resource";

    /// <summary>The language used while the player has chosen none.</summary>
    public const string DefaultLanguage = "fa";

    /// <summary>What the client data holds as the current character when there is none.</summary>
    public const string NoCharacter = "none";

    private const string CloneMarker = "(Clone";

    private static readonly ServiceKey<ShareResource> Slot = new("ShareResource.Instance");
    private static readonly ServiceKey<HashSet<string>> UnknownLanguages = new("ShareResource.UnknownLanguages");

    private readonly Dictionary<string, CharacterData_v2?> characterCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VehicleData?> vehicleCache = new(StringComparer.Ordinal);

    public SpriteAtlas? avatarsAtlas { get; set; }

    public SpriteAtlas? clanBadgeAtlas { get; set; }

    public Sprite? defaultClanBadge { get; set; }

    public Sprite? defaultAvatar { get; set; }

    public List<CharacterData_v2> characters { get; set; } = [];

    public List<VehicleData> vehicles { get; set; } = [];

    /// <summary>Every motion a character can play.</summary>
    public List<MotionData> motions { get; set; } = [];

    /// <summary>Every chest kind; the chest cycle and the daily deals find theirs here by name.</summary>
    public List<ChestData> chests { get; set; } = [];

    public List<ArenaData> arenas { get; set; } = [];

    /// <summary>The player's chest cycle.</summary>
    public ChestCycleData? mainChestCycle { get; set; }

    public DailyDealData? dailyDealData { get; set; }

    public WheelOfFortuneData? wheelOfFortuneData_dailyFree { get; set; }

    /// <summary>The player's backpack.</summary>
    public BackpackData? mainBackpack { get; set; }

    /// <summary>The behaviour state machine that the player's own character model runs; copies run none.</summary>
    public Morik.StateMachine.Core.Data.StateMachineClip? characterStateMachineClip { get; set; }

    /// <summary>The networked template of a resource lying on the ground; none leaves drops unplaced.</summary>
    public GameObject? dropItemSource { get; set; }

    /// <summary>Small pictures that screens pick by name (menu entries).</summary>
    public List<Sprite> icons { get; set; } = [];

    public List<Sprite> emojis { get; set; } = [];

    public List<Sprite> systemEmojis { get; set; } = [];

    public LocalizationDataSet localizationDataSet { get; set; } = new();

    /// <summary>The character played when the player owns none and has chosen none.</summary>
    public string defaultCharacter { get; set; } = "";

    public List<ResourceData_v2> AllResources { get; set; } = [];

    public List<AvatarProfileData> AvatarProfiles { get; set; } = [];

    public AvatarProfileData DefaultAvatarProfile { get; set; } = new() { name = "_default" };

    public List<ClanBadge> ClanBadges { get; set; } = [];

    public AnalyticsHub Analytics { get; } = new();

    /// <summary>The platform's ads service; null until the platform sets one.</summary>
    public object? Ads { get; set; }

    /// <summary>The instance of this game client: the stored template, loaded (and its lists built) on first use.</summary>
    public static ShareResource Instance
    {
        get
        {
            if (Slot.Value is { } live && EngineObject.IsAlive(live))
            {
                return live;
            }
            var loaded = Assets.Load<GameObject>(TemplateName) is { } template && EngineObject.IsAlive(template)
                ? template.GetComponent<ShareResource>()
                : null;
            if (loaded is null)
            {
                // Without the template every screen would fail; an empty holder keeps them up and the log says why.
                Log.Error("[ShareResource] the content has no template '" + TemplateName + "'; an empty one stands in.");
                var stand = new GameObject(TemplateName);
                loaded = stand.AddComponent<ShareResource>();
                Assets.RegisterTemplate(TemplateName, stand);
            }
            Slot.Value = loaded;
            loaded.AvatarProfiles = [];
            loaded.AllResources = [];
            loaded.LoadResources();
            return loaded;
        }
    }

    /// <summary>
    /// The instance when one lives or the content holds the template (loading it as <see cref="Instance"/> does);
    /// null, with nothing logged, for a client whose content has no shared resources.
    /// </summary>
    public static ShareResource? IfPresent =>
        (Slot.Value is { } live && EngineObject.IsAlive(live)) || Assets.Load<GameObject>(TemplateName) is not null ? Instance : null;

    /// <summary>
    /// The interface language of the player: "game" / "language" of the client data; "fa" when not set, empty, or a
    /// code the localization tables hold no text of (said once), since such a code would blank every text.
    /// </summary>
    public static string Language
    {
        get
        {
            var stored = GameNode.Child("language").GetString(DefaultLanguage);
            if (stored == DefaultLanguage || (stored.Length > 0 && (IfPresent is not { } shared || shared.localizationDataSet.HasLanguage(stored))))
            {
                return stored;
            }
            var reported = UnknownLanguages.GetOrCreate(static () => new HashSet<string>(StringComparer.Ordinal));
            if (reported.Add(stored))
            {
                Log.Warning("[Localization] the stored language '" + stored + "' has no texts; " + DefaultLanguage + " is shown");
            }
            return DefaultLanguage;
        }
    }

    private static DataNode GameNode => ServerHandler.Instance.ClientFlexData.Child("game");

    public static void SetLanguage(string language) => GameNode.Child("language").SetString(language);

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when the table lacks it, empty when it lacks the language.</summary>
    public static string Localize(string key, params ReadOnlySpan<string?> arguments) =>
        Instance.localizationDataSet.Translate(key, Language, arguments) ?? string.Empty;

    /// <summary><see cref="Localize(string, ReadOnlySpan{string?})"/> with the arguments as a list.</summary>
    public static string Localize(string key, IReadOnlyList<string?>? arguments) =>
        Instance.localizationDataSet.Translate(key, Language, arguments) ?? string.Empty;

    public void LoadResources()
    {
        ClanBadges = [];
        AllResources = [.. Assets.LoadAll<ResourceData_v2>(ResourcesFolder)];
        BuildAvatarProfiles();
        BuildClanBadges();
    }

    /// <summary>
    /// One profile per avatar picture, read from its name's five "_" parts (name, required, required data, cost
    /// type, cost amount); a picture whose name breaks that form is logged and left out.
    /// </summary>
    public void BuildAvatarProfiles()
    {
        var sprites = avatarsAtlas?.GetSprites().ToArray() ?? [];
        AvatarProfiles.Clear();
        DefaultAvatarProfile = new AvatarProfileData { name = "_default", icon = defaultAvatar };
        foreach (var sprite in sprites)
        {
            var parts = WithoutClone(sprite.Name).Split('_');
            if (parts.Length < 5 || !int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                Log.Warning("[ShareResource] the avatar picture '" + sprite.Name
                    + "' is not named name_required_requiredData_costType_costAmount; left out.");
                continue;
            }
            AvatarProfiles.Add(new AvatarProfileData
            {
                icon = sprite,
                name = parts[0],
                required = parts[1],
                requiredData = parts[2],
                costType = parts[3],
                costAmount = amount,
            });
        }
    }

    public void BuildClanBadges()
    {
        var sprites = clanBadgeAtlas?.GetSprites().ToArray() ?? [];
        ClanBadges.Clear();
        foreach (var sprite in sprites)
        {
            ClanBadges.Add(new ClanBadge { name = WithoutClone(sprite.Name), sprite = sprite });
        }
    }

    public IEnumerable<Sprite> AllEmojis() => emojis.Concat(systemEmojis);

    /// <summary>
    /// The character the player plays: the stored one; else the first owned one (then stored); else the configured
    /// default (not stored); else none, stored as "none".
    /// </summary>
    public CharacterData_v2? CurrentCharacter()
    {
        var stored = GameNode.Child("currentCharacter").GetString();
        foreach (var character in characters)
        {
            if (character is not null && character.name == stored)
            {
                return character;
            }
        }
        foreach (var character in characters)
        {
            if (character?.main_card is { IsOwned: true })
            {
                SetCurrentCharacter(character);
                return character;
            }
        }
        foreach (var character in characters)
        {
            if (character is not null && character.name == defaultCharacter)
            {
                return character;
            }
        }
        SetCurrentCharacter(null);
        return null;
    }

    public void SetCurrentCharacter(CharacterData_v2? character) =>
        GameNode.Child("currentCharacter").SetString(character?.name ?? NoCharacter);

    /// <summary>The character of that name, or null; every answer (a miss too) is kept for the instance's life.</summary>
    public CharacterData_v2? GetCharacter(string name)
    {
        if (characterCache.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var found = characters.FirstOrDefault(c => c is not null && c.name == name);
        characterCache[name] = found;
        return found;
    }

    /// <summary>The vehicle of that name, or null; every answer (a miss too) is kept for the instance's life.</summary>
    public VehicleData? GetVehicle(string name)
    {
        if (vehicleCache.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var found = vehicles.FirstOrDefault(v => v is not null && v.name == name);
        vehicleCache[name] = found;
        return found;
    }

    public AvatarProfileData GetAvatarProfile(string name) =>
        AvatarProfiles.FirstOrDefault(p => p.name == name) ?? DefaultAvatarProfile;

    public Sprite? GetAvatarIcon(string name) =>
        AvatarProfiles.FirstOrDefault(p => p.name == name) is { } profile ? profile.icon : defaultAvatar;

    public Sprite? GetClanBadge(string name) =>
        ClanBadges.FirstOrDefault(b => b.name == name) is { } badge ? badge.sprite : defaultClanBadge;

    private static string WithoutClone(string name)
    {
        var at = name.IndexOf(CloneMarker, StringComparison.Ordinal);
        return at < 0 ? name : name[..at];
    }
}
