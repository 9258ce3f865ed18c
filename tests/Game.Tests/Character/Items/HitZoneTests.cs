/*
 * Checks how HitZones turns a figure's humanoid bones into hit zones, how a ray picks one of them,
 * and how HitDamageSettings gives a body part its damage factor. The zone tests take a figure from
 * FigureKit and change its avatar, zone list or waist before they build or cast, so that the
 * change is in place when the zones are worked out. The damage tests need no figure: they register
 * a settings asset, or leave it out, and ask for the factor.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Game.Character;
using Game.Data;
using Game.Items;
using Game.Tests.Core;

namespace Game.Tests.Character.Items;

/// <summary>Hit zones on the bones name the body part a ray touches; damage factors per part.</summary>
public sealed class HitZoneTests
{
    [Fact]
    public void TheDefaultListGivesSixteenZonesAndTheChestStopsShortOfTheNeck()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        var zones = new List<HitZone>();
        Assert.True(HitZones.BuildZones(figure, zones));
        // Ten zones as listed and six mirrored copies make sixteen. The chest lies on the middle
        // line and has no copy, which is why Single finds it by name alone.
        Assert.Equal(16, zones.Count);
        Assert.Equal(6, zones.Count(z => z.mirrored));
        var chest = zones.Single(z => z.entry.name == "Chest");
        // Chest 1.3 → neck 1.55, less 40 % of the 0.25 between them.
        Assert.Equal(1.3f, chest.pointA.Y, 4);
        Assert.Equal(1.45f, chest.pointB.Y, 4);
        // Both hands carry the name "Hand", so the mirrored flag has to tell them apart; the copy
        // lies on the negative x side.
        var leftHand = zones.Single(z => z.entry.name == "Hand" && z.mirrored);
        Assert.True(leftHand.pointA.X < 0f);
    }

    [Theory]
    [InlineData(HumanBone.Chest, "Chest", HumanBone.Spine)]
    [InlineData(HumanBone.RightMiddleProximal, "Hand", HumanBone.RightHand)]
    public void AMissingBoneFallsBackToItsNeighbour(HumanBone missing, string zone, HumanBone standIn)
    {
        using var host = new TestHost();
        // The bone is left out on both sides, so the mirrored zone has to fall back as well and
        // the count stays at sixteen.
        var figure = FigureKit.Figure(true, missing, HitZones.MirrorBone(missing));
        var zones = new List<HitZone>();
        HitZones.BuildZones(figure, zones);
        Assert.Equal(16, zones.Count);
        var at = FigureKit.Pose[standIn];
        var built = zones.First(z => z.entry.name == zone && !z.mirrored);
        var end = zone == "Chest" ? built.pointA : built.pointB;
        Assert.Equal(at, end);
    }

    [Fact]
    public void WithoutAHumanoidThereAreNoZonesAndEveryRayMisses()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        figure.Animator!.Avatar = null;
        // The list starts with a leftover entry to show that a failed build still empties it.
        var zones = new List<HitZone> { default };
        Assert.False(HitZones.BuildZones(figure, zones));
        Assert.Empty(zones);
        Assert.False(HitZones.Raycast(figure, new Ray(new Vector3(0, 1.65f, -3), Vector3.UnitZ), out var hit));
        // A miss leaves the distance at float.MaxValue, so any real hit compares as nearer.
        Assert.Equal(float.MaxValue, hit.distance);
    }

    /// <summary>
    /// Rays start at z -3 and run towards +z. Negative x is the mirrored side: x 0.1 at height 0.7
    /// gives the thigh as listed, x -0.1 its mirrored copy.
    /// </summary>
    [Theory]
    [InlineData(1.65f, 0f, HitBodyPart.Head, false)]
    [InlineData(1.35f, 0f, HitBodyPart.Chest, false)]
    [InlineData(0.7f, 0.1f, HitBodyPart.Thigh, false)]
    [InlineData(0.7f, -0.1f, HitBodyPart.Thigh, true)]
    [InlineData(0.3f, -0.1f, HitBodyPart.Shin, true)]
    [InlineData(1.45f, 0.6f, HitBodyPart.Forearm, false)]
    [InlineData(1.45f, -0.77f, HitBodyPart.Hand, true)]
    public void ARayFromTheFrontNamesThePartItMeetsFirst(float height, float x, HitBodyPart part, bool mirrored)
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        Assert.True(HitZones.Raycast(figure, new Ray(new Vector3(x, height, -3), Vector3.UnitZ), out var hit, 10f));
        Assert.Equal(part, hit.part);
        Assert.Equal(mirrored, hit.mirrored);
        // The bones stand around z 0, three units from the start, so a distance under 3 means the
        // near surface was met and not the middle of the zone.
        Assert.True(hit.distance < 3f);
        Assert.Equal(hit.point, new Vector3(x, height, -3) + (Vector3.UnitZ * hit.distance));
    }

    [Fact]
    public void OfTwoOverlappingZonesTheNearerOneIsReportedAndTheLimitIsKept()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        // "Front" is listed second but lies 0.2 nearer to the ray's start before any scaling, so
        // taking the first match in list order would report "Back" and fail.
        figure.data!.bodySetup!.hitZones =
        [
            new HitZoneSpec { name = "Back", part = HitBodyPart.Chest, shape = HitZoneShape.Sphere, from = HumanBone.Chest, radius = 1f, offset = new Vector3(0, 0, 0.1f) },
            new HitZoneSpec { name = "Front", part = HitBodyPart.Stomach, shape = HitZoneShape.Sphere, from = HumanBone.Chest, radius = 1f, offset = new Vector3(0, 0, -0.1f) },
        ];
        var ray = new Ray(new Vector3(0, 1.3f, -3), Vector3.UnitZ);
        Assert.True(HitZones.Raycast(figure, ray, out var hit));
        Assert.Equal("Front", hit.entry!.name);
        // The front sphere's surface lies more than 2 units away, so the same ray with a limit of
        // 2 has to miss.
        Assert.False(HitZones.Raycast(figure, ray, out _, 2f));
        // A ray with thickness touches the sphere sooner than the thin one, so its distance is
        // smaller.
        Assert.True(HitZones.RaycastZones(figure, ray, 2.7f, 0.5f, out var thick));
        Assert.True(thick.distance < hit.distance);
    }

    [Fact]
    public void ARayStartingInsideAZoneReportsItAtDistanceZero()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        Assert.True(HitZones.Raycast(figure, new Ray(new Vector3(0.1f, 0.7f, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(HitBodyPart.Thigh, hit.part);
        Assert.Equal(0f, hit.distance);
    }

    /// <summary>
    /// A bone without a side maps to itself, so callers can mirror any of these without asking
    /// first whether it has a partner.
    /// </summary>
    [Theory]
    [InlineData(HumanBone.RightHand, HumanBone.LeftHand)]
    [InlineData(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg)]
    [InlineData(HumanBone.RightMiddleProximal, HumanBone.LeftMiddleProximal)]
    [InlineData(HumanBone.Spine, HumanBone.Spine)]
    [InlineData(HumanBone.Head, HumanBone.Head)]
    public void MirroringSwapsTheSideByName(HumanBone bone, HumanBone expected) => Assert.Equal(expected, HitZones.MirrorBone(bone));

    [Fact]
    public void ABeltedStomachMovesForwardAndThickens()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        figure.data!.bodySetup!.waist = new CharacterWaistSetup { radius = 0.3f, forward = 0.1f, length = 0.2f };
        var zones = new List<HitZone>();
        HitZones.BuildZones(figure, zones);
        var stomach = zones.Single(z => z.entry.name == "Stomach");
        // The unbelted radius is the default one times the figure's body scale; comparing with the
        // bare default would mix in the figure's size.
        var plain = HitZones.DefaultZones.Single(z => z.name == "Stomach").radius * HitZones.BodyScale(figure.Animator!);
        Assert.True(stomach.radius > plain);
        Assert.True(stomach.pointA.Z > 0f && stomach.pointB.Z > 0f);
    }

    [Theory]
    [InlineData(HitBodyPart.Head, 1.6f)]
    [InlineData(HitBodyPart.Foot, 0.75f)]
    [InlineData(HitBodyPart.Shin, 0.85f)]
    [InlineData(HitBodyPart.Stomach, 1.0f)]
    public void WithoutTheAssetTheBuiltInFactorsHold(HitBodyPart part, float factor)
    {
        using var host = new TestHost();
        Assert.Equal(factor, HitDamageSettings.GetMultiplier(part));
    }

    /// <summary>
    /// An asset without entries leaves the built-in 1.6 for the head. One entry is enough to drop
    /// the whole built-in table: the foot then gets 1, not its built-in 0.75. With the head listed
    /// as 3 and then 4, the answer is 3.
    /// </summary>
    [Theory]
    [InlineData("empty", HitBodyPart.Head, 1.6f)]
    [InlineData("head only", HitBodyPart.Head, 2.5f)]
    [InlineData("head only", HitBodyPart.Foot, 1f)]
    [InlineData("head twice", HitBodyPart.Head, 3f)]
    public void AnAssetReplacesTheTableWholeAndItsFirstEntryWins(string asset, HitBodyPart part, float factor)
    {
        using var host = new TestHost();
        var settings = new HitDamageSettings();
        if (asset == "head only")
        {
            settings.parts.Add(new PartDamage { part = HitBodyPart.Head, damage = 2.5f });
        }
        else if (asset == "head twice")
        {
            settings.parts.Add(new PartDamage { part = HitBodyPart.Head, damage = 3f });
            settings.parts.Add(new PartDamage { part = HitBodyPart.Head, damage = 4f });
        }

        // GetMultiplier finds the settings under this path, so they have to be registered before
        // it is asked.
        Engine.Core.Assets.Register(HitDamageSettings.AssetPath, settings);
        Assert.Equal(factor, HitDamageSettings.GetMultiplier(part));
    }
}
