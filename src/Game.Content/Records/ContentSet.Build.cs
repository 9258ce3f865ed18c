/*
 * Fills the content set with its built-in records: rarities, resources, jobs, abilities,
 * characters, sounds, vehicles, weapons, chests, deals, places, motions, wearables and terms.
 * Build runs the steps in order, and each step turns a table of rows or a few literal records into
 * objects in the set's shared lists. Later steps link to earlier records by looking them up by
 * exact name, so a record must be in its list before another step asks for it. Some links are kept
 * only as strings, such as sound or character names, and those are not checked here. Icons are
 * painted and most sounds synthesized while the records are made.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game.Data;
using Game.Data.Catalog;
using Game.Items.Cards;

namespace Game.Content.Records;

public sealed partial class ContentSet
{
    /// <summary>
    /// These tints go only into the icon painter; the records built here keep the finished sprite,
    /// not the colour. Changing one recolours the icons of every row that names it, across several
    /// record kinds.
    /// </summary>
    private static readonly Color32 Gold = new(232, 178, 40, 255);
    private static readonly Color32 Violet = new(132, 84, 204, 255);
    private static readonly Color32 Amber = new(240, 140, 30, 255);
    private static readonly Color32 Petrol = new(44, 110, 150, 255);
    private static readonly Color32 Red = new(200, 58, 52, 255);
    private static readonly Color32 Green = new(64, 150, 70, 255);
    private static readonly Color32 Brown = new(140, 96, 56, 255);
    private static readonly Color32 Slate = new(110, 118, 128, 255);
    private static readonly Color32 Steel = new(84, 100, 120, 255);
    private static readonly Color32 Teal = new(30, 150, 140, 255);
    private static readonly Color32 Rose = new(210, 90, 140, 255);
    private static readonly Color32 Navy = new(40, 60, 120, 255);

    /// <summary>
    /// The order carries dependencies. Resources need rarities; characters need rarities, jobs and
    /// abilities; vehicles and weapons need sounds; deals need resources and chests; places need
    /// resources and characters; wearables need the Officer; terms need abilities. Moving a step
    /// ahead of one it looks things up in makes a First call throw. The steps mostly append, so a
    /// second call on the same set would leave duplicate names, and lookups would go on returning
    /// the earlier record.
    /// </summary>
    private void Build()
    {
        BuildRarities();
        BuildResources();
        BuildJobs();
        BuildAbilities();
        BuildCharacters();
        BuildSounds();
        BuildVehicles();
        BuildWeapons();
        BuildChests();
        BuildDeals();
        BuildPlaces();
        BuildMotions();
        BuildWearables();
        BuildTerms();
    }

    /// <summary>
    /// Callers pass the name without its prefix: "rarity_common" becomes "icon_rarity_common". The
    /// text keeps its case, so "resource_Energizing" and "resource_energizing" would name two
    /// different icons.
    /// </summary>
    private static Sprite Icon(string name, Color32 tint, IconGlyph glyph) => IconPainter.Icon("icon_" + name, tint, glyph);

    /// <summary>
    /// Matches the exact, case-sensitive name and throws InvalidOperationException when there is
    /// none, so a misspelt rarity in a row stops the build at once instead of leaving a null in a
    /// record.
    /// </summary>
    private RarityData Rarity(string name) => Rarities.First(r => r.name == name);

    /// <summary>
    /// Throws on an unknown name like the rarity lookup. Case counts: "Energizing" is the only
    /// resource here with a capital, and "energizing" would not be found.
    /// </summary>
    private ResourceData_v2 Resource(string name) => Resources.First(r => r.name == name);

    private CharacterData_v2 Character(string name) => Characters.First(c => c.name == name);

    /// <summary>
    /// The rank runs from 0 to 4 in row order, and the start level and coin price rise with it. The
    /// names are the keys other steps pass to Rarity, so renaming one means changing the rows that
    /// use it.
    /// </summary>
    private void BuildRarities()
    {
        (string Name, int Rank, int Start, int Price, Color32 Tint)[] rows =
        [
            ("common", 0, 1, 15, Slate), ("rare", 1, 3, 50, Petrol), ("epic", 2, 6, 180, Violet), ("legendary", 3, 9, 700, Gold),
            ("mythic", 4, 11, 2500, Rose),
        ];
        foreach (var (name, rank, start, price, tint) in rows)
        {
            Rarities.Add(new RarityData
            {
                name = name, title = "rarity_" + name + "_title", rarity = rank, startLevel = start, coinPrice = price,
                icon = Icon("rarity_" + name, tint, IconGlyph.Star),
            });
        }
    }

    /// <summary>
    /// Each row brings a partly filled record, because the concrete type and the edible or
    /// throwable values differ from one resource to the next. The loop then sets what follows from
    /// the name or is common to all. Anything a row sets among those common fields would be
    /// overwritten.
    /// </summary>
    private void BuildResources()
    {
        (string Name, ResourceData_v2 Record, Color32 Tint, IconGlyph Glyph, string Rarity)[] rows =
        [
            ("coins", new ResourceData_v2 { price = 1, maxCap = 999_999 }, Gold, IconGlyph.Coin, "common"),
            ("gems", new ResourceData_v2 { price = 40, maxCap = 99_999 }, Violet, IconGlyph.Gem, "epic"),
            ("energy", new ResourceData_v2 { price = 2, maxCap = 150 }, Amber, IconGlyph.Bolt, "common"),
            ("fuel", new ResourceData_v2 { price = 3, maxCap = 400, sellStar = 1 }, Petrol, IconGlyph.Drop, "common"),
            ("Energizing", new EnergizingResource { price = 20, edibleEnergy = 30, maxCap = 10, sellStar = 2 }, Red, IconGlyph.Bolt, "rare"),
            ("apple", new AppleResource { price = 4, edibleEnergy = 6, maxCap = 50, sellStar = 1, throwable = true, throwEnergy = 1, throwHitEnergy = 2 }, Red, IconGlyph.Apple, "common"),
            ("leaf", new LeafResource { price = 1, edibleEnergy = 1, maxCap = 100, sellStar = 1, throwable = true, throwEnergy = 1 }, Green, IconGlyph.Leaf, "common"),
            ("wood", new ResourceData_v2 { price = 5, maxCap = 60, sellStar = 1 }, Brown, IconGlyph.Log, "common"),
            ("stone", new ResourceData_v2 { price = 4, maxCap = 60, sellStar = 1, throwable = true, throwEnergy = 2, throwHitEnergy = 5 }, Slate, IconGlyph.Rock, "common"),
            ("iron", new ResourceData_v2 { price = 12, maxCap = 30, sellStar = 2 }, Steel, IconGlyph.Ingot, "rare"),
            ("clay", new ResourceData_v2 { price = 3, maxCap = 60, sellStar = 1 }, new Color32(190, 110, 70, 255), IconGlyph.Rock, "common"),
            ("fish", new ResourceData_v2 { price = 6, maxCap = 40, sellStar = 1 }, new Color32(90, 150, 200, 255), IconGlyph.Drop, "common"),
        ];
        foreach (var (name, record, tint, glyph, rarity) in rows)
        {
            record.name = name;
            // Only the title key is lower-cased. "Energizing" gets the title
            // "resource_energizing_title", but its icon name and prefab path keep the capital, as
            // in "Items/Energizing".
            record.title = "resource_" + name.ToLowerInvariant() + "_title";
            record.icon = Icon("resource_" + name, tint, glyph);
            record.rarity = Rarity(rarity);
            // These are names of sounds, not references, which is why resources can be built
            // before BuildSounds adds "collect" and "drop". Renaming either sound there would not
            // raise an error here.
            record.collectAudioFx = "collect";
            record.dropAudioFx = "drop";
            record.objectPrefabResource = "Items/" + name;
            Resources.Add(record);
        }

        // Comes after the loop so that the list it receives already holds every resource from the
        // rows, with names and icons set.
        Game.Content.Items.Throwables.ThrowableContent.AddImpacts(Resources);
    }

    /// <summary>
    /// The name is the key that a character row's Job column is matched against, so "police" here
    /// must stay equal to the Officer's entry.
    /// </summary>
    private void BuildJobs()
    {
        (string Name, IconGlyph Glyph, Color32 Tint)[] rows =
        [
            ("police", IconGlyph.Star, Navy), ("taxi", IconGlyph.Car, Gold), ("farm", IconGlyph.Leaf, Green),
            ("mine", IconGlyph.Rock, Slate), ("restaurant", IconGlyph.Heart, Red),
            ("mechanic", IconGlyph.Wheel, Steel),
        ];
        foreach (var (name, glyph, tint) in rows)
        {
            Jobs.Add(new JobData { name = name, title = "job_" + name + "_title", icon = Icon("job_" + name, tint, glyph) });
        }
    }

    /// <summary>
    /// Character rows choose abilities by these names, and BuildTerms searches for "Arrest". The
    /// match is case-sensitive and the names are not uniform: "heal" is lower case while the others
    /// start with a capital. The concrete class differs per ability, so these are written out
    /// instead of coming from a table.
    /// </summary>
    private void BuildAbilities()
    {
        Abilities.Add(new HandcuffsCardAbility
        {
            name = "Arrest", title = "ability_arrest_title", description = "ability_arrest_desc", requiredCharacterLevel = 2, energy = 8,
            decreesTasks = true, coinSalary = 25, star = 2, inToolbox = true, icon = Icon("ability_arrest", Navy, IconGlyph.Flag),
        });
        Abilities.Add(new HealCardAbility
        {
            name = "heal", title = "ability_heal_title", description = "ability_heal_desc", requiredCharacterLevel = 1, energy = 4,
            coinSalary = 8, star = 1, inToolbox = true, healEnergy = 20, icon = Icon("ability_heal", Red, IconGlyph.Heart),
        });
        Abilities.Add(new InteractiveCardAbility
        {
            name = "Harvest", title = "ability_harvest_title", description = "ability_harvest_desc", requiredCharacterLevel = 1, energy = 5,
            decreesTasks = true, coinSalary = 12, star = 1, inToolbox = true, icon = Icon("ability_harvest", Green, IconGlyph.Leaf),
        });
        Abilities.Add(new PrisonReleaseCardAbility
        {
            name = "Release", title = "ability_release_title", description = "ability_release_desc", requiredCharacterLevel = 1, energy = 6,
            decreesTasks = true, coinSalary = 20, star = 1, inToolbox = true, icon = Icon("ability_release", Navy, IconGlyph.Star),
        });
        Abilities.Add(new SuspiciousCaseCardAbility
        {
            name = "Report", title = "ability_report_title", description = "ability_report_desc", requiredCharacterLevel = 1, energy = 2,
            coinSalary = 5, star = 1, inToolbox = true, icon = Icon("ability_report", Gold, IconGlyph.Bolt),
        });
    }

    /// <summary>
    /// Makes a card and a character per row and links them both ways. The card is made first
    /// because the character's initializer needs it; the link back is set once the character
    /// exists.
    /// </summary>
    private void BuildCharacters()
    {
        // One speed and one strength attribute are made for the whole method and shared by all the
        // character cards. Only the base value belongs to the card, so changing one of these
        // objects later shows on every card.
        var speed = new CardAttributeData { name = "speed", title = "attribute_speed_title", description = "attribute_speed_desc", icon = Icon("attribute_speed", Teal, IconGlyph.Bolt) };
        var strength = new CardAttributeData { name = "strength", title = "attribute_strength_title", description = "attribute_strength_desc", icon = Icon("attribute_strength", Red, IconGlyph.Heart) };
        (string Name, string Rarity, string Job, int Tasks, int Health, string[] Abilities, Color32 Tint)[] rows =
        [
            ("Officer", "common", "police", 4, 90, ["Arrest", "Release", "Report"], Navy),
            ("Driver", "common", "taxi", 5, 100, [], Gold),
            ("Farmer", "rare", "farm", 6, 110, ["Harvest"], Green),
            ("Miner", "rare", "mine", 6, 120, [], Slate),
            ("Chef", "epic", "restaurant", 7, 130, ["heal", "Report"], Red),
        ];
        foreach (var (name, rarity, job, tasks, health, abilities, tint) in rows)
        {
            // Speed starts at 5 on each card, while strength is a tenth of the row's health: the
            // Officer's 90 gives 9 and the Chef's 130 gives 13. The 10f keeps the division in
            // floating point, so a health of 95 would give 9.5 and not 9.
            var card = new CardData
            {
                name = name + "Card",
                rarity = Rarity(rarity),
                icon = Icon("card_" + name, tint, IconGlyph.Card),
                cardAttributes = [new CardAttribute { card = speed, baseValue = 5 }, new CardAttribute { card = strength, baseValue = health / 10f }],
            };
            // The job lookup throws when the row names no known job. The name is used unchanged
            // for the resource address, "Characters/Officer", and lower-cased for the title key,
            // "character_officer_title".
            var character = new CharacterData_v2
            {
                name = name,
                title = "character_" + name.ToLowerInvariant() + "_title",
                icon = Icon("character_" + name, tint, IconGlyph.Person),
                main_card = card,
                category = "citizens",
                job = Jobs.First(j => j.name == job),
                taskCount = tasks,
                health = health,
                moveSpeed = 4,
                mass = 70,
                unlockLevel = 1,
                characterResourceAddress = "Characters/" + name,
                bodySetup = new CharacterOffsetSetup { head = new CharacterBoneSetup { size = new Vector3(0.2f, 0.24f, 0.22f), positionOffset = new Vector3(0, 0.08f, 0.02f) }, waist = new CharacterWaistSetup { radius = 0.17f, height = 0.08f, forward = 0.02f, length = 0.2f } },
                characterSelectionIntroductions = [new IntroductionData { animationName = "wave" }, new IntroductionData { animationName = "idle" }],
            };
            // Filters the ability list by the names in the row, so the result follows the order of
            // Abilities and not that of the row. A name that matches nothing is dropped without an
            // error, unlike a wrong job or rarity. An empty row, as for the Driver, adds nothing.
            // Characters that share an ability, such as "Report", hold the same object.
            character.interactiveCardAbilities.AddRange(Abilities.Where(a => abilities.Contains(a.name)));
            // Works on the body setup made in the initializer above, with its head and waist
            // already in place, so it has to come after the character is created.
            Game.Content.Wearables.HumanoidWearSetup.Fill(character.bodySetup, 1);
            // Closes the loop between the two records: the character's main_card leads to the
            // card, and this leads back. Code that copies or walks them must expect the cycle.
            card.upgradableItemData = character;
            Cards.Add(card);
            Characters.Add(character);
        }
        // This card is added without an upgradableItemData, unlike those made in the loop, so code
        // that goes through Cards should not count on this step having set one.
        Cards.Add(new CardData { name = "VeteranCard", rarity = Rarity("legendary"), icon = Icon("card_veteran", Gold, IconGlyph.Card) });
    }

    /// <summary>
    /// Each sound gets one or more synthesized takes. The last argument of the calls written out
    /// here runs from 1 to 22 without a repeat; a new take should get a number of its own to keep
    /// that so. Vehicles and weapons look their sounds up by the first argument of Sfx.
    /// </summary>
    private void BuildSounds()
    {
        Sounds.Add(Sfx("door", 0.08f, SoundSynth.Knock("door_1", 110, 1), SoundSynth.Knock("door_2", 96, 2), SoundSynth.Knock("door_3", 124, 3)));
        Sounds.Add(Sfx("collect", 0.1f, SoundSynth.Chirp("collect_1", 660, 1320, 0.14f, 4), SoundSynth.Chirp("collect_2", 740, 1480, 0.12f, 5)));
        Sounds.Add(Sfx("drop", 0.1f, SoundSynth.Chirp("drop_1", 520, 220, 0.16f, 6), SoundSynth.Chirp("drop_2", 480, 200, 0.18f, 7)));
        Sounds.Add(Sfx("collision", 0.15f, SoundSynth.Bang("collision_1", 70, 22, 8), SoundSynth.Bang("collision_2", 60, 18, 9), SoundSynth.Bang("collision_3", 84, 26, 10)));
        // The only sound in this list with a pitch gain of 0; the others pass a small positive
        // value.
        Sounds.Add(Sfx("click", 0, SoundSynth.Tick("click_1", 1800, 11)));
        Sounds.Add(Sfx("horn", 0.02f, SoundSynth.Horn("horn_1", 392, 12)));
        Sounds.Add(Sfx("vehicle_intro", 0.05f, SoundSynth.Horn("vehicle_intro_1", 330, 13), SoundSynth.Horn("vehicle_intro_2", 349, 14)));
        Sounds.Add(Sfx("fire_pistol", 0.08f, SoundSynth.Bang("fire_pistol_1", 140, 30, 15), SoundSynth.Bang("fire_pistol_2", 150, 32, 16)));
        Sounds.Add(Sfx("fire_rifle", 0.06f, SoundSynth.Bang("fire_rifle_1", 110, 26, 17), SoundSynth.Bang("fire_rifle_2", 100, 24, 18), SoundSynth.Bang("fire_rifle_3", 120, 28, 19)));
        Sounds.Add(Sfx("reload", 0.04f, SoundSynth.Tick("reload_1", 900, 20), SoundSynth.Tick("reload_2", 700, 21)));
        Sounds.Add(Sfx("empty", 0.03f, SoundSynth.Tick("empty_1", 2400, 22)));
        // These join the same list, so their names share one space with those above. If a name
        // occurred twice, Sound would return the earlier entry.
        Sounds.AddRange(Game.Content.Items.Throwables.ThrowableContent.Sounds());
        // A single clip holds the whole engine run, and the begin and end times cut it into five
        // sections that meet without a gap: start 0 to 1, idle 1 to 3, rising 3 to 5, high idle 5
        // to 7, falling 7 to 9. Moving one border means changing the end of one section and the
        // begin of the next, in step with what the clip contains.
        EngineSound = new EngineSoundData
        {
            name = "engine_default",
            sampleClip = SoundSynth.EngineRun("engine_default"),
            start_time_begin = 0, start_time_end = 1,
            idle_time_begin = 1, idle_time_end = 3,
            lowToHight_time_begin = 3, lowToHight_time_end = 5,
            high_idle_time_begin = 5, high_idle_time_end = 7,
            highToLow_time_begin = 7, highToLow_time_end = 9,
        };
        // Assigned as a whole, not appended, so anything held here before is replaced. The same
        // goes for the engine sound above.
        AreaAudio =
        [
            new AreaAudioEffect { name = "street", ambient = new SubSetData { volume = 0.6f } },
            new AreaAudioEffect { name = "park", ambient = new SubSetData { volume = 0.9f } },
            new AreaAudioEffect { name = "indoor", ambient = new SubSetData { volume = 0.25f } },
        ];
    }

    /// <summary>
    /// The pitch argument ends up in randPitchGain. Because clips is a params array, a call with no
    /// clips would compile and give a sound with an empty array, so each caller has to pass at
    /// least one.
    /// </summary>
    private static SfxData Sfx(string name, float pitch, params Engine.Audio.AudioClip[] clips) =>
        new() { name = name, clips = clips, randPitchGain = pitch };

    /// <summary>
    /// Throws on an unknown name, so BuildSounds must run before any step that stores a sound by
    /// reference.
    /// </summary>
    private SfxData Sound(string name) => Sounds.First(s => s.name == name);

    private void BuildVehicles()
    {
        // Two categories: cars and bikes. The build's prices sit below the server's until a catalog arrives.
        (string Name, string Category, float Speed, int Cost, int Fuel, int Seats, string Needs, int Level, Color32 Tint)[] rows =
        [
            ("Sedan", "cars", 120, 1200, 35, 3, "", 1, Petrol),
            ("Taxi", "cars", 115, 2000, 40, 3, "Driver", 2, Gold),
            ("Pickup", "cars", 105, 3000, 55, 1, "Farmer", 3, Brown),
            ("PoliceCar", "cars", 135, 3800, 45, 3, "Officer", 4, Navy),
            ("Motorcycle", "bikes", 140, 800, 12, 1, "", 1, Red),
            ("Scooter", "bikes", 70, 400, 6, 0, "", 1, Teal),
        ];
        // The Needs column holds a character's name, or an empty string where none is required. It
        // is stored as text and not looked up, so a misspelling passes unnoticed here.
        foreach (var (name, category, speed, cost, fuel, seats, needs, level, tint) in rows)
        {
            // Every value that is not in the row hangs on this one test, mostly as a pair with the
            // bike's number first. A category other than exactly "bikes" gets the car's values, so
            // a third kind of vehicle would need more than a new row.
            var bike = category == "bikes";
            // The top upgraded speed is always the row's speed plus 45: 70 becomes 115 for the
            // Scooter and 120 becomes 165 for the Sedan. The drive type is 1 for bikes, 2 for the
            // vehicle named "Pickup" and 0 for the rest, so renaming the Pickup would also change
            // its drive type. The row's Seats value goes to passengerCap, which is 0 for the
            // Scooter.
            Vehicles.Add(new VehicleData
            {
                name = name,
                title = "vehicle_" + name.ToLowerInvariant() + "_title",
                category = category,
                icon = Icon("vehicle_" + name, tint, IconGlyph.Car),
                speed = speed,
                speed_upgrade_max = speed + 45,
                introductionSfx = Sound("vehicle_intro"),
                HasInDoor = !bike,
                HasRadio = !bike,
                hasDoor = !bike,
                mass = bike ? 180 : 1300,
                torque = bike ? 90 : 260,
                torque_upgrade_max = bike ? 140 : 380,
                acceleration = bike ? 7 : 5,
                acceleration_upgrade_max = bike ? 10 : 8,
                handling = bike ? 0.8f : 0.6f,
                handling_upgrade_max = bike ? 1 : 0.85f,
                healthBase = bike ? 60 : 100,
                steering = bike ? 38 : 32,
                steering_upgrade_max = bike ? 44 : 38,
                fuelConsumption = bike ? 0.3f : 0.7f,
                fuelCap = fuel,
                breakPower = bike ? 900 : 2400,
                requiredCharacter = needs,
                requiredLevel = level,
                coinCost = cost,
                carDriveType = bike ? 1 : name == "Pickup" ? 2 : 0,
                gearCount = bike ? 5 : 6,
                passengerCap = seats,
                launchRevs = 0.55f,
                riderLeanMin = bike ? -25 : 0,
                riderLeanMax = bike ? 25 : 0,
                characterInfoYOffset = bike ? 1.9f : 2.2f,
                cameraDistance = bike ? 3 : 3.4f,
                cameraHeightOffset = bike ? 1.2f : 1.5f,
                resourceAddress = "Vehicles/" + name,
            });
        }
    }

    /// <summary>
    /// Builds the two weapons with their cards in the order the links demand: cards first, because
    /// each weapon's initializer takes its main_card, then the weapons, then the links back from
    /// the cards. The sounds are looked up by name and must exist by now.
    /// </summary>
    private void BuildWeapons()
    {
        var pistolCard = new CardData { name = "PistolCard", rarity = Rarity("rare"), icon = Icon("card_pistol", Steel, IconGlyph.Gun) };
        var rifleCard = new CardData { name = "RifleCard", rarity = Rarity("epic"), icon = Icon("card_rifle", Navy, IconGlyph.Gun) };
        var pistol = new WeaponData
        {
            name = "Pistol", title = "weapon_pistol_title", icon = Icon("weapon_pistol", Steel, IconGlyph.Gun), main_card = pistolCard, category = "weapons",
            weaponCategory = (int)WeaponCategory.Pistol, magazine = 7, damageRange = 35, damage = 10, recoil = 0.35f, fireRate = 1.8f,
            reloadTime = 1.7f, coinCost = 700, aimZoomFov = 50, handling = 1.1f,
            fireSfx = Sound("fire_pistol"), reloadSfx = Sound("reload"), emptySfx = Sound("empty"),
        };
        var rifle = new WeaponData
        {
            name = "Rifle", title = "weapon_rifle_title", icon = Icon("weapon_rifle", Navy, IconGlyph.Gun), main_card = rifleCard, category = "weapons",
            weaponCategory = (int)WeaponCategory.AssaultRifle, magazine = 24, damageRange = 65, damage = 8, recoil = 0.55f, fireRate = 7.5f,
            reloadTime = 2.5f, automatic = true, coinCost = 2200, aimZoomFov = 40, handling = 0.8f, hipSpread = 3.5f, maxSpread = 14,
            fireSfx = Sound("fire_rifle"), reloadSfx = Sound("reload"), emptySfx = Sound("empty"),
        };
        // The build's own level tables, used until the server's rows arrive.
        pistol.SetLevels(Enumerable.Range(1, 5).Select(l => LevelRow(l, 7 + l - 1, 35 + 2 * (l - 1), 10 + l - 1, 1.8f + 0.1f * (l - 1), 150 * (l - 1))));
        // Level 1 repeats the rifle's own values, since every step is multiplied by l - 1:
        // magazine 24, range 65, damage 8, rate 7.5 and cost 0. Level 5 gives 28, 73, 11.2, 9.1
        // and 1600. Changing a base number in the record above means changing it here too, or the
        // two no longer agree at level 1.
        rifle.SetLevels(Enumerable.Range(1, 5).Select(l => LevelRow(l, 24 + l - 1, 65 + 2 * (l - 1), 8 + 0.8f * (l - 1), 7.5f + 0.4f * (l - 1), 400 * (l - 1))));
        // Sets the link back from card to weapon, the same two-way pairing that characters have
        // with their cards.
        pistolCard.upgradableItemData = pistol;
        rifleCard.upgradableItemData = rifle;
        Cards.Add(pistolCard);
        Cards.Add(rifleCard);
        Weapons.Add(pistol);
        Weapons.Add(rifle);
    }

    /// <summary>
    /// The reload time is derived from the level alone: 1.8 - 0.05 × 1 gives 1.75 at level 1, and
    /// level 5 gives 1.55. The line falls without a floor, so it would reach zero at level 36; the
    /// tables here stop at 5.
    /// </summary>
    private static WeaponLevelEntry LevelRow(int level, int magazine, float range, float damage, float fireRate, int cost) => new()
    {
        level = level, magazine = magazine, range = range, damage = damage, recoil = 0.3f, fireRate = fireRate,
        reloadTime = 1.8f - 0.05f * level, upgradeCoinCost = cost,
    };

    /// <summary>
    /// Fills the chests first, because the cycle and the shop offers that follow refer to them by
    /// name. Those entries share the chest objects and do not copy them.
    /// </summary>
    private void BuildChests()
    {
        (string Name, int Unlock, float Coins, float Cards, Color32 Tint)[] rows =
        [
            ("Wooden", 600, 40, 2, Brown), ("Silver", 7200, 120, 4, Slate), ("Golden", 21600, 400, 8, Gold),
            ("Bronze", 3600, 80, 3, new Color32(176, 112, 60, 255)),
        ];
        foreach (var (name, unlock, coins, cards, tint) in rows)
        {
            // The row's Coins value is the upper end and half of it the lower, so Wooden gives 20
            // to 40. The gem maximum is half the card count and the rare cards a fifth. Cards is a
            // float, so fractions survive: Wooden's 2 cards give a maximum of 1 gem and 0.4 rare
            // cards, Bronze's 3 give 1.5 and 0.6.
            Chests.Add(new ChestData
            {
                name = name, title = "chest_" + name.ToLowerInvariant() + "_title", icon = Icon("chest_" + name, tint, IconGlyph.Chest),
                minCoin = coins * 0.5f, maxCoin = coins, minGem = 0, maxGem = cards / 2, totalCards = cards, rareCards = cards / 5,
                unlockDuration = unlock, newCharacterChance = 0.02f, wearChance = 0.1f, newProps = 0.05f, commonDifferentCards = 2,
                chestPrefabAddress = "Chests/" + name,
            });
        }
        // The position in this list is the sequence: two Wooden, then Silver, Wooden and Golden.
        // The repeated entries are the same Wooden object.
        MainChestCycle.firstCycle.AddRange([Chest("Wooden"), Chest("Wooden"), Chest("Silver"), Chest("Wooden"), Chest("Golden")]);
        // The chances add up to 100, 60 + 30 + 10. Keep that sum when adding a chest, so that each
        // number can still be read as a percentage.
        MainChestCycle.secondCycles.AddRange([
            new SecondCycle { chance = 60, chest = Chest("Wooden") },
            new SecondCycle { chance = 30, chest = Chest("Silver") },
            new SecondCycle { chance = 10, chest = Chest("Golden") },
        ]);
        MainChestCycle.chestSlots = 4;
        MainChestCycle.unlockChestGemPrice = 12;
        (string Name, int Trophy, int Number, float Multiplier)[] arenas =
        [
            ("Neighborhood", 0, 1, 1), ("Bazaar", 300, 2, 1.2f), ("Downtown", 1000, 3, 1.4f),
            ("Harbor", 2500, 4, 1.8f),
        ];
        foreach (var (name, trophy, number, multiplier) in arenas)
        {
            // The rows climb together: number 1 to 4, trophies from 0 to 2500, multiplier from 1
            // to 1.8. The first arena's multiplier of 1 leaves a reward unchanged when multiplied,
            // and its trophy value of 0 gives the ladder a bottom.
            Arenas.Add(new ArenaData
            {
                name = name, title = "arena_" + name.ToLowerInvariant() + "_title", trophy = trophy, number = number,
                chestRewardMultiplier = multiplier, icon = Icon("arena_" + name, Teal, IconGlyph.Flag),
            });
        }
        ChestOffers.Add(new ShopChestData { name = "SilverOffer", type = "gem", amount = 1, chest = Chest("Silver") });
        ChestOffers.Add(new ShopChestData { name = "GoldenOffer", type = "gem", amount = 1, chest = Chest("Golden") });
    }

    /// <summary>
    /// Throws when the name is unknown, so it works only after the chest loop has run.
    /// </summary>
    private ChestData Chest(string name) => Chests.First(c => c.name == name);

    /// <summary>
    /// The targets are resolved while the slot table is being built, so resources and chests must
    /// be complete before this method starts, not just before its loop.
    /// </summary>
    private void BuildDeals()
    {
        DailyDeal.refreshGemPrice = 10;
        (string Name, int Type, int Min, int Max, int Level, CostKind[] Costs, string Rarity, object? Target)[] slots =
        [
            ("coins", DailyDealItemData.RewardCoins, 80, 300, 1, [CostKind.Free, CostKind.Ad, CostKind.Gem], "common", Resource("coins")),
            ("chest", DailyDealItemData.RewardChestType, 1, 1, 2, [CostKind.Gem], "rare", Chest("Silver")),
            ("card", DailyDealItemData.RewardCharacterCard, 2, 5, 3, [CostKind.Coin, CostKind.Coin, CostKind.Gem], "rare", null),
            ("Energizing", DailyDealItemData.RewardGems, 1, 2, 1, [CostKind.Ad, CostKind.Gem], "common", Resource("Energizing")),
            ("gems", DailyDealItemData.RewardGems, 2, 6, 4, [CostKind.Ad], "common", Resource("gems")),
        ];
        foreach (var (name, type, min, max, level, costs, rarity, target) in slots)
        {
            // Each slot points back to the deal that holds it through parent. The costs are spread
            // into a new collection in the same order with repeats kept, so the "card" slot has
            // Coin twice and then Gem. The target is typed as object because it may be a resource
            // or a chest; it is null for the "card" slot, and readers have to check for that.
            DailyDeal.slots.Add(new DailyDealItemData
            {
                name = name, parent = DailyDeal, rewardType = type, minCount = min, maxCount = max, requiredLevel = level,
                costs = [.. costs], rewardRarity = Rarity(rarity), targetItem = target, existPresent = 100,
            });
        }
        (string Name, int Amount, int Price)[] packs =
        [
            ("CoinPackSmall", 300, 10), ("CoinPackMedium", 1800, 50), ("CoinPackLarge", 4000, 100),
            ("CoinPackHuge", 9000, 200),
        ];
        foreach (var (name, amount, price) in packs)
        {
            // The title key drops the first eight characters: "CoinPackSmall" gives
            // "coinpack_small_title". The prefix itself is not checked, and a name shorter than
            // eight characters would throw. The icon keeps the full name. Larger packs give more
            // coins per gem: 30, 36, 40 and 45, in row order.
            CoinPacks.Add(new ShopCoinData
            {
                name = name, title = "coinpack_" + name["CoinPack".Length..].ToLowerInvariant() + "_title", amount = amount, gemPrice = price,
                icon = Icon("coinpack_" + name, Gold, IconGlyph.Coin),
            });
        }
    }

    /// <summary>
    /// Mines come first, then craft builds, then the workshops and characters that refer to those
    /// builds by index, and last the shops. Resources are looked up by name throughout and must
    /// already exist.
    /// </summary>
    private void BuildPlaces()
    {
        (string Name, (string Resource, float Chance)[] Items, float Time, int Stars)[] mines =
        [
            ("StoneQuarry", [("stone", 75), ("iron", 25)], 25, 1),
            ("AppleOrchard", [("apple", 65), ("leaf", 35)], 18, 1),
            ("FishingPier", [("Energizing", 5), ("leaf", 95)], 40, 2),
            ("ClayPit", [("clay", 90), ("stone", 10)], 20, 1),
        ];
        foreach (var (name, items, time, stars) in mines)
        {
            // In each row the chances of the items add up to 100, such as 75 + 25 for the quarry.
            // Nothing here checks the sum, so keep it when adding an item.
            Mines.Add(new MineData
            {
                name = name, title = "mine_" + name.ToLowerInvariant() + "_title", generateTime = time, stars = stars,
                icon = Icon("mine_" + name, Slate, IconGlyph.Rock),
                items = [.. items.Select(i => new SubItem { resource = Resource(i.Resource), chance = i.Chance })],
            });
        }
        // This must be the first entry of Builds, since the code below refers to it as Builds[0].
        // Inserting a build before any of the three, or reordering them, would silently give
        // workshops and characters the wrong recipe; add new ones at the end.
        Builds.Add(new CraftBuildData
        {
            name = "EnergizingDrink", title = "build_energizingdrink_title", energy = 6, duration = 100, stars = 2, product = Resource("Energizing"),
            sourceMaterials = [new CraftBuildSource { resource = Resource("apple"), count = 3 }, new CraftBuildSource { resource = Resource("leaf"), count = 2 }],
            icon = Icon("build_energizingdrink", Red, IconGlyph.Drop),
        });
        Builds.Add(new CraftBuildData
        {
            name = "Plank", title = "build_plank_title", energy = 4, duration = 50, stars = 1, productQuantity = 2, product = Resource("wood"),
            sourceMaterials = [new CraftBuildSource { resource = Resource("wood"), count = 1 }],
            icon = Icon("build_plank", Brown, IconGlyph.Log),
        });
        Builds.Add(new CraftBuildData
        {
            name = "Brick", title = "build_brick_title", energy = 5, duration = 80, stars = 1, productQuantity = 4, product = Resource("stone"),
            sourceMaterials = [new CraftBuildSource { resource = Resource("clay"), count = 2 }],
            icon = Icon("build_brick", new Color32(176, 80, 60, 255), IconGlyph.Ingot),
        });
        // Workshops are tied to builds by position: 0 for the Kitchen, 1 for the Carpentry, 2 for
        // the Kiln. The records are shared with Builds, not copied.
        Workshops.Add(new WorkshopData { name = "Kitchen", title = "workshop_kitchen_title", builds = [Builds[0]], icon = Icon("workshop_kitchen", Red, IconGlyph.Heart) });
        Workshops.Add(new WorkshopData { name = "Carpentry", title = "workshop_carpentry_title", builds = [Builds[1]], icon = Icon("workshop_carpentry", Brown, IconGlyph.Log) });
        Workshops.Add(new WorkshopData { name = "Kiln", title = "workshop_kiln_title", builds = [Builds[2]], icon = Icon("workshop_kiln", Amber, IconGlyph.Rock) });
        foreach (var character in Characters)
        {
            // The Chef gets the first build at level 1 and the Farmer the second at level 2; every
            // other name gets an empty list. Characters must be built by now, because an empty
            // Characters list would simply skip the loop without an error.
            character.buildAbilities.AddRange(character.name switch
            {
                "Chef" => [new CharacterAbilityItem { level = 1, build = Builds[0] }],
                "Farmer" => [new CharacterAbilityItem { level = 2, build = Builds[1] }],
                _ => [],
            });
        }
        (string Name, bool System, string[] Goods, Color32 Tint)[] shops =
        [
            ("FruitStall", true, ["apple", "leaf"], Green),
            ("HardwareStall", true, ["wood", "stone"], Brown),
            ("PlayerStall", false, ["apple"], Teal),
            ("FlowerStall", false, ["leaf"], Rose),
        ];
        foreach (var (name, system, goods, tint) in shops)
        {
            // Shops use the same SubItem type as mines but set only the resource; the chance is
            // left at its default here.
            Shops.Add(new InteractiveShopData
            {
                name = name, title = "shop_" + name.ToLowerInvariant() + "_title", systemShop = system, icon = Icon("shop_" + name, tint, IconGlyph.Flag),
                items = [.. goods.Select(g => new SubItem { resource = Resource(g) })],
            });
        }
    }

    private void BuildMotions()
    {
        (string Name, int Energy, int Level, bool Default, string Needs, int CardLevel, float Seconds)[] rows =
        [
            ("Wave", 0, 1, true, "", 0, 2.0f), ("Dance", 1, 2, false, "", 0, 6.0f), ("Salute", 1, 2, false, "Officer", 2, 1.5f),
            ("Clap", 0, 1, true, "", 0, 2.5f),
            ("Bow", 0, 1, false, "", 0, 1.8f),
        ];
        foreach (var (name, energy, level, unlocked, needs, cardLevel, seconds) in rows)
        {
            // The animation name is the motion's name in lower case, so "Wave" plays "wave", the
            // name the character introductions use as well. Where a motion needs no character, the
            // row has an empty string and card level 0; "Salute" asks for the Officer at level 2.
            // The character is stored by name and not looked up.
            Motions.Add(new MotionData
            {
                name = name, title = "motion_" + name.ToLowerInvariant() + "_title", energy = energy, requiredLevel = level, DefaultUnlock = unlocked,
                requiredCharacter = needs, requiredCharacterLevel = cardLevel, duration = seconds, animationName = name.ToLowerInvariant(),
                icon = Icon("motion_" + name, Teal, IconGlyph.Person),
            });
        }
        // These menu icons belong to no record, so they are kept in a list of their own. Icon only
        // paints and returns a sprite; it adds nothing to this list by itself.
        Icons.AddRange([
            Icon("menu_profile", Navy, IconGlyph.Person), Icon("menu_gift", Rose, IconGlyph.Chest), Icon("menu_report", Red, IconGlyph.Flag),
            Icon("menu_friend", Green, IconGlyph.Heart), Icon("menu_trade", Gold, IconGlyph.Coin),
        ]);
    }

    private void BuildWearables()
    {
        // Holds the character record itself and not its name, which is why characters have to be
        // built before wearables. Of the items listed here, only the uniform uses it.
        var needsOfficer = new CharacterLevelRequired { name = "officer_level_3", character = Character("Officer"), level = 3 };
        // The list also takes a prop, with a "prop_" title and a "Props/" address, so code that
        // walks Wearables should go by the record's type and not expect something to wear in every
        // entry.
        Wearables.Add(new ProbData { name = "bench", title = "prop_bench_title", resourceAddress = "Props/bench", icon = Icon("prop_bench", Brown, IconGlyph.Log) });
        Wearables.Add(new ClothesData { name = "hoodie", title = "wear_hoodie_title", resourceAddress = "Wear/hoodie", icon = Icon("wear_hoodie", Petrol, IconGlyph.Shirt) });
        Wearables.Add(new ClothesData { name = "uniform", title = "wear_uniform_title", resourceAddress = "Wear/uniform", required = needsOfficer, icon = Icon("wear_uniform", Navy, IconGlyph.Shirt) });
        Wearables.Add(new HatData { name = "cap", title = "wear_cap_title", resourceAddress = "Wear/cap", stands = false, icon = Icon("wear_cap", Red, IconGlyph.Flag) });
        Wearables.Add(new HatData { name = "helmet", title = "wear_helmet_title", resourceAddress = "Wear/helmet", helmet = true, stands = true, icon = Icon("wear_helmet", Steel, IconGlyph.Flag) });
        Wearables.Add(new GlassesData { name = "sunglasses", title = "wear_sunglasses_title", resourceAddress = "Wear/sunglasses", icon = Icon("wear_sunglasses", Slate, IconGlyph.Gem) });
        Wearables.Add(new WatchData { name = "watch", title = "wear_watch_title", resourceAddress = "Wear/watch", icon = Icon("wear_watch", Gold, IconGlyph.Wheel) });
        Wearables.Add(new GlovesData { name = "gloves", title = "wear_gloves_title", resourceAddress = "Wear/gloves", hand = 2, icon = Icon("wear_gloves", Brown, IconGlyph.Heart) });
        Wearables.Add(new ShoesData { name = "sneakers", title = "wear_sneakers_title", resourceAddress = "Wear/sneakers", hasFoot = true, icon = Icon("wear_sneakers", Teal, IconGlyph.Drop) });
        Wearables.Add(new PetData { name = "puppy", title = "wear_puppy_title", resourceAddress = "Pets/puppy", size = 0.8f, icon = Icon("wear_puppy", Amber, IconGlyph.Heart) });
        // Runs after the items above so that it receives a list that already holds them. The
        // lambda lends it this class's private icon painter with the glyph fixed to a shirt; the
        // callee chooses only name and tint.
        Game.Content.Wearables.WearableCatalog.Dress(Wearables, (name, tint) => Icon(name, tint, IconGlyph.Shirt));
    }

    /// <summary>
    /// The arrest terms are kept in a local because an ability needs the reference afterwards; the
    /// trade terms are only added to the list.
    /// </summary>
    private void BuildTerms()
    {
        var terms = new TermsAndConditionData { name = "arrest", key = "arrest_terms", title = "terms_arrest_title", desc = "terms_arrest_desc", version = 2 };
        Terms.Add(terms);
        Terms.Add(new TermsAndConditionData { name = "trade", key = "trade_terms", title = "terms_trade_title", desc = "terms_trade_desc", version = 1 });
        // Abilities are made long before the terms, so the link is added here afterwards. If no
        // ability is named "Arrest", the loop does nothing and raises no error, so renaming that
        // ability would quietly leave it without terms.
        foreach (var ability in Abilities.Where(a => a.name == "Arrest"))
        {
            ability.termsAndCondition = terms;
        }
    }
}
