/*
 * Checks the packaged content against what the game expects of it: texts in each language, records
 * under their load paths, sound data that can be heard, and icons with the right look. All but the
 * icon test first create a DataHost, whose constructor registers the content, and then read it
 * through ContentSet, Assets or ShareResource; loading before that would find nothing registered.
 * The icon test needs no host, because the painter works from its arguments.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Records;
using Game.Content.Shared;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Items.Cards;

namespace Game.Tests.Data;

public sealed class ContentSetTests
{
    [Fact]
    public void EveryTitleOfTheContentHasATextInEachShippedLanguage()
    {
        using var host = new DataHost();
        var set = ContentSet.Register(host.Host.Content);
        var table = GameContent.LoadLocalization();
        var titles = new List<string?>();
        titles.AddRange(set.Resources.Select(r => r.title));
        titles.AddRange(set.Rarities.Select(r => r.title));
        titles.AddRange(set.Characters.Select(c => c.title));
        // A character without a job adds a null here instead of throwing, and the check for empty
        // titles below then fails on it.
        titles.AddRange(set.Characters.Select(c => c.job?.title));
        titles.AddRange(set.Vehicles.Select(v => v.title));
        titles.AddRange(set.Weapons.Select(w => w.title));
        titles.AddRange(set.Chests.Select(c => c.title));
        titles.AddRange(set.Arenas.Select(a => a.title));
        titles.AddRange(set.Jobs.Select(j => j.title));
        titles.AddRange(set.Abilities.SelectMany(a => new[] { a.title, a.description }));
        titles.AddRange(set.Cards.SelectMany(c => c.cardAttributes).SelectMany(a => new[] { a.card!.title, a.card.description }));
        titles.AddRange(set.Motions.Select(m => m.title));
        titles.AddRange(set.Mines.Select(m => m.title));
        titles.AddRange(set.Builds.Select(b => b.title));
        titles.AddRange(set.Workshops.Select(w => w.title));
        titles.AddRange(set.Shops.Select(s => s.title));
        titles.AddRange(set.CoinPacks.Select(c => c.title));
        titles.AddRange(set.Terms.SelectMany(t => new[] { t.title, t.desc }));
        titles.AddRange(set.Wearables.Select(w => w.title));
        titles.Add(set.DailyFreeWheel.title);

        // Must come before the language loop, which passes each title to Translate as not null.
        Assert.All(titles, t => Assert.False(string.IsNullOrEmpty(t)));
        foreach (var language in GameContent.Languages)
        {
            // A title counts as missing when Translate gives null or hands the key back unchanged,
            // so a text that equals its own key is reported as well. The cast on null picks the
            // overload that takes a list of arguments.
            var missing = titles.Where(t => table.Translate(t!, language, (IReadOnlyList<string?>?)null) is not { } text || text == t).ToArray();
            Assert.True(missing.Length == 0, language + " lacks " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void RecordsAreFoundUnderThePathsTheGameReadsThemBy()
    {
        using var host = new DataHost();

        // Loaded by the base type and checked for the derived one, so a record registered as a
        // plain ResourceData_v2 under the right path would still fail.
        Assert.IsType<EnergizingResource>(Assets.Load<ResourceData_v2>("GameModels/Resource/Energizing"));
        Assert.IsType<AppleResource>(Assets.Load<ResourceData_v2>("GameModels/Resource/apple"));
        Assert.IsType<LeafResource>(Assets.Load<ResourceData_v2>("GameModels/Resource/leaf"));
        Assert.Equal(["Pistol", "Rifle"], Assets.LoadAll<WeaponData>(WeaponData.Folder).Select(w => w.name));
        Assert.Equal(3, Assets.Load<SfxData>("Sfx/door")!.clips!.Length);
        Assert.NotNull(Assets.Load<ThrowSettings>(ThrowSettings.AssetName));
        Assert.Equal(0.18f, new ResourceData_v2().ThrowSize);
        var shared = ShareResource.Instance;
        Assert.Equal(5, shared.characters.Count);
        // The link has to run both ways: the character holds its main card, and that card's
        // upgradableItemData is the same character object, not a copy.
        Assert.All(shared.characters, c => Assert.Same(c, c.main_card!.upgradableItemData));
        Assert.Equal(6, shared.vehicles.Count);
        Assert.Equal(["bikes", "cars"], shared.vehicles.Select(v => v.category).Distinct().Order());
        Assert.Contains(shared.chests, c => c.name == "Golden");
        Assert.Contains(shared.chests, c => c.name == "Silver");
        Assert.Equal(4, shared.mainChestCycle!.chestSlots);
        // Each slot needs this back reference, since a slot's saved state lies below the node of
        // the deals record that owns it.
        Assert.All(shared.dailyDealData!.slots, s => Assert.Same(shared.dailyDealData, s.parent));
        Assert.NotNull(shared.wheelOfFortuneData_dailyFree);
        Assert.NotNull(shared.mainBackpack);
        string[] kinds = ["Clothes", "Hat", "Glasses", "Watch", "Gloves", "Shoes", "Pet"];
        Assert.All(kinds, k => Assert.NotEmpty(Assets.LoadAll<WearData>("Wearables/" + k)));
        Assert.Single(Assets.FindAll<HealCardAbility>(), h => h.name == "heal");
    }

    [Fact]
    public void TheEngineSampleMarksFiveSectionsInOrderInsideItsRecording()
    {
        using var host = new DataHost();
        var engine = Assets.Load<EngineSoundData>("EngineSounds/engine_default")!;
        // Listed in the order in which the sections follow each other: start, idle, low to high,
        // high idle, high to low. The sort check below relies on this order.
        float[] marks =
        [
            engine.start_time_begin, engine.start_time_end, engine.idle_time_begin, engine.idle_time_end,
            engine.lowToHight_time_begin, engine.lowToHight_time_end, engine.high_idle_time_begin, engine.high_idle_time_end,
            engine.highToLow_time_begin, engine.highToLow_time_end,
        ];

        Assert.Equal(marks.Order(), marks);
        // With the marks shown to ascend, holding the last one to the clip's length keeps every
        // section's end inside the recording.
        Assert.InRange(marks[^1], marks[0], engine.sampleClip!.Length);
        // The idle section must sound: an engine clip of silence would loop nothing.
        var idle = new float[(int)((engine.idle_time_end - engine.idle_time_begin) * engine.sampleClip.Frequency)];
        // The marks are in seconds, so multiplying by Frequency turns the idle start into a sample
        // offset, just as the idle length became the buffer size.
        engine.sampleClip.GetData(idle, (int)(engine.idle_time_begin * engine.sampleClip.Frequency));
        Assert.True(idle.Max(MathF.Abs) > 0.1f);
        Assert.True(idle.Max(MathF.Abs) <= 1);
    }

    [Fact]
    public void SoundSetsHoldAudibleTakesThatDiffer()
    {
        using var host = new DataHost();
        foreach (var sfx in Assets.LoadAll<SfxData>("Sfx"))
        {
            Assert.NotEmpty(sfx.clips!);
            // Each element holds a take's complete sample data, Samples times Channels values
            // long; the loudest value is worked out in the range check below.
            var peaks = sfx.clips!.Select(c =>
            {
                var data = new float[c.Samples * c.Channels];
                c.GetData(data, 0);
                return data;
            }).ToArray();
            Assert.All(peaks, p => Assert.InRange(p.Max(MathF.Abs), 0.05f, 1f));
            if (peaks.Length > 1)
            {
                // Compares the first two takes sample by sample; a set with a single clip has
                // nothing to compare and is skipped.
                Assert.False(peaks[0].AsSpan().SequenceEqual(peaks[1]), sfx.name + " repeats one take");
            }
        }
    }

    [Theory]
    [InlineData(IconGlyph.Coin)]
    [InlineData(IconGlyph.Car)]
    [InlineData(IconGlyph.Star)]
    public void AnIconIsATintedTileWithALightGlyphAndClearCorners(IconGlyph glyph)
    {
        var tint = new Color32(40, 60, 120, 255);
        var sprite = IconPainter.Icon("test", tint, glyph);
        var texture = (Texture2D)sprite.Texture;

        Assert.Equal(0, texture.GetPixel(0, 0).A);
        Assert.Equal(0, texture.GetPixel(IconPainter.Size - 1, IconPainter.Size - 1).A);
        // Counting fully opaque pixels alone leaves out the clear corners and any half-transparent
        // edge, so the shares below refer to the solid part of the icon.
        var pixels = texture.Pixels.ToArray().Where(p => p.A == 255).ToArray();
        var light = pixels.Count(p => p.R > 180 && p.G > 180);
        // The tint (40, 60, 120) meets this test, as 120 > 40 and 40 < 120, and fails the light
        // test, so tile and glyph pixels are counted apart.
        var tile = pixels.Count(p => p.B > p.R && p.R < 120);
        // The lower bound catches a glyph that was not drawn, the upper one a glyph that swamps
        // its tile.
        Assert.InRange(light, 150, pixels.Length / 2);
        Assert.True(tile > pixels.Length / 3);
    }
}
