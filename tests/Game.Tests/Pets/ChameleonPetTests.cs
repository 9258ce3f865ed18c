/*
 * Drives a chameleon pet through its hunts by hand and checks the timing, angles and random
 * choices that result. A hunt starts from a seed, either directly through StartHunt or through a
 * pet event, and LateTick then moves HuntTime on, past the strike at HuntDuration, until Hunting
 * turns false. Tests that need a certain moment reach it with RunTo, while those that check a
 * limit step frame by frame and compare neighbouring values. Tests about ownership set the pet on
 * this client's person or on another's.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Content.Pets;
using Game.Pets;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>The chameleon's seeded hunt, its head and jaw limits, and its eyes.</summary>
public sealed class ChameleonPetTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The person's id decides the role: with own the pet sits on this client's character,
    /// otherwise on someone else's and acts as a copy.
    /// </summary>
    private static ChameleonPet Chameleon(CharacterKit kit, bool own = true) =>
        PetFixture.OnShoulder<ChameleonPet>(kit.Person(own ? CharacterKit.Me : CharacterKit.Other), ChameleonModel.Build());

    /// <summary>Runs the hunt's late steps until hunt time reaches <paramref name="time"/>.</summary>
    private static void RunTo(ChameleonPet pet, float time, float dt = Frame)
    {
        // The step that would pass the wanted time is not taken, so the hunt stops at most about
        // one dt short of it. The loop also ends when the hunt does, so a very large time means
        // run to the end.
        while (pet.Hunting && pet.HuntTime + dt <= time)
        {
            pet.LateTick(dt);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2147483646)]
    [InlineData(987654321)]
    public void TheSameSeedGivesTheSameHuntOnEveryCopy(int seed)
    {
        using var kit = new CharacterKit();
        Assert.NotEqual(0u, ChameleonPet.SeedState(seed));
        var mine = Chameleon(kit);
        var theirs = Chameleon(kit, own: false);
        mine.StartHunt(seed);
        theirs.StartHunt(seed);
        Assert.Equal(mine.HuntDuration, theirs.HuntDuration);
        Assert.InRange(mine.HuntDuration, 3f, 6f);
        Assert.Equal(mine.StrikePoint, theirs.StrikePoint);
        // Samples the path every 0.37 s from the start; a hunt of 3 s gives nine points, the last
        // at 2.96 s.
        for (var t = 0f; t < mine.HuntDuration; t += 0.37f)
        {
            Assert.Equal(mine.FlyPath(t), theirs.FlyPath(t));
        }

        // An equal next draw shows that both copies have used up the same amount of their random
        // sequence, not just reached the same results.
        Assert.Equal(mine.NextRandom(), theirs.NextRandom());
    }

    [Fact]
    public void DifferentSeedsGiveDifferentHunts()
    {
        using var kit = new CharacterKit();
        var a = Chameleon(kit);
        var b = Chameleon(kit);
        a.StartHunt(11);
        b.StartHunt(12);
        Assert.NotEqual(a.StrikePoint, b.StrikePoint);
    }

    [Fact]
    public void AHuntEventDuringAHuntIsDroppedAndTheNextAfterItsEndStartsANewOne()
    {
        using var kit = new CharacterKit();
        var pet = Chameleon(kit, own: false);
        pet.ReceivePetEvent(CharacterKit.Other, ChameleonPet.HuntEvent, 5);
        var strike = pet.StrikePoint;
        // Neither a second hunt event nor the unrelated id 2 may change the strike point or the
        // count while the first hunt runs.
        pet.ReceivePetEvent(CharacterKit.Other, ChameleonPet.HuntEvent, 9);
        pet.ReceivePetEvent(CharacterKit.Other, 2, 9);
        Assert.Equal(strike, pet.StrikePoint);
        Assert.Equal(1, pet.HuntsStarted);
        // A hunt goes on for 2.6 s after its strike. RunTo is asked for a second more than that,
        // so it stops because Hunting turned false, and HuntTime then still shows when that
        // happened.
        var whole = pet.HuntDuration + 2.6f;
        RunTo(pet, whole + 1f);
        Assert.False(pet.Hunting);
        Assert.InRange(pet.HuntTime, whole - 0.05f, whole + 0.05f);
        pet.ReceivePetEvent(CharacterKit.Other, ChameleonPet.HuntEvent, 9);
        Assert.True(pet.Hunting);
        Assert.NotEqual(strike, pet.StrikePoint);
    }

    [Fact]
    public void TheOwnersClientSendsAHuntWhenItsIntervalPassesAndACopyNever()
    {
        using var kit = new CharacterKit();
        var mine = Chameleon(kit);
        var theirs = Chameleon(kit, own: false);
        // 260 ticks of 0.1 s make 26 s, in which the owner's pet must have started at least one
        // hunt.
        for (var i = 0; i < 26 * 10; i++)
        {
            mine.Tick(0.1f);
            theirs.Tick(0.1f);
        }

        Assert.True(mine.HuntsStarted >= 1);
        Assert.Equal(0, theirs.HuntsStarted);
    }

    [Fact]
    public void TheBuzzNeverPlaysInTheLastThirdOfASecondAndAtMostEveryPointNineSeconds()
    {
        using var kit = new CharacterKit();
        var pet = Chameleon(kit);
        pet.StartHunt(424242);
        var times = new List<float>();
        while (pet.HuntTime < pet.HuntDuration)
        {
            // The count is compared across a single step, so a buzz is timed to within one frame.
            var before = pet.BuzzCount;
            pet.LateTick(Frame);
            if (pet.BuzzCount > before)
            {
                times.Add(pet.HuntTime);
            }
        }

        Assert.NotEmpty(times);
        Assert.All(times, t => Assert.True(pet.HuntDuration - t > 0.3f));
        for (var i = 1; i < times.Count; i++)
        {
            // The small allowance covers float rounding in the summed frame times.
            Assert.True(times[i] - times[i - 1] >= 0.9f - 1e-4f);
        }
    }

    [Theory]
    [InlineData(0.2f, 0.398f, true)]
    [InlineData(0.29f, 0.99f, false)]
    public void TheFlyRidesTheTongueUntilItIsAlmostInTheMouth(float afterStrike, float weight, bool visible)
    {
        using var kit = new CharacterKit();
        Assert.Equal(weight, ChameleonPet.TongueBackWeight(afterStrike), 2);
        var pet = Chameleon(kit);
        pet.StartHunt(77);
        // Fine steps of 0.005 s are used because a normal frame could stop almost 0.017 s early,
        // too far from the moment at 0.29 s when the fly must already be hidden.
        RunTo(pet, pet.HuntDuration + afterStrike, 0.005f);
        Assert.True(pet.Snapped);
        Assert.Equal(visible, pet.fly!.LocalScale.X > 0.5f);
        // The fly must sit on the tongue tip in both cases, even when it is scaled down out of
        // sight.
        Assert.True(Vector3.Distance(pet.fly.Position, pet.tongueTip!.Position) < 1e-4f);
    }

    [Fact]
    public void TheJawNeverTurnsFasterThan420DegreesASecondAndRestsWithoutAHunt()
    {
        using var kit = new CharacterKit();
        var pet = Chameleon(kit);
        Assert.Equal(0f, pet.JawTarget());
        pet.StartHunt(31337);
        var last = pet.JawAngle;
        var opened = 0f;
        while (pet.Hunting)
        {
            pet.LateTick(Frame);
            // At 60 frames a second, 420 degrees a second allows 7 degrees a frame.
            Assert.True(MathF.Abs(pet.JawAngle - last) <= (420f * Frame) + 1e-3f);
            last = pet.JawAngle;
            opened = MathF.Max(opened, last);
        }

        // Without this check a jaw that never opened would pass the speed limit.
        Assert.True(opened >= 29f);
        Assert.Equal(0f, pet.JawTarget());
    }

    [Fact]
    public void TheHeadAimsAtTheStrikePointButStopsAt55DegreesOfYaw()
    {
        using var kit = new CharacterKit();
        var pet = Chameleon(kit);
        // The first seed whose strike lies further round than the head may turn.
        var seed = 1;
        float rawYaw;
        // Each pass ends the old hunt before it tries the next seed, beginning with 2. Yaw is 0
        // along +Z and negative towards -X, and the loop stops at -57 degrees or beyond, so the 55
        // degree limit must come into play.
        do
        {
            pet.EndHunt();
            pet.StartHunt(++seed);
            var d = pet.StrikePoint - pet.HeadPivot();
            rawYaw = MathF.Atan2(d.X, d.Z) * 57.29578f;
        }
        while (rawYaw > -57f);

        RunTo(pet, pet.HuntDuration + 0.05f);
        var yaw = MathX.ToEuler(pet.HeadRotation).Y;
        // Angles above 180 are brought into the signed range, so 305 becomes -55.
        yaw = yaw > 180f ? yaw - 360f : yaw;
        Assert.InRange(yaw, -55.5f, -53f);
    }

    [Fact]
    public void EyesFollowingTheFlyStayWithin80DegreesAndHoldTheirGlanceTimer()
    {
        using var kit = new CharacterKit();
        var pet = Chameleon(kit);
        pet.StartHunt(2024);
        RunTo(pet, 1.5f);
        foreach (var eye in new[] { pet.left, pet.right })
        {
            // While an eye follows the fly its glance timer is held at FollowHold, so no glance of
            // its own can fall due.
            Assert.Equal(ChameleonPet.Eye.FollowHold, eye.GlanceTimer, 3);
            Assert.True(MathX.Angle(Quaternion.Identity, eye.Current) <= ChameleonPet.Eye.MaxTurn + 0.01f);
        }

        // Each eye glances on its own once the hunt is over.
        RunTo(pet, 100f);
        // Twelve frames of 0.25 s give both eyes 3 s to pick new goals, which must differ.
        PetFixture.Frames(pet, 0.25f, 12);
        Assert.NotEqual(pet.left.Goal, pet.right.Goal);
    }
}
