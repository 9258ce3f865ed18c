/*
 * Pins down the small value types under the wear system, mostly without building a character.
 * Setup records say whether a slot can be used, ClothesWearer tracks the current and previous
 * clothes so that each is released once, and WearAdjust turns stored percentages into offsets,
 * scale and turn. The adjustment tests go from reading nodes and arrays to equality, then to
 * applying limits and writing back. The last test samples the laser flicker and the noise over
 * long ranges, because their values vary and just their bounds can be stated.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Character.Wearables;
using Game.Core;
using Game.Data;
using Game.Tests.Core;

namespace Game.Tests.Character.Wearables;

/// <summary>The accessory records' readiness, the clothes wearer and the wear adjustment.</summary>
public sealed class WearSetupAndAdjustTests
{
    /// <summary>
    /// The limit itself does not count: 0.001 is not ready and 0.0011 is. Turning wears off
    /// overrides good sizes.
    /// </summary>
    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.0011f, true)]
    public void AHatIsReadyOnlyPastAMillimetreOfHeight(float height, bool ready)
    {
        var hat = new CharacterHatSetup { radius = new Vector2(0.1f, 0.1f), height = height };
        Assert.Equal(ready, hat.Ready);
        hat.wears = false;
        Assert.False(hat.Ready);
    }

    [Fact]
    public void NewRecordsWearButAreNotReadyUntilTheModelsSizesAreEntered()
    {
        var glasses = new CharacterGlassesSetup();
        Assert.True(glasses.wears);
        Assert.False(glasses.Ready);
        Assert.Equal(1f, glasses.depth);
        // A limit is a centre with half-sizes around it, so the glasses may move from 0.0325 -
        // 0.0475 = -0.015 to 0.08 along Z. The zero X extent means no sideways movement.
        Assert.Equal(new Vector3(0, 0, 0.0325f), glasses.limit.Center);
        Assert.Equal(new Vector3(0, 0.07f, 0.0475f), glasses.limit.Extents);
        Assert.False(new CharacterHatSetup().Ready);
        Assert.False(new CharacterWatchSetup().Ready);
        Assert.False(new CharacterShoesSetup().Ready);
        Assert.False(new CharacterGlovesSetup().Ready);
        Assert.Equal(new Vector3(0, 0.1f, 0.2f), new CharacterHatSetup().limit.Extents);
        Assert.Equal(new Vector3(0, 0, 0.4f), new CharacterWatchSetup().limit.Extents);
        Assert.Equal(Quaternion.Identity, new CharacterShoesSetup().rightToeRotation);
        Assert.Equal(1f, new CharacterShoesSetup().footScale);
        // The mean of the two radii: (0.1 + 0.12) / 2 = 0.11.
        Assert.Equal(0.11f, new CharacterHatSetup { radius = new Vector2(0.1f, 0.12f) }.MeanRadius, 5);
        Assert.True(new CharacterShoesSetup { size = new Vector3(0.1f, 0.1f, 0.2f) }.Ready);
        // One zero side is enough to make the shoes unready.
        Assert.False(new CharacterShoesSetup { size = new Vector3(0.1f, 0f, 0.2f) }.Ready);
    }

    [Fact]
    public void TheWearerHoldsAtMostTwoClothesAndReleasesThePreviousOnlyOnce()
    {
        using var host = new TestHost();
        var wearer = new GameObject("body").AddComponent<ClothesWearer>();
        var body = new Material(Color.White, "body");
        var first = new ClothesData { name = "first", material = new Material(new Color(1, 0, 0), "red") };
        var second = new ClothesData { name = "second", material = new Material(new Color(0, 0, 1), "blue") };
        var made = wearer.Wear(first, body);
        Assert.NotNull(made);
        // The clothes' colour goes to the clothes the body marks; the body's own colour stays on the rest.
        Assert.Equal(new Color(1, 0, 0), made!.GetColor(Material.MaskColorProperty));
        Assert.Equal(Color.White, made.Color);
        Assert.Same(first, wearer.Current);
        // Nothing came before the first clothes, so this call must do nothing. If it released the
        // current ones, the count checked below would be 2.
        wearer.ReleasePrevious();
        Assert.NotNull(wearer.Wear(second, body));
        Assert.Same(first, wearer.Previous);
        wearer.ReleasePrevious();
        // The repeated call finds no previous clothes, so the release count stays at 1.
        wearer.ReleasePrevious();
        Assert.Equal(1, first.Releases);
        Assert.Null(wearer.Previous);
        // No data or data without a material: nothing current, the caller keeps its material.
        Assert.Null(wearer.Wear(new ClothesData { name = "bare" }, body));
        Assert.Null(wearer.Current);
        Assert.Null(wearer.Wear(null, body));
        wearer.ReleasePrevious();
        Assert.Equal(1, second.Releases);
    }

    /// <summary>
    /// Stored numbers are percentages: 150 becomes 1.5 and is cut to 1, -300 is cut to -1, and -50
    /// gives -0.5. Text where a number belongs, or a missing key, counts as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"adjust":{"height":150}}""", 1f, 0f)]
    [InlineData("""{"adjust":{"size":-50}}""", 0f, -0.5f)]
    [InlineData("""{"adjust":{}}""", 0f, 0f)]
    [InlineData("""{"adjust":{"height":-300,"size":"x"}}""", -1f, 0f)]
    [InlineData("""{}""", 0f, 0f)]
    public void AdjustmentsReadFromTheNodeAsClampedPercentages(string json, float height, float size)
    {
        var adjust = WearAdjust.FromNode(DataNode.FromJson(json));
        Assert.Equal(height, adjust.height, 5);
        Assert.Equal(size, adjust.size, 5);
        Assert.Equal(0f, adjust.spin);
    }

    /// <summary>
    /// The length must be exactly six. Five or seven numbers give a zero adjustment and not a
    /// partly filled one, and so does null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, true)]
    [InlineData(new[] { 10, 20, 30, 40, 50, 60, 70 }, true)]
    [InlineData(new[] { 10, -20, 30, 40, 50, 60 }, false)]
    public void OnlyASixNumberArrayIsAnAdjustmentAndItRoundTrips(int[] values, bool zero)
    {
        var adjust = WearAdjust.FromArray(values);
        Assert.Equal(zero, adjust.IsZero);
        if (!zero)
        {
            Assert.Equal(values, adjust.ToArray());
            Assert.Equal(adjust, WearAdjust.FromArray(adjust.ToArray()));
        }
        Assert.True(WearAdjust.FromArray(null).IsZero);
    }

    [Fact]
    public void AdjustmentsThatConvertToTheSamePercentagesAreEqual()
    {
        // Equality compares rounded whole percentages: 50.1 and 49.9 both become 50, while 52
        // stays apart. Cutting off the fraction would give 50 and 49 and fail here.
        Assert.Equal(new WearAdjust(0.501f, 0, 0, 0, 0, 0), new WearAdjust(0.499f, 0, 0, 0, 0, 0));
        Assert.NotEqual(new WearAdjust(0.5f, 0, 0, 0, 0, 0), new WearAdjust(0.52f, 0, 0, 0, 0, 0));
    }

    /// <summary>
    /// The offset is the limit's centre plus the adjustment times its half-size. For height the
    /// range is 0.05 plus or minus 0.1, so 1 gives 0.15 and -1 gives -0.05. Forward is centred on 0
    /// with a half-size of 0.2, so 0.5 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.15f, 0f)]
    [InlineData(-1f, 0f, -0.05f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.1f)]
    [InlineData(0f, -1f, 0f, -0.2f)]
    public void TheHatsDefaultLimitMapsHeightAndForward(float height, float forward, float up, float ahead)
    {
        var offset = new WearAdjust(height, forward, 0, 0, 0, 0).Offset(new CharacterHatSetup().limit);
        Assert.Equal(0f, offset.X);
        Assert.Equal(up, offset.Y, 5);
        Assert.Equal(ahead, offset.Z, 5);
    }

    /// <summary>
    /// Values are held between -1 and 1 before use. Scale is then 1 + 0.1 times the value and the
    /// turn is 12 degrees times it, so -5 acts as -1: 0.9 and 12 degrees.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.9f, 12f)]
    [InlineData(1f, 1.1f, 12f)]
    [InlineData(0.5f, 1.05f, 6f)]
    public void ScaleAndTurnStayWithinTheirRanges(float v, float scale, float degrees)
    {
        var a = new WearAdjust(0, 0, v, v, 0, 0);
        Assert.Equal(scale, a.Scale, 5);
        // W of a rotation is the cosine of half its angle. Abs drops the sign, and Min keeps a
        // rounding error above 1 from turning Acos into NaN. The result has no direction, so -12
        // degrees reads as 12.
        var angle = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(a.Turn.W))) * 180 / MathF.PI;
        Assert.Equal(degrees, angle, 2);
        Assert.Equal(0.35f, new WearAdjust(1, 0, 0, 0, 0, 0).HandMove, 5);
    }

    [Fact]
    public void WritingAnAdjustmentIntoANodeReadsBackTheSame()
    {
        var node = new DataNode();
        // Each value is a whole percentage, so nothing is lost when it is stored as an integer:
        // 0.33 is written as 33 and read back equal.
        var a = new WearAdjust(0.25f, -0.5f, 0.1f, 1f, -1f, 0.33f);
        a.WriteTo(node);
        Assert.Equal(a, WearAdjust.FromNode(node));
    }

    [Fact]
    public void TheLasersBeamIsThreeQuartersToFullLengthAndDipsToAnEighthInShortMoments()
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        var dips = 0;
        // Steps of 0.003 cover times from 0 to about 60, close enough together to catch short
        // dips.
        for (var i = 0; i < 20000; i++)
        {
            var f = WearLaser.Flicker(i * 0.003f, 17.5f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
            if (f < 0.5f)
            {
                dips++;
            }
            // The flicker may go a little above 1, so it is capped before it sets the length: 0
            // gives 0.75 and 1 or more gives the full length.
            var length = 0.75f + (0.25f * MathF.Min(1, f));
            Assert.InRange(length, 0.75f, 1f);
        }
        Assert.InRange(min, 0f, 0.5f);
        Assert.InRange(max, 0.7f, 1.1f);
        // At least one dip must occur, and dips may fill no more than half of the 20000 samples.
        Assert.InRange(dips, 1, 10000);
        // The two unequal steps move the samples off whole-number grid points, so the noise is
        // also checked between them.
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(Noise.Perlin(i * 0.37f, i * 0.11f), 0f, 1f);
        }
    }
}
