/*
 * Pins where UIPerimeterLight puts its boxes while its lights run round a rectangle. Each test
 * builds a Rig, moves the lights by hand with Advance and reads the boxes back, so the results do
 * not depend on real time. The path starts at the bottom-left corner and goes up the left edge,
 * along the top, down the right edge and back along the bottom. Positions are measured from the
 * middle of the rectangle, so at the default 100 by 50 the left edge is x = -50 and the top edge y
 * = 25.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Tests.Core;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.Ui.SignIn;

public sealed class PerimeterLightTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int boxes, float width = 100, float height = 50)
        {
            Host = new TestHost();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            Rect = ScreenKit.Box("Frame", canvas.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
            Light = Rect.GameObject.AddComponent<UIPerimeterLight>();
            for (var i = 0; i < boxes; i++)
            {
                // The place (999, 999) and size (1, 1) are far from anything on the path, so a
                // test can tell a box the light has placed from one it left alone.
                var box = ScreenKit.Box("Box " + i, Rect, new Vector2(0.5f), new Vector2(999, 999), new Vector2(1, 1));
                Light.boxes.Add(box);
            }
        }

        public TestHost Host { get; }

        public RectTransform Rect { get; }

        public UIPerimeterLight Light { get; }

        public (Vector2 Position, Vector2 Size, bool Shown) Box(int i) =>
            (Light.boxes[i].AnchoredPosition, Light.boxes[i].SizeDelta, Light.boxes[i].GameObject.ActiveSelf);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ALightCentredOnACornerIsDrawnHalfOnEachSide()
    {
        using var rig = new Rig(2);
        // Perimeter 300; the corner between the left and the top edge lies 50 along the path.
        rig.Light.Advance(rig.Light.lapSeconds * 50f / 300f);

        var a = rig.Box(0);
        var b = rig.Box(1);
        Assert.True(a.Shown && b.Shown);
        // The light is 34 long and centred at 50, so it covers 33 to 50 on the left edge and 50 to
        // 67 on the top: y from 8 to 25 (middle 16.5) and x from -50 to -33 (middle -41.5).
        Assert.Equal(new Vector2(-50, 16.5f), a.Position);
        Assert.Equal(new Vector2(4, 17), a.Size);
        Assert.Equal(new Vector2(-41.5f, 25), b.Position);
        Assert.Equal(new Vector2(17, 4), b.Size);
    }

    [Fact]
    public void ALightWhollyOnOneSideHidesItsSecondBox()
    {
        using var rig = new Rig(2);
        // The light covers 113 to 147, within the top edge's stretch of 50 to 150, so one box is
        // enough.
        rig.Light.Advance(rig.Light.lapSeconds * 130f / 300f);

        var a = rig.Box(0);
        Assert.True(a.Shown);
        Assert.False(rig.Box(1).Shown);
        // 130 along the path is 80 along the top edge: the light's centre.
        Assert.Equal(new Vector2(30, 25), a.Position);
        Assert.Equal(new Vector2(34, 4), a.Size);
    }

    [Fact]
    public void SevenBoxesMakeThreeLightsAndLeaveTheLastBoxAlone()
    {
        using var rig = new Rig(7);
        rig.Light.Advance(0.1f);
        // Two boxes make one light, so index 6 has no partner; index 4 is the first box of the
        // third pair and must have moved.
        Assert.Equal(new Vector2(999, 999), rig.Box(6).Position);
        Assert.Equal(new Vector2(1, 1), rig.Box(6).Size);
        Assert.NotEqual(new Vector2(999, 999), rig.Box(4).Position);
    }

    [Fact]
    public void EveryLightIsBackWhereItStartedAfterOneLap()
    {
        using var rig = new Rig(6);
        rig.Light.Advance(0.37f);
        var before = Enumerable.Range(0, 6).Select(rig.Box).ToArray();
        for (var i = 0; i < 26; i++)
        {
            // The 26 steps add up to a whole lap only within float rounding, hence a distance
            // check below and not equality.
            rig.Light.Advance(rig.Light.lapSeconds / 26f);
        }
        var after = Enumerable.Range(0, 6).Select(rig.Box).ToArray();
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(before[i].Shown, after[i].Shown);
            if (before[i].Shown)
            {
                Assert.True(Vector2.Distance(before[i].Position, after[i].Position) < 0.01f, $"box {i}");
            }
        }
    }

    [Fact]
    public void LightsStandAThirdOfThePerimeterApart()
    {
        using var rig = new Rig(6, 100, 100);
        // Perimeter 400: with the phase at 17/400 the lights begin 0, 133.3 and 266.7 along the path and their
        // centres lie 17 further on: up the left edge, along the top and down the right edge.
        rig.Light.Advance(rig.Light.lapSeconds * (17f / 400f));
        Assert.Equal(new Vector2(-50, -50 + 17), rig.Box(0).Position);
        Assert.Equal(new Vector2(-50 + 33.333f + 17, 50), rig.Box(2).Position, new Tolerance(0.01f));
        // The third reaches 0.67 past the bottom-right corner: 33.3 of it on the right edge, the rest on the bottom.
        Assert.Equal(new Vector2(50, 50 - 66.667f - 33.333f / 2), rig.Box(4).Position, new Tolerance(0.01f));
        Assert.True(rig.Box(5).Shown);
        Assert.Equal(new Vector2(34 - 33.333f, 4), rig.Box(5).Size, new Tolerance(0.01f));
    }

    [Fact]
    public void ARectangleThatChangesSizeIsFollowedOnTheNextFrame()
    {
        using var rig = new Rig(2);
        rig.Light.Advance(rig.Light.lapSeconds * 130f / 300f);
        rig.Rect.SizeDelta = new Vector2(200, 50);
        // A step of zero keeps the phase but places the boxes again, which is enough to pick up
        // the new width.
        rig.Light.Advance(0);
        // The same share of a perimeter of 500: the light's centre is 500 × 130 / 300 along, 166.7 along the top edge.
        Assert.Equal(new Vector2(-100 + 500f * 130f / 300f - 50, 25), rig.Box(0).Position, new Tolerance(0.01f));
    }

    private sealed class Tolerance(float within) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= within;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values need equal hashes, so
        /// the hash is a constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
