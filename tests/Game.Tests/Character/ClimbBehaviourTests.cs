/*
 * Exercises the climb module of a character: packing a climb into integers, probing for something
 * to climb, and playing the traversal on both the owner and a remote copy. The owner path goes
 * through TryClimb, which probes and queues the network events, while a copy is fed those events
 * by hand through OnBehaviourVector, start event before traverse event. From there both are driven
 * by calling Advance in steps of 0.05 s until IsInControl turns false. Scene tests build a
 * CharacterKit first and step it once before touching the module, so colliders and characters are
 * in place.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Animation;
using Game.Character.Modules;
using Xunit;

namespace Game.Tests.Character;

public sealed class ClimbBehaviourTests
{
    /// <summary>
    /// The module is looked up by its fixed slot in the character's module list, so the cast throws
    /// if ClimbBehaviour.Index and the order of that list ever disagree.
    /// </summary>
    private static ClimbBehaviour Module(RootCharacter root) => (ClimbBehaviour)root.Modules[ClimbBehaviour.Index];

    /// <summary>
    /// The center is the middle of the box, so a wall standing on the ground needs a center at half
    /// its height.
    /// </summary>
    private static void Box(Vector3 center, Vector3 size, string name = "wall") =>
        new GameObject(name) { Transform = { Position = center } }.AddComponent<BoxCollider>().Size = size;

    /// <summary>
    /// The packed value is the height in centimetres times 2000 plus the duration in milliseconds:
    /// 0.9 m and 1.2 s give 90 * 2000 + 1200 = 181200. Height is held to 0 to 9.99 m and duration
    /// to 0.3 to 1.5 s, so 0.1 s packs as 300 and 4 s as 1500. The duration therefore stays below
    /// 2000 and cannot spill into the height.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.2f, 181200)]
    [InlineData(0.9f, 0.1f, 180300)]
    [InlineData(0.9f, 4f, 181500)]
    [InlineData(-1f, 1f, 1000)]
    [InlineData(25f, 1f, 999 * 2000 + 1000)]
    [InlineData(0f, 0.3f, 300)]
    public void HeightAndDurationAreClampedBeforeTheyArePacked(float height, float seconds, int packed) =>
        Assert.Equal(packed, ClimbBehaviour.PackHeightDuration(height, seconds));

    /// <summary>
    /// Unpacking divides by 2000 and takes the remainder, then refuses what packing could not have
    /// produced: 180000 holds 0 ms, 181999 holds 1999 ms, and 1000 * 2000 + 1000 holds a height of
    /// 1000 cm, one above the limit. A refused value leaves both outputs at zero.
    /// </summary>
    [Theory]
    [InlineData(181200, true, 0.9f, 1.2f)]
    [InlineData(300, true, 0f, 0.3f)]
    [InlineData(999 * 2000 + 1500, true, 9.99f, 1.5f)]
    [InlineData(180000, false, 0f, 0f)]
    [InlineData(181999, false, 0f, 0f)]
    [InlineData(-1, false, 0f, 0f)]
    [InlineData(1000 * 2000 + 1000, false, 0f, 0f)]
    public void APackedValueFromAPeerIsRangeCheckedBeforeUse(int value, bool ok, float height, float seconds)
    {
        Assert.Equal(ok, ClimbBehaviour.TryUnpackHeightDuration(value, out var h, out var s));
        Assert.Equal(height, h, 3);
        Assert.Equal(seconds, s, 3);
    }

    /// <summary>
    /// Headings are wrapped into one turn, so -90 becomes 270. The wrap must also hold after
    /// rounding: 359.999 rounds to 36000, which is a full turn and has to go out as 0, because
    /// 36000 is refused on arrival.
    /// </summary>
    [Theory]
    [InlineData(271.35f, 27135)]
    [InlineData(-90f, 27000)]
    [InlineData(359.999f, 0)]
    [InlineData(720f, 0)]
    public void TheHeadingGoesInHundredthsOfADegree(float degrees, int packed)
    {
        Assert.Equal(packed, ClimbBehaviour.PackHeading(degrees));
        Assert.True(ClimbBehaviour.TryUnpackHeading(packed, out var back));
        Assert.Equal(packed / 100f, back, 3);
    }

    /// <summary>
    /// 3.5 m at speed 2 is divided by 3.5 instead and takes 1 s. The result is then held to 0.3 to
    /// 1.5 s: 0.2 m at speed 5 would take 0.04 s, and 20 m at speed 4 would take 5 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5f, 0.3f)]
    [InlineData(3.5f, 2f, 1f)]
    [InlineData(4.2f, 3.5f, 1.2f)]
    [InlineData(20f, 4f, 1.5f)]
    public void TheDurationIsTheDistanceOverTheRunningSpeedTakenAsAtLeastThreeAndAHalf(float distance, float speed, float expected) =>
        Assert.Equal(expected, ClimbBehaviour.DurationFor(distance, speed), 3);

    [Fact]
    public void ACopyStartsTheTraversalItIsSentAndEndsAtTheTargetAfterItsDuration()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step();
        var climb = Module(copy);
        // The start event carries the heading and the starting point: 9000 is 90 degrees, which is
        // why Direction.X is expected to be 1. Control begins with the traverse event, which adds
        // height, duration and landing point.
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.StartCode, 9000, new Vector3(1, 0, 2));
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.TraverseCode, 181200, new Vector3(3, 0, 2));
        Assert.True(climb.IsInControl());
        Assert.Equal(1.2f, climb.Duration, 3);
        Assert.Equal(0.9f, climb.Height, 3);
        Assert.Equal(3.5f, climb.Speed);
        Assert.Equal(1f, climb.Direction.X, 3);
        var highest = 0f;
        // Twenty steps make 1.0 s, short of the 1.2 s duration, so the copy must still be
        // climbing. The ten steps further down bring it to 1.5 s, past the end.
        for (var i = 0; i < 20; i++)
        {
            climb.Advance(copy, 0.05f);
            highest = MathF.Max(highest, copy.Transform.Position.Y);
        }

        Assert.True(climb.IsInControl());
        Assert.True(highest > 0.9f);
        for (var i = 0; i < 10; i++)
        {
            climb.Advance(copy, 0.05f);
        }

        Assert.False(climb.IsInControl());
        Assert.Equal(new Vector3(3, 0, 2), copy.Transform.Position);
    }

    /// <summary>
    /// The values sit just outside what packing yields: 36000 is one above the largest heading, and
    /// 180000 has a height but no duration.
    /// </summary>
    [Theory]
    [InlineData(ClimbBehaviour.StartCode, 36000)]
    [InlineData(ClimbBehaviour.StartCode, -5)]
    [InlineData(ClimbBehaviour.TraverseCode, 180000)]
    [InlineData(ClimbBehaviour.TraverseCode, int.MaxValue)]
    public void AnOutOfRangeEventIsLoggedAndIgnored(byte code, int value)
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step();
        kit.Test.Errors.Expect("[Character] Climb event");
        var climb = Module(copy);
        climb.OnBehaviourVector(CharacterKit.Other, code, value, new Vector3(1, 0, 1));
        Assert.False(climb.IsInControl());
        Assert.Contains(kit.Test.Errors.Errors, e => e.Contains("[Character] Climb event", StringComparison.Ordinal));
    }

    [Fact]
    public void ALandingFartherThanAClimbCanReachIsRefused()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step();
        kit.Test.Errors.Expect("[Character] Climb event");
        var climb = Module(copy);
        // This start event is valid, so the refusal comes from the landing point, 40 m from the
        // start, and not from the packed number, which is accepted in other tests.
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.StartCode, 0, Vector3.Zero);
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.TraverseCode, 181200, new Vector3(0, 0, 40));
        Assert.False(climb.IsInControl());
    }

    /// <summary>
    /// Height decides whether there is anything to climb: 0.2 m is too low and 1.6 m too high.
    /// Depth decides where the climb ends: 0.3 m is crossed to the ground behind, 3 m is landed on.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.3f, true, false)]
    [InlineData(0.9f, 3f, true, true)]
    [InlineData(0.2f, 0.3f, false, false)]
    [InlineData(1.6f, 0.3f, false, false)]
    public void TheProbeFindsALowWallToVaultOrABlockToClimbOnto(float height, float depth, bool found, bool onTop)
    {
        using var kit = new CharacterKit();
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "ground");
        // Half the depth is added to z so that the near face stays 0.5 m ahead of the probe
        // whatever the depth.
        Box(new Vector3(0, height * 0.5f, 0.5f + depth * 0.5f), new Vector3(4, height, depth));
        var person = kit.Person();
        kit.Test.Step();
        var climb = Module(person);
        Assert.Equal(found, climb.Probe(Vector3.Zero, Vector3.UnitZ, out var h, out var target));
        if (!found)
        {
            return;
        }

        Assert.Equal(height, h, 2);
        if (onTop)
        {
            Assert.Equal(height, target.Y, 1);
        }
        else
        {
            Assert.Equal(0f, target.Y, 2);
            Assert.True(target.Z > 0.5f + depth);
        }
    }

    [Fact]
    public void TheOwnerSendsTheTraversalAndMovesOverTheWall()
    {
        using var kit = new CharacterKit();
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "ground");
        Box(new Vector3(0, 0.45f, 0.65f), new Vector3(4, 0.9f, 0.3f));
        var person = kit.Person();
        kit.Test.Step();
        // The wall stands along +Z, so the body is turned to face it before the climb is asked
        // for.
        person.Body!.Transform.Rotation = Quaternion.Identity;
        var climb = Module(person);
        climb.RunSpeed = () => 4f;
        var before = CharacterKit.Queued();
        Assert.True(climb.TryClimb());
        // The two queued messages match the start and traverse events a copy needs to replay the
        // climb. The second TryClimb below must return false, since a climb is already running.
        Assert.Equal(before + 2, CharacterKit.Queued());
        Assert.True(person.SuspendsLocomotion);
        Assert.False(climb.TryClimb());
        // Forty steps are 2 s, more than the longest duration of 1.5 s, so the loop ends through
        // IsInControl and the count merely stops a hang.
        for (var i = 0; i < 40 && climb.IsInControl(); i++)
        {
            climb.Advance(person, 0.05f);
        }

        Assert.False(climb.IsInControl());
        Assert.True(person.Transform.Position.Z > 0.8f);
        Assert.Equal(0f, person.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Over a 0.9 m wall whose near face is 0.5 m ahead, in 1.2 s: the hands reach up over the rise, are planted
    /// on the top just past its near edge a hand's breadth either side while the body crosses, let go during the
    /// landing, and the animator's targets are released at the end.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.05f)]
    [InlineData(0.5f, 0.97f, 1f)]
    [InlineData(0.6f, 1f, 1f)]
    [InlineData(0.9f, 0.15f, 0.3f)]
    [InlineData(1.1f, 0f, 0f)]
    public void TheHandsReachForTheWallsTopWhileTheBodyCrossesIt(float seconds, float least, float most)
    {
        using var kit = new CharacterKit();
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "ground");
        Box(new Vector3(0, 0.45f, 0.65f), new Vector3(4, 0.9f, 0.3f));
        var person = kit.Person();
        var animator = person.GameObject.AddComponent<DynamicCharacterAnimator>();
        kit.Test.Step();
        var climb = Module(person);
        climb.Begin(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 1.2f), 0.9f, 1.2f, 3.5f);
        // The small margin keeps rounding in the summed float from adding one step too many, which
        // would sample the hand weight 0.05 s late.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            climb.Advance(person, 0.05f);
        }

        var left = animator.poseTargets[(int)Engine.Animation.AvatarIKGoal.LeftHand];
        var right = animator.poseTargets[(int)Engine.Animation.AvatarIKGoal.RightHand];
        Assert.InRange(left.weight, least, most);
        Assert.Equal(left.weight, right.weight);
        Assert.Equal(ClimbBehaviour.HandPriority, left.priority);
        // The plant is 0.08 m past the near face at z = 0.5 and level with the 0.9 m top. Facing
        // +Z, the left hand lies on the negative x side.
        AssertNear(new Vector3(-ClimbBehaviour.HandSpread, 0.9f, 0.58f), left.position);
        AssertNear(new Vector3(ClimbBehaviour.HandSpread, 0.9f, 0.58f), right.position);
        Assert.Equal(0f, animator.poseTargets[(int)Engine.Animation.AvatarIKGoal.LeftFoot].weight);

        for (var i = 0; i < 30 && climb.IsInControl(); i++)
        {
            climb.Advance(person, 0.05f);
        }

        Assert.False(climb.IsInControl());
        Assert.False(animator.poseTargetsActive);
        Assert.All(animator.poseTargets, p => Assert.Equal(0f, p.weight));
    }

    [Fact]
    public void ACopyThatFindsNoFaceWhereItsOwnerClimbedPlantsTheHandsOverTheMiddleOfThePath()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        var animator = copy.GameObject.AddComponent<DynamicCharacterAnimator>();
        kit.Test.Step();
        var climb = Module(copy);
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.StartCode, 0, Vector3.Zero);
        climb.OnBehaviourVector(CharacterKit.Other, ClimbBehaviour.TraverseCode, 181200, new Vector3(0, 0, 1.2f));
        // Twelve steps are 0.6 s, half of the 1.2 s, when the hands carry full weight. No wall
        // exists here, so the plant falls back to the midpoint of the 1.2 m path, z = 0.6, at the
        // height that was sent.
        for (var i = 0; i < 12; i++)
        {
            climb.Advance(copy, 0.05f);
        }

        AssertNear(new Vector3(0, 0.9f, 0.6f), climb.HandPlant);
        Assert.Equal(1f, animator.poseTargets[(int)Engine.Animation.AvatarIKGoal.RightHand].weight, 2);
    }

    /// <summary>
    /// Positions come out of stepped float math, so they are compared within 2 cm; the message
    /// shows both vectors on failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}
