/*
 * Checks the SwimController of characters placed in and out of boxes of water. Water builds a box
 * whose surface is at height 0, so a character with its feet at minus some depth has that much
 * water over them, and StandAt moves the character and runs three frames for the swim state to
 * follow. Input comes through the MoveInput and DiveHeld delegates, which the tests replace.
 * Results are read from the controller, from the replicated Swim and Dive parameters, from the
 * body's pose, or from the screen edge. A few tests skip the world and call the controller's
 * static functions or constants alone.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.CityEnvironment;
using Game.Effects;
using Xunit;

namespace Game.Tests.Character;

public sealed class SwimControllerTests
{
    /// <summary>A water box whose surface lies at height 0, reaching <paramref name="depth"/> down.</summary>
    private static WaterArea Water(float depth = 4f, float x = 0f, float width = 20f, string name = "water")
    {
        var holder = new GameObject(name);
        // The box is centred on its position, so half the depth below 0 puts its top at 0: a depth
        // of 4 spans 0 to -4.
        holder.Transform.Position = new Vector3(x, -depth * 0.5f, 0);
        holder.AddComponent<BoxCollider>().Size = new Vector3(width, depth, 20f);
        var area = holder.AddComponent<WaterArea>();
        area.PrepareVolume();
        return area;
    }

    /// <summary>
    /// Feet is a height, so it is negative in the water; the frames let the controller notice the
    /// new place.
    /// </summary>
    private static RootCharacter StandAt(CharacterKit kit, RootCharacter person, float feet, float x = 0f)
    {
        person.Transform.Position = new Vector3(x, feet, 0);
        kit.Test.Steps(3);
        return person;
    }

    /// <summary>
    /// The limit lies between 1.30 and 1.40 m of water. At three quarters of the body, that fits a
    /// height between about 1.73 and 1.87 m.
    /// </summary>
    [Theory]
    [InlineData(1.30f, false)]
    [InlineData(1.40f, true)]
    [InlineData(3.00f, true)]
    public void SwimmingStartsOnlyWhenTheWaterOverTheFeetIsDeeperThanThreeQuartersOfTheBody(float depth, bool swims)
    {
        using var kit = new CharacterKit();
        Water();
        var person = StandAt(kit, kit.Person(), -depth);
        Assert.Equal(swims, person.Swim!.IsSwimming);
        Assert.Equal(swims, person.NetworkObject!.GetBool(SwimController.SwimParam, false));
    }

    /// <summary>
    /// Stopping has a lower limit than starting: 1.20 m keeps a swimmer swimming, though 1.30 m is
    /// not enough to begin. The gap keeps the state from flickering at the edge of the water.
    /// </summary>
    [Theory]
    [InlineData(1.20f, true)]
    [InlineData(1.00f, false)]
    public void ASwimmerKeepsSwimmingUntilTheWaterIsShallowerThanSixtyTwoHundredths(float depth, bool keeps)
    {
        using var kit = new CharacterKit();
        Water();
        // Starts well below both limits, since the lower one matters only to someone who already
        // swims.
        var person = StandAt(kit, kit.Person(), -2f);
        Assert.True(person.Swim!.IsSwimming);
        StandAt(kit, person, -depth);
        Assert.Equal(keeps, person.Swim.IsSwimming);
        // The fallback is the opposite of what is expected, so a parameter that was never written
        // fails the check.
        Assert.Equal(keeps, person.NetworkObject!.GetBool(SwimController.SwimParam, !keeps));
    }

    /// <summary>
    /// The left box spans x from -15 to 5 and the right one from -5 to 15. At 0 the character is in
    /// both, at 13 in the right one alone, and at 40 in neither.
    /// </summary>
    [Fact]
    public void LeavingOneOfTwoOverlappingWatersKeepsTheSwimmerSwimming()
    {
        using var kit = new CharacterKit();
        var left = Water(x: -5f, width: 20f, name: "left");
        var right = Water(x: 5f, width: 20f, name: "right");
        var person = StandAt(kit, kit.Person(), -2f);
        Assert.Equal(new[] { left, right }, person.Swim!.Areas);
        StandAt(kit, person, -2f, x: 13f);
        Assert.Equal(new[] { right }, person.Swim.Areas);
        Assert.True(person.Swim.IsSwimming);
        StandAt(kit, person, -2f, x: 40f);
        Assert.Empty(person.Swim.Areas);
        Assert.False(person.Swim.IsSwimming);
    }

    [Fact]
    public void AnAreaEnteredTwiceIsListedOnceAndLeavingAnUnlistedOneDoesNothing()
    {
        using var kit = new CharacterKit();
        var a = Water(name: "a");
        var b = Water(name: "b");
        // A controller made by hand and driven by direct calls, so the order of entering and
        // leaving is exactly the one written here, without any frame.
        var swim = new SwimController(kit.Person());
        swim.EnterWaterArea(a);
        swim.EnterWaterArea(a);
        swim.ExitWaterArea(b);
        Assert.Equal(new[] { a }, swim.Areas);
        Assert.True(swim.InWater);
    }

    /// <summary>
    /// The character belongs to another player. Standing in 2 m of water must not make this side
    /// decide anything: the parameter keeps its default until a value arrives from the owner.
    /// </summary>
    [Fact]
    public void ACopyNeverWritesSwimOrDiveAndShowsWhatItsOwnerReplicates()
    {
        using var kit = new CharacterKit();
        Water();
        var copy = StandAt(kit, kit.Person(CharacterKit.Other), -2f);
        var net = copy.NetworkObject!;
        Assert.False(copy.Swim!.IsSwimming);
        Assert.True(net.GetParam(SwimController.SwimParam, false)!.IsDefault);
        // Plays the part of the owner's message; the controller shows the new values at once, with
        // no frame between.
        CharacterKit.Receive(net, SwimController.SwimParam, Protocol.World.WorldValue.FromBool(true));
        CharacterKit.Receive(net, SwimController.DiveParam, Protocol.World.WorldValue.FromBool(true));
        Assert.True(copy.Swim.IsSwimming);
        Assert.True(copy.Swim.IsDiving);
    }

    /// <summary>
    /// The target speed is 2.2 times the input, so half a stick gives 1.1. Inputs of 0.05 and 0.09
    /// are under a tenth and count as none, so the swimmer only floats.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.09f, 0f)]
    [InlineData(1f, 2.2f)]
    [InlineData(0.5f, 1.1f)]
    public void TheSwimmerApproachesTwoPointTwoMetresASecondTimesTheInputAndFloatsBelowATenthOfInput(float stick, float expected)
    {
        using var kit = new CharacterKit();
        Water();
        var person = StandAt(kit, kit.Person(), -2f);
        var swim = person.Swim!;
        swim.MoveInput = () => new Vector2(0, stick);
        var v = Vector3.Zero;
        // Each result is fed back in as the current velocity, because one call only moves part of
        // the way; 200 calls are enough to settle on the target.
        for (var i = 0; i < 200; i++)
        {
            v = swim.WaterVelocity(v);
        }

        // Only the level part is compared, as floating may leave some vertical speed, which the
        // next line keeps within its limits.
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 2);
        Assert.InRange(v.Y, SwimController.MinVertical, SwimController.MaxVertical);
    }

    [Fact]
    public void DivingWritesDiveAndSurfacingClearsIt()
    {
        using var kit = new CharacterKit();
        Water();
        var person = StandAt(kit, kit.Person(), -2f);
        var held = true;
        // The delegate captures the variable, so changing held later presses or releases the key
        // without setting a new delegate.
        person.Swim!.DiveHeld = () => held;
        kit.Test.Steps(2);
        Assert.True(person.Swim.IsDiving);
        Assert.True(person.NetworkObject!.GetBool(SwimController.DiveParam, false));
        held = false;
        kit.Test.Steps(2);
        Assert.False(person.Swim.IsDiving);
        Assert.False(person.NetworkObject.GetBool(SwimController.DiveParam, true));
    }

    [Fact]
    public void LeavingTheWaterClearsSwimAndDiveTogether()
    {
        using var kit = new CharacterKit();
        Water();
        var person = StandAt(kit, kit.Person(), -2f);
        // The key stays held to the end, so the dive can only end because the water was left.
        person.Swim!.DiveHeld = () => true;
        kit.Test.Steps(2);
        StandAt(kit, person, 1f, x: 40f);
        Assert.False(person.Swim.IsSwimming);
        Assert.False(person.Swim.IsDiving);
        Assert.False(person.NetworkObject!.GetBool(SwimController.DiveParam, true));
    }

    /// <summary>
    /// The first row is cut to its step and the third arrives, as 0.2 is less than 0.5. In the
    /// last, going from 3 to -3 the short way passes pi and measures 2 pi minus 6, about 0.283. The
    /// result is 3.283, not folded back to -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 3.83972f * 0.1f, 0.383972f)]
    [InlineData(0f, 3f, 0.5f, 0.5f)]
    [InlineData(0f, -0.2f, 0.5f, -0.2f)]
    [InlineData(3f, -3f, 10f, 3.2831853f)]
    public void TheBodyTurnsAtMostItsStepTheShortWayRound(float from, float to, float step, float expected) =>
        Assert.Equal(expected, SwimController.StepAngle(from, to, step), 4);

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.35f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.675f, 0.5f)]
    public void TheLensShowsFromThirtyFiveHundredthsOfWetness(float wetness, float strength)
    {
        // Maps wetness from LensShowFrom up to 1 onto a strength from 0 to 1: 0.675 gives 0.325 /
        // 0.65 = 0.5, and 0.2 would be negative without the clamp.
        var shown = Math.Clamp((wetness - SwimController.LensShowFrom) / (1f - SwimController.LensShowFrom), 0f, 1f);
        Assert.Equal(strength, shown, 3);
    }

    /// <summary>
    /// Fifty frames of 0.1 s make 5 s, and at 0.05 a second the lens loses 0.25. It starts out
    /// almost fully wet, though the character has not been in water.
    /// </summary>
    [Fact]
    public void TheLensDriesATwentiethASecondOnLand()
    {
        using var kit = new CharacterKit();
        var person = kit.Person();
        kit.Test.Step();
        var before = person.Swim!.LensWetness;
        for (var i = 0; i < 50; i++)
        {
            kit.Test.Step(0.1);
        }

        Assert.InRange(before, 0.95f, 1f);
        Assert.Equal(before - 0.25f, person.Swim.LensWetness, 2);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(0.6f, false)]
    public void DeepWaterBelowAFallingCharacterIsFoundAndShallowWaterIsNot(float depth, bool below)
    {
        using var kit = new CharacterKit();
        Water(depth);
        // The floor is 1 m thick and its centre lies half a metre under the water box, so its top
        // is exactly the bottom of the water.
        var floor = new GameObject("floor") { Transform = { Position = new Vector3(0, -depth - 0.5f, 0) } };
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var person = StandAt(kit, kit.Person(), 6f);
        Assert.Equal(below, person.Swim!.WaterBelow());
    }

    /// <summary>
    /// The first row climbs. The second differs only in a step half a metre higher, beyond reach,
    /// and the third only in having no input, so each shows one condition missing.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 1f, true)]
    [InlineData(-0.4f, 1f, false)]
    [InlineData(-0.9f, 0f, false)]
    public void ASwimmerMovingIntoAStepWithinReachWhereTheWaterIsShallowPullsItselfOutOntoIt(float stepTop, float stick, bool climbs)
    {
        using var kit = new CharacterKit();
        Water();
        // The box reaches from the bottom of the water at -4 up to stepTop: for -0.9 it is 3.1
        // high and centred at -2.45. Along z it spans 1.5 to 4.5, so 1.5 is the edge the checks
        // below use.
        var step = new GameObject("step") { Transform = { Position = new Vector3(0, (stepTop - 4f) * 0.5f, 3f) } };
        step.AddComponent<BoxCollider>().Size = new Vector3(6f, stepTop + 4f, 3f);
        var person = CharacterKit.BodiedPerson(CharacterKit.Me, 41, new Vector3(0, -2f, 0));
        kit.Test.Steps(3);
        var swim = person.Swim!;
        Assert.True(swim.IsSwimming);
        swim.MoveInput = () => new Vector2(0, stick);
        kit.Test.Steps(150);

        // ClimbsOut counts the climbs, so 1 also rules out that the character fell back and
        // climbed again.
        Assert.Equal(climbs ? 1 : 0, swim.ClimbsOut);
        Assert.Equal(!climbs, swim.IsSwimming);
        if (climbs)
        {
            // Set on the step, past its edge, with gravity back on.
            Assert.Equal(stepTop, person.Transform.Position.Y, 1);
            Assert.True(person.Transform.Position.Z > 1.5f, $"on the step: {person.Transform.Position}");
            Assert.True(person.RigidBody!.UseGravity);
        }
        else
        {
            Assert.True(person.Transform.Position.Z < 1.5f, $"still in the water: {person.Transform.Position}");
        }
    }

    /// <summary>
    /// The wet lens on the screen edge: full while diving, half once it has dried to 0.675, and nothing once it is
    /// below 0.35 (the edge then goes idle), for a lens never under water, or for a character not the local player's.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, 1f)]
    [InlineData(true, 1f, 6.5f, 0.5f)]
    [InlineData(true, 1f, 16f, -1f)]
    [InlineData(true, 0f, 1f, -1f)]
    [InlineData(false, 1f, 0f, -1f)]
    public void TheWetLensGivesTheScreenEdgeItsStrength(bool local, float diveSeconds, float landSeconds, float expected)
    {
        using var kit = new CharacterKit();
        Water();
        var person = StandAt(kit, kit.Person(), -2f);
        // The screen belongs to the local character; with none set, even a wet lens must not show.
        kit.World.LocalCharacter = local ? person : null;
        var swim = person.Swim!;
        Assert.True(swim.IsSwimming);
        // A row without dive time never holds the key, so its lens stays out of the water although
        // the character swims.
        swim.DiveHeld = () => diveSeconds > 0f;
        for (var t = 0f; t < diveSeconds; t += 0.1f)
        {
            kit.Test.Step(0.1);
        }

        Assert.Equal(diveSeconds > 0f, swim.IsDiving);
        swim.DiveHeld = () => false;
        // The water ends at x = 10, so this is dry land.
        person.Transform.Position = new Vector3(40f, 0f, 0f);
        var dried = 0f;
        // Runs at least one frame, since even with no land time the controller needs one to notice
        // the water is gone. The 0.05 taken off absorbs the rounding of the summed tenths. After
        // 6.5 s wetness is 1 - 6.5 * 0.05 = 0.675, strength 0.5; after 16 s it is 0.2 and nothing
        // shows.
        do
        {
            kit.Test.Step(0.1);
            dried += 0.1f;
        }
        while (dried < landSeconds - 0.05f);

        Assert.False(swim.IsSwimming);

        var lens = ScreenEdge.Instance?.Entries.FirstOrDefault(e => ReferenceEquals(e.style, ScreenEdgeStyle.WetLens));
        // A negative expectation means no wet lens, which may be a missing entry or one at
        // strength 0.
        if (expected < 0f)
        {
            Assert.True(lens is null || lens.intensity <= 0f, $"no wet lens: {lens?.intensity}");
            Assert.False(ScreenEdge.Instance?.Enabled ?? false, "the edge is idle");
        }
        else
        {
            Assert.NotNull(lens);
            Assert.Equal(expected, lens.intensity, 1);
            Assert.True(ScreenEdge.Instance!.Opacity > 0f, "the edge shows");
        }
    }

    /// <summary>The lean the swimming body is eased toward, degrees, positive head down.</summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(2.2f, 0f, false, 18f)]
    [InlineData(2.2f, -2f, false, 18f)]
    [InlineData(0f, 0f, true, 20f)]
    [InlineData(2.2f, 0f, true, 18f)]
    [InlineData(0f, -4f, true, 45f)]
    [InlineData(1.1f, -1.1f, true, 46.68f)]
    [InlineData(0f, 1.5f, true, -17.5f)]
    public void TheSwimmingBodyLeansWithItsSpeedAndADiverFollowsItsWayDownOrUp(float horizontal, float vertical, bool diving, float degrees) =>
        Assert.Equal(degrees, SwimController.PostureAngle(horizontal, vertical, diving), 1);

    /// <summary>
    /// The dive must tilt the body itself, not just move it down, and the tilt must be gone once
    /// the character is on land.
    /// </summary>
    [Fact]
    public void ADiverGoesDownHeadFirstAndStandsLevelAgainOnceOutOfTheWater()
    {
        using var kit = new CharacterKit();
        Water();
        var person = CharacterKit.BodiedPerson(CharacterKit.Me, 43, new Vector3(0, -2f, 0));
        person.CharacterData = kit.Record;
        kit.Test.Steps(3);
        var swim = person.Swim!;
        Assert.True(swim.IsSwimming);
        var body = person.Body!;
        swim.DiveHeld = () => true;
        // Half a second in short frames, time for both the descent and the lean to build up.
        for (var i = 0; i < 10; i++)
        {
            kit.Test.Step(0.05);
        }

        Assert.True(swim.IsDiving);
        Assert.True(swim.VerticalSpeed < -0.5f, $"going down: {swim.VerticalSpeed} m/s");
        var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        // The forward axis dropping below -0.5 means the body points more than 30 degrees
        // downward.
        Assert.True(forward.Y < -0.5f, $"head first: the body faces {forward} at a lean of {swim.Pitch}");

        swim.DiveHeld = () => false;
        // The rigid body and the transform are moved together, so physics and scene agree that the
        // character is on land.
        person.RigidBody!.Position = new Vector3(40f, 0f, 0f);
        person.Transform.Position = new Vector3(40f, 0f, 0f);
        kit.Test.Steps(2);
        Assert.False(swim.IsSwimming);
        // The up axis is within about 2.6 degrees of vertical, and Pitch below is exactly 0: the
        // lean is cleared on leaving the water, not slowly eased away.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Transform.Rotation).Y > 0.999f, "standing level");
        Assert.Equal(0f, swim.Pitch);
    }

    [Fact]
    public void ADiverHeldDownStaysAtTheDivesDepthInDeepWater()
    {
        using var kit = new CharacterKit();
        // With the bottom at -20, it is the dive's own depth and not the floor that stops the
        // descent.
        Water(depth: 20f);
        var person = CharacterKit.BodiedPerson(CharacterKit.Me, 44, new Vector3(0, -2f, 0));
        kit.Test.Steps(3);
        var swim = person.Swim!;
        swim.DiveHeld = () => true;
        var lowest = 0f;
        for (var i = 0; i < 120; i++)
        {
            kit.Test.Step(0.05);
            // Keeps the deepest point of the whole dive, because the final position alone would
            // hide an overshoot on the way.
            lowest = MathF.Min(lowest, person.Transform.Position.Y);
        }

        Assert.True(swim.IsDiving);
        // The feet settle ReferenceHeight plus DiveDepth under the surface, and since the surface
        // is at 0 the height is that sum negated.
        var depth = -(swim.ReferenceHeight + SwimController.DiveDepth);
        // Passing the depth by up to half a metre is allowed; after the six seconds the position
        // has to match it to one decimal.
        Assert.True(lowest > depth - 0.5f, $"went down to {lowest}, the dive's depth is {depth}");
        Assert.Equal(depth, person.Transform.Position.Y, 1);
    }
}
