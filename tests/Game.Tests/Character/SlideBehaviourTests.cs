/*
 * Tests the slide module at two levels. Most tests feed it made-up ground normals, positions and
 * times, so slope arithmetic and end conditions are checked without real ground; the ramp tests
 * build a tilted box and let the ground probe find it. A slide lives in its module: BeginSlide
 * starts it, the test then sets SlideVelocity, and repeated SlideStep calls advance it until it
 * ends. The position passed to SlideStep matters, because the module judges from it whether the
 * body is really moving.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class SlideBehaviourTests
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>The ground normal of a slope falling toward +x at <paramref name="degrees"/>, and its downhill direction.</summary>
    private static (Vector3 Normal, Vector3 Downhill) Slope(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        // The two vectors are perpendicular unit vectors. At 0 degrees they are straight up and
        // +x; as the angle grows the normal leans toward +x and the downhill direction dips.
        return (new Vector3(MathF.Sin(a), MathF.Cos(a), 0), new Vector3(MathF.Cos(a), -MathF.Sin(a), 0));
    }

    private static SlideBehaviour Module(RootCharacter root) => (SlideBehaviour)root.Modules[SlideBehaviour.Index];

    /// <summary>An owned person with a rigid body and a capsule, the body there before the root wakes.</summary>
    private static RootCharacter BodiedPerson(Vector3 at, uint id = 700) => CharacterKit.BodiedPerson(CharacterKit.Me, id, at);

    /// <summary>A wide ramp tilted by <paramref name="degrees"/> whose top face passes through the origin.</summary>
    private static void Ramp(float degrees)
    {
        var ramp = new GameObject("ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // The box is 1 high, so its centre is moved half a unit down along its own tilted axis to
        // bring the top face through the origin. Turning by a positive angle about Z makes this
        // ramp rise toward +x, the opposite of what Slope describes.
        ramp.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), ramp.Transform.Rotation);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    /// <summary>
    /// At 10 degrees gravity pulls 9.81 × sin 10 = 1.70 along the slope and the gain is 0.54, so
    /// friction takes about 1.16. At 6.5 degrees the pull of 1.11 falls just short of it. At 5
    /// degrees the pull is still 0.86 but the loss is 5.15, so shallow ground brakes far harder
    /// than friction alone.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.54f)]
    [InlineData(6.5f, -0.06f)]
    [InlineData(5f, -5.15f)]
    public void TheSlideGainsOrLosesSpeedAsTheSlopeAndTheFrictionSay(float degrees, float perSecond)
    {
        var (normal, downhill) = Slope(degrees);
        var next = SlideBehaviour.SpeedStep(10f, downhill, normal, Gravity, 1f, out _, out _);
        Assert.Equal(perSecond, next - 10f, 2);
    }

    /// <summary>
    /// The limit is inclusive: exactly 12 degrees starts a slide, 11.9 does not.
    /// </summary>
    [Theory]
    [InlineData(11.9f, false)]
    [InlineData(12f, true)]
    [InlineData(30f, true)]
    [InlineData(0f, false)]
    public void ASlideStartsFromTwelveDegrees(float degrees, bool starts) =>
        Assert.Equal(starts, SlideBehaviour.SteepEnough(Slope(degrees).Normal));

    /// <summary>
    /// The cap is tested by crossing it from just below, by one step starting on it, and by a long
    /// run from 2. On a 45 degree slope a single 0.02 second step adds about 0.12, so 13.9 would
    /// pass 14 at once without the cap.
    /// </summary>
    [Theory]
    [InlineData(13.9f, 1f)]
    [InlineData(14f, 0.02f)]
    [InlineData(2f, 30f)]
    public void TheSpeedNeverExceedsFourteen(float speed, float seconds)
    {
        var (normal, downhill) = Slope(45f);
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            speed = SlideBehaviour.SpeedStep(speed, downhill, normal, Gravity, 0.02f, out _, out _);
        }

        Assert.Equal(14f, speed, 4);
    }

    /// <summary>
    /// With 0.02 second steps, 25 steps are 0.5 seconds and 35 are 0.7, on either side of the 0.6
    /// second stall limit.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(35, false)]
    public void ASlideStalledAgainstAWallForOverSixTenthsOfASecondEnds(int steps, bool stillSliding)
    {
        using var kit = new CharacterKit();
        var slide = Module(kit.Person());
        var (normal, downhill) = Slope(20f);
        slide.BeginSlide();
        slide.SlideVelocity = downhill * 4f;
        for (var i = 0; i < steps && slide.Sliding; i++)
        {
            // The body never moves: a wall holds it.
            slide.SlideStep(0.02f, Gravity, Vector3.Zero, grounded: true, normal);
        }

        Assert.Equal(stillSliding, slide.Sliding);
        if (stillSliding)
        {
            Assert.True(slide.StallSeconds > 0.4f);
            // The speed along the slope has dropped to zero although gravity pulls downhill,
            // because the passed position never changes.
            Assert.Equal(0f, Vector3.Dot(slide.SlideVelocity, downhill), 3);
        }
        else
        {
            // A slide ended by a stall also blocks a restart.
            Assert.True(slide.RestartBlocked);
        }
    }

    /// <summary>
    /// 24 steps are 0.48 seconds and 27 are 0.54, on either side of the half second allowed without
    /// ground.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(27, false)]
    public void HalfASecondWithoutGroundEndsTheSlide(int steps, bool stillSliding)
    {
        using var kit = new CharacterKit();
        var slide = Module(kit.Person());
        slide.BeginSlide();
        slide.SlideVelocity = new Vector3(5, 0, 0);
        var at = Vector3.Zero;
        for (var i = 0; i < steps && slide.Sliding; i++)
        {
            slide.SlideStep(0.02f, Gravity, at, grounded: false, Vector3.Zero);
            // The position follows the applied velocity, so the slide cannot end as a stall and
            // only the missing ground is tested.
            at += slide.AppliedVelocity * 0.02f;
        }

        Assert.Equal(stillSliding, slide.Sliding);
        if (stillSliding)
        {
            // In the air gravity adds up in full: after 24 steps the fall speed is 9.81 × 0.02 ×
            // 24 = 4.71.
            Assert.Equal(-9.81f * 0.02f * steps, slide.SlideVelocity.Y, 2);
        }
    }

    [Fact]
    public void ASlowSlideOnNearFlatGroundEndsAndADownhillOneGoesOnPressedIntoTheSlope()
    {
        using var kit = new CharacterKit();
        var slide = Module(kit.Person());
        var (flat, flatDown) = Slope(3f);
        slide.BeginSlide();
        slide.SlideVelocity = flatDown * 1f;
        // SlideStep returns whether the slide goes on. The starting speed is 1 in both halves of
        // the test, so the slope alone decides the result.
        Assert.False(slide.SlideStep(0.02f, Gravity, Vector3.Zero, grounded: true, flat));
        Assert.False(slide.Sliding);

        var (steep, steepDown) = Slope(20f);
        slide.BeginSlide();
        slide.SlideVelocity = steepDown * 1f;
        Assert.True(slide.SlideStep(0.02f, Gravity, Vector3.Zero, grounded: true, steep));
        // AppliedVelocity carries an extra push against the ground normal, which keeps the body on
        // the slope. Its part along the normal is therefore exactly minus GroundPush.
        Assert.Equal(-SlideBehaviour.GroundPush, Vector3.Dot(slide.AppliedVelocity, steep), 3);
    }

    [Fact]
    public void TheSlideHandsTheBodyAZeroVelocityOnlyWhileItRuns()
    {
        using var kit = new CharacterKit();
        var slide = Module(kit.Person());
        // Without a slide the velocity passes through unchanged, so other movement is not
        // disturbed.
        Assert.Equal(new Vector3(1, 2, 3), slide.OnVelocity(new Vector3(1, 2, 3)));
        slide.BeginSlide();
        Assert.Equal(Vector3.Zero, slide.OnVelocity(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void ACopyShowsTheSlideFromTheOwnersEventsButNeverMovesItsBody()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step();
        var slide = Module(copy);
        slide.OnBehaviourInt(CharacterKit.Other, SlideBehaviour.BeginCode, 0);
        Assert.True(slide.Sliding && slide.Enabled);
        // Frames pass without any event from the owner, and the copy must not end the slide by
        // itself.
        kit.Test.Steps(3);
        Assert.True(slide.Sliding);
        // A code that is neither begin nor end leaves the slide as it was.
        slide.OnBehaviourInt(CharacterKit.Other, 9, 0);
        Assert.True(slide.Sliding);
        slide.OnBehaviourInt(CharacterKit.Other, SlideBehaviour.EndCode, 0);
        Assert.False(slide.Sliding || slide.Enabled);
    }

    [Theory]
    [InlineData(11.9f, false)]
    [InlineData(12.1f, true)]
    [InlineData(25f, true)]
    public void TheGroundProbeOnARampDecidesWhetherASlideMayStart(float degrees, bool allowed)
    {
        using var kit = new CharacterKit();
        Ramp(degrees);
        var root = BodiedPerson(new Vector3(0, 0.02f, 0));
        // One step runs before the probe is asked, with the person starting 0.02 above the ramp's
        // surface.
        kit.Test.Step();
        Assert.Equal(allowed, SlideBehaviour.CanSlide(root));
    }

    [Fact]
    public void AStartFromStandingGoesTwoAndAHalfMetresASecondAlongTheFacingOnTheSlope()
    {
        using var kit = new CharacterKit();
        Ramp(20f);
        var root = BodiedPerson(new Vector3(0, 0.02f, 0));
        kit.Test.Step();
        // Clears any speed gathered during the step, so the slide begins from standing and its
        // start speed is the fixed 2.5.
        root.RigidBody!.Velocity = Vector3.Zero;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(SlideBehaviour.TryStartSlide(root));
        Assert.True(SlideBehaviour.IsSliding(root));
        Assert.Equal(0f, root.RigidBody.Drag);
        Assert.True(SlideBehaviour.SlideDirection(root, out var direction));
        // The reported direction is level: one lying along the 20 degree slope would have an X of
        // about 0.94 and fail here.
        Assert.Equal(1f, direction.X, 2);
        Assert.Equal(2.5f, Module(root).SlideVelocity.Length(), 3);
        Assert.True(SlideBehaviour.StopSlide(root));
        Assert.False(SlideBehaviour.IsSliding(root));
        // Stopping must leave gravity on, or the character would float after the slide.
        Assert.True(root.RigidBody.UseGravity);
    }

    [Fact]
    public void WithTheCameraFlippedSteeringRightTurnsTheSlideTheOtherWay()
    {
        using var kit = new CharacterKit();
        var root = kit.Person();
        kit.Test.Step();
        var cam = new GameObject("camTarget");
        var body = root.Body!;
        body.CamTarget = cam.Transform;
        var slide = Module(root);
        // Replaces the input source with a constant push to the right, so the two readings differ
        // by the camera flip alone.
        slide.MoveInput = () => new Vector2(1, 0);
        var right = slide.SteerInput();
        root.cameraFlip = true;
        // No frame runs in between, so SteerInput has to read the flip at the time of the call.
        var flipped = slide.SteerInput();
        Assert.Equal(1f, right.Length(), 3);
        Assert.Equal(-right, flipped);
    }
}
