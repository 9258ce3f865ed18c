/*
 * Tests the body's movement rules at two levels. The static helpers of BaseCharacter (PitchStep,
 * InputMagnitude, GroundGap) are fed plain numbers, with the pitch state passed by reference from
 * call to call. The rest runs on a person from BodyKit: a copy gets its values through
 * CharacterKit.Receive and reacts in OnAfterAnimation, while an owner is advanced by calling
 * OwnerTick or OwnerLook with a chosen frame time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Data;

namespace Game.Tests.Character.Body;

/// <summary>The body's tick: copies' turn steps, the look pitch, walking speeds, the ground probe and the owner's clip timer.</summary>
public sealed class BodyLocomotionTests
{
    /// <summary>
    /// The match is narrow: 0.31 or an input of -0.99 is ordinary movement and plays at speed 1.
    /// Aiming changes the rate of a turn step only, so the last row stays at 1 although the body
    /// aims.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f, false, true, 0.55f)]
    [InlineData(0.3f, 1f, true, true, 0.9f)]
    [InlineData(0.3f, -0.99f, false, false, 1f)]
    [InlineData(0.31f, -1f, false, false, 1f)]
    [InlineData(0.5f, 1f, true, false, 1f)]
    public void ACopyPlaysATurnStepOnlyForSpeedPointThreeWithAFullSidewaysInput(float speed, float x, bool aiming, bool step, float rate)
    {
        using var kit = new CharacterKit();
        var (root, body) = BodyKit.Person(kit, CharacterKit.Other);
        body.aiming = aiming;
        CharacterKit.Receive(root.NetworkObject!, RootCharacter.SpeedParam, Protocol.World.WorldValue.FromFloat(speed));
        CharacterKit.Receive(root.NetworkObject!, RootCharacter.XInputParam, Protocol.World.WorldValue.FromFloat(x));
        body.OnAfterAnimation();
        Assert.Equal(step, body.TurnInPlaceActive);
        Assert.Equal(rate, body.Animator!.Speed, 4);
        Assert.Equal(speed, body.speed, 4);
    }

    [Fact]
    public void ACopyHasNoDirectorOnceItStartedAndTheOwnerKeepsIts()
    {
        using var kit = new CharacterKit();
        var (_, copy) = BodyKit.Person(kit, CharacterKit.Other);
        var (_, own) = BodyKit.Person(kit);
        kit.Test.Step();
        Assert.True(copy.DirectorRemoved);
        Assert.Null(copy.Director);
        Assert.NotNull(own.Director);
        // A copy has no director to pass these requests to, so both calls must return quietly; an
        // exception here would fail the test.
        copy.SetMining(true);
        copy.StartMotion(new MotionData { animationName = "wave", duration = 1f });
    }

    /// <summary>
    /// Positive pitch looks down, and at 1/60 s one unit of input moves it half a degree the other
    /// way: 20 - 10 × 0.5 = 15. The limits apply to the result: 70 + 15 = 85 becomes 80, and -45 -
    /// 10 = -55 becomes -50.
    /// </summary>
    [Theory]
    [InlineData(0f, -400f, 80f)]
    [InlineData(0f, 400f, -50f)]
    [InlineData(70f, -30f, 80f)]
    [InlineData(-45f, 20f, -50f)]
    [InlineData(20f, 10f, 15f)]
    public void PitchInputStaysWithinFiftyUpAndEightyDown(float pitch, float vertical, float expected)
    {
        var armed = false;
        var velocity = 0f;
        Assert.Equal(expected, BaseCharacter.PitchStep(pitch, vertical, MathF.Abs(vertical), ref armed, ref velocity, 1 / 60f), 3);
    }

    [Fact]
    public void AnArmedPitchReturnEasesDownToTenAndAHalfThenDisarmsAndHolds()
    {
        var armed = true;
        var velocity = 0f;
        var pitch = 30f;
        var frames = 0;
        // The cap of 600 frames, 10 s, turns a return that never disarms into a failed assertion
        // instead of an endless loop.
        while (armed && frames++ < 600)
        {
            var before = pitch;
            pitch = BaseCharacter.PitchStep(pitch, 0f, 0f, ref armed, ref velocity, 1 / 60f);
            Assert.True(pitch <= before);
        }

        Assert.False(armed);
        Assert.InRange(pitch, 10f, 10.5f);
        var held = pitch;
        Assert.Equal(held, BaseCharacter.PitchStep(pitch, 0f, 0f, ref armed, ref velocity, 1 / 60f));

        armed = true;
        // At 10.5 the return is already finished: the call disarms it and hands the pitch back
        // unchanged.
        Assert.Equal(10.5f, BaseCharacter.PitchStep(10.5f, 0f, 0f, ref armed, ref velocity, 1 / 60f));
        Assert.False(armed);

        armed = true;
        // Even a small input from the player cancels the return, so the easing does not work
        // against the hand.
        BaseCharacter.PitchStep(30f, 0.2f, 0.2f, ref armed, ref velocity, 1 / 60f);
        Assert.False(armed);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 0.7f)]
    [InlineData(-1f, 0f, 0.7f)]
    [InlineData(0f, -1f, 0.5f)]
    public void SidewaysAndBackwardWalkSlowerThanForward(float x, float y, float magnitude)
    {
        Assert.Equal(magnitude, BaseCharacter.InputMagnitude(new Vector2(x, y)), 4);
        // The strafe state's top speed: 5, 3.5 and 2.5 m/s; 6.5 m/s forward while energized.
        Assert.Equal(magnitude * 5f, BaseCharacter.InputMagnitude(new Vector2(x, y)) * BaseCharacter.StrafeTopSpeed, 4);
        // The energized factor multiplies the direction's share too: 6.5 × 0.7 = 4.55 m/s sideways
        // and 6.5 × 0.5 = 3.25 m/s backward.
        Assert.Equal(magnitude * 6.5f, BaseCharacter.InputMagnitude(new Vector2(x, y)) * BaseCharacter.StrafeTopSpeed * 1.3f, 3);
    }

    [Fact]
    public void TheGroundProbeSkipsItsOwnBodyReportsZeroInsideGeometryAndNinetyNinePointSevenOverNothing()
    {
        using var kit = new CharacterKit();
        var ownObject = new GameObject("own");
        var own = ownObject.AddComponent<Rigidbody>();
        var ownCollider = ownObject.AddComponent<SphereCollider>();
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        // The gap is the hit distance less 0.3, and with no hits the distance counts as 100, hence
        // 99.7.
        Assert.Equal(99.7f, BaseCharacter.GroundGap([], own), 3);
        // The hit at 0.1 belongs to the body's own rigidbody and is passed over; the nearest
        // remaining one gives 1.5 - 0.3 = 1.2.
        Assert.Equal(1.2f, BaseCharacter.GroundGap([Hit(ownCollider, 0.1f), Hit(floor, 1.5f), Hit(floor, 3f)], own), 3);
        // A zero distance means that the probe began inside geometry, and it decides the result
        // even when listed after a farther hit. The next case, 0.2 - 0.3, is held at 0 instead of
        // going negative.
        Assert.Equal(0f, BaseCharacter.GroundGap([Hit(floor, 2f), Hit(floor, 0f)], own));
        Assert.Equal(0f, BaseCharacter.GroundGap([Hit(floor, 0.2f)], own));
    }

    [Theory]
    [InlineData("DirToCamOn", true, true, 0.5f)]
    [InlineData("crouchon", false, true, 0.5f)]
    [InlineData("CrouchOff", false, false, 0.5f)]
    [InlineData("FootIKOff", false, true, 0f)]
    [InlineData(" FootIKOn", false, true, 0.5f)]
    public void ActionWordsAreExactAndCaseSensitive(string word, bool facesCamera, bool crouch, float foot)
    {
        using var kit = new CharacterKit();
        var (_, body) = BodyKit.Person(kit);
        // The recorder starts at a foot weight of 0.5, which neither foot word sets, so 0.5
        // afterwards shows that the word was not recognised.
        var puppeteer = body.GameObject.AddComponent<RecordingPuppeteer>();
        body.Puppeteer = puppeteer;
        body.RunCharacterActions(word);
        Assert.Equal(facesCamera, body.FacesCamera);
        Assert.Equal(crouch, body.crouchEnabled);
        Assert.Equal(foot, puppeteer.FootIKWeight);
    }

    [Fact]
    public void AClipOfNoLengthHasNoProgressAndEndsOnTheFirstTick()
    {
        using var kit = new CharacterKit();
        var (_, body) = BodyKit.Person(kit);
        // Progress is a share of the duration, so a length of 0 needs its own answer: 0 instead of
        // a division by zero.
        body.StartMotion(new MotionData { animationName = "wave", duration = 0f });
        Assert.True(body.HasMotion());
        Assert.Equal(0f, body.MotionProgress());
        body.OwnerTick(0.02f);
        Assert.False(body.HasMotion());

        body.StartMotion(new MotionData { animationName = "wave", duration = 1f });
        body.OwnerTick(0.5f);
        Assert.Equal(0.5f, body.MotionProgress(), 3);
        // The elapsed time is now 0.5 + 0.6 = 1.1 s, past the 1 s duration, so the motion is
        // cleared.
        body.OwnerTick(0.6f);
        Assert.False(body.HasMotion());
    }

    [Fact]
    public void LookAtPointNearerThanAMetreDoesNothingAndFartherSteersTheYaw()
    {
        using var kit = new CharacterKit();
        var (_, body) = BodyKit.Person(kit);
        var pivot = body.CamTarget!;
        var before = body.LookRotation;
        // This offset is about 0.85 m long, under the one-metre limit, so 30 frames of looking
        // must leave the rotation exactly as it was.
        body.LookAtPoint(pivot.Position + new Vector3(0.6f, 0f, 0.6f));
        for (var i = 0; i < 30; i++)
        {
            body.OwnerLook(1 / 30f);
        }

        Assert.Equal(before, body.LookRotation);

        // A target along +X lies at yaw 90, and its 3 m of height must not alter that. 200 frames,
        // nearly 7 s, let the eased yaw settle to the nearest degree.
        body.LookAtPoint(pivot.Position + new Vector3(5f, 3f, 0f));
        for (var i = 0; i < 200; i++)
        {
            body.OwnerLook(1 / 30f);
        }

        Assert.Equal(90f, MathX.ToEuler(body.LookRotation).Y, 0);
    }

    [Fact]
    public void FullSidewaysInputTurnsTheBodyAtMostAboutSixDegreesOffTheLook()
    {
        using var kit = new CharacterKit();
        // The input manager is created first because the loop writes to its static leftStick.
        var input = new GameObject("Input").AddComponent<Game.Core.InputSystemManager>();
        var (root, body) = BodyKit.Person(kit);
        for (var i = 0; i < 200; i++)
        {
            Game.Core.InputSystemManager.leftStick!.value_2d = new Vector2(1f, 0f);
            body.OwnerTick(1 / 30f);
        }

        Assert.Equal(new Vector2(1f, 0f), body.MoveInput);

        var off = BaseCharacter.SignedAngle(body.CamTarget!.Forward, body.Transform.Forward);
        // The absolute value is compared because the rule concerns the size of the turn, not its
        // side. The look itself must stay put, and the owner must publish the turned rotation for
        // its copies.
        Assert.InRange(MathF.Abs(off), 4f, 5.8f);
        Assert.Equal(Quaternion.Identity, body.CamTarget.Rotation);
        Assert.Equal(body.Transform.Rotation, root.NetworkObject!.GetRotation(RootCharacter.CharacterRotationParam));
    }

    private static RaycastHit Hit(Collider collider, float distance) =>
        new() { Distance = distance, Collider = collider };
}
