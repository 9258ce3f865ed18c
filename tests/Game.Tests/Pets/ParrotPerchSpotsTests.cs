/*
 * Checks the search for a resting place, and the later check that the place still holds, against
 * real box colliders. Each test builds a small scene, steps the physics once so the search sees
 * the boxes as placed, then asks for a spot near an owner standing at the origin. A spot that was
 * found goes on to the usability check, with its top still there or destroyed.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Pets;
using Game.Tests.Character;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Pets;

/// <summary>Where a parrot may rest: a level, still top near its owner, a little above the ground, never on a person.</summary>
public sealed class ParrotPerchSpotsTests
{
    private static GameObject Block(Vector3 center, Vector3 size, float tilt = 0)
    {
        var block = new GameObject("block");
        block.Transform.Position = center;
        block.Transform.Rotation = MathX.Euler(tilt, 0, 0);
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, so its top lies at y = 0, level with the owner's
    /// feet.
    /// </summary>
    private static void Ground() => Block(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0.3f, 0f, false)]
    [InlineData(3.6f, 0f, false)]
    [InlineData(1f, 45f, false)]
    public void ALevelTopHalfAMetreToThreeAboveTheFeetIsASpot(float height, float tilt, bool found)
    {
        using var kit = new CharacterKit();
        Ground();
        // A wall top 2.5 m ahead of the owner, on the bird's side.
        Block(new Vector3(0, height / 2, 2.5f), new Vector3(3, height, 0.4f), tilt);
        kit.Test.Step(0.02);
        Assert.Equal(found, ParrotPerchSpots.FindPerchSpot(Vector3.Zero, new Vector3(0, 1.5f, 0.2f), out var spot, out var facing));
        if (found)
        {
            Assert.Equal(height, spot.Y, 2);
            Assert.True(Vector3.Distance(new Vector3(0, height, 2.5f), spot) < 0.3f);
            // It sits facing its owner.
            Assert.True(Vector3.Dot(facing, -Vector3.UnitZ) > 0.99f);
            Assert.True(ParrotPerchSpots.IsSpotUsable(spot));
        }
    }

    [Fact]
    public void APersonIsNoSpotAndAGoneTopNoLongerHoldsTheBird()
    {
        using var kit = new CharacterKit();
        Ground();
        // The body's top is level and 1.8 m up, a height that would suit a wall, so only being
        // part of a person can rule it out.
        var person = kit.Person(new NetPlayer { PlayerId = 3, AccountId = "third" }, new Vector3(0, 0, 2.5f));
        var body = new GameObject("Body");
        body.Transform.SetParent(person.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        kit.Test.Step(0.02);
        Assert.False(ParrotPerchSpots.FindPerchSpot(Vector3.Zero, new Vector3(0, 1.5f, 0.2f), out _, out _));
        // The top is at 0.6 + 1.2 / 2 = 1.2 m. The person still stands there, so the spot must
        // come from the wall at x = 4.5.
        var wall = Block(new Vector3(4.5f, 0.6f, 0), new Vector3(0.4f, 1.2f, 3));
        kit.Test.Step(0.02);
        Assert.True(ParrotPerchSpots.FindPerchSpot(Vector3.Zero, new Vector3(0, 1.5f, 0.2f), out var spot, out _));
        Assert.Equal(4.5f, spot.X, 1);
        GameObject.DestroyImmediate(wall);
        kit.Test.Step(0.02);
        Assert.False(ParrotPerchSpots.IsSpotUsable(spot));
    }
}
