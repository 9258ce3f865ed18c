/*
 * Runs an owl pet on its owner's shoulder and checks its mood, gaze, blinks and sleep letters. A
 * replaceable condition decides whether the owl is lively; lively it watches people nearby,
 * otherwise it grows drowsy until letters show. Most tests advance the whole kit with Frames, so
 * the owl picks up changes at its own pace, while the pitch and blink tests call LookAngles and
 * UpdateEyes directly.
 */
using System.Numerics;
using Engine.Core;
using Game.Character;
using Game.Content.Pets;
using Game.Pets;
using Game.Tests.Character;
using static Game.Tests.Pets.PetRig;

namespace Game.Tests.Pets;

/// <summary>The owl: its moods, whom it watches and how far it looks up or down, its blinks and its sleep letters.</summary>
public sealed class OwlPetTests
{
    /// <summary>
    /// The mood is fixed by the given flag, and a scripted random source takes the place of chance.
    /// </summary>
    private static (RootCharacter Owner, OwlPet Pet) Owl(CharacterKit kit, bool lively)
    {
        var owner = kit.Person(CharacterKit.Me);
        var pet = PetFixture.OnShoulder<OwlPet>(owner, OwlModel.Template(), new ScriptedRandom());
        pet.LivelyCondition = () => lively;
        return (owner, pet);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheFirstReadingOfTheMoodNeitherYawnsNorFidgetsButAChangeDoes(bool first, bool then)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = Owl(kit, first);
        var now = first;
        // The condition reads the local variable each time it is called, so assigning now later
        // changes the mood without setting a new condition.
        pet.LivelyCondition = () => now;
        // After one frame the mood is known, but it was only read and not changed, so there is
        // neither a yawn nor a fidget.
        Frames(kit, owner, 1);
        Assert.True(pet.moodKnown);
        Assert.Equal(first, pet.lively);
        Assert.True(pet.yawnTimer <= 0);
        Assert.Equal(0, pet.animator!.GetInteger(OwlPet.FidgetHash));
        now = then;
        // The change is given 1.05 s to be noticed.
        Frames(kit, owner, Seconds(1.05f));
        Assert.Equal(then, pet.lively);
        if (then)
        {
            // Waking into the lively mood yawns and goes wide-eyed.
            Assert.InRange(pet.yawnTimer, 1f, OwlPet.YawnSeconds);
            Assert.InRange(pet.alertTimer, 2f, 2.8f);
        }
        else
        {
            Assert.Equal(1, pet.animator.GetInteger(OwlPet.FidgetHash));
            Assert.True(pet.yawnTimer <= 0);
        }
    }

    /// <summary>
    /// The limit is strict: 7.9 m is watched and exactly 8 m is not. The last row stands well
    /// within range but the owl is not lively, so nobody is watched.
    /// </summary>
    [Theory]
    [InlineData(7.9f, true, true)]
    [InlineData(8f, true, false)]
    [InlineData(12f, true, false)]
    [InlineData(3f, false, false)]
    public void ItWatchesOnlySomeoneWithinEightMetresAndOnlyAtNight(float distance, bool lively, bool watched)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = Owl(kit, lively);
        var other = kit.Person(CharacterKit.Other, Vector3.Zero);
        Frames(kit, owner, 2);
        other.Transform.Position = pet.Transform.Position + new Vector3(0, 0, distance);
        Frames(kit, owner, Seconds(0.6f));
        Assert.Equal(watched ? other : null, pet.lookTarget);
    }

    [Fact]
    public void AWatchedPersonWhoWalksBeyondEightMetresIsDroppedAndTheOwnerIsNeverWatched()
    {
        using var kit = new CharacterKit();
        var (owner, pet) = Owl(kit, lively: true);
        Frames(kit, owner, Seconds(1));
        // Only the owner is near.
        Assert.Null(pet.lookTarget);
        var other = kit.Person(CharacterKit.Other, pet.Transform.Position + new Vector3(0, 0, 5));
        Frames(kit, owner, Seconds(0.6f));
        Assert.Same(other, pet.lookTarget);
        other.Transform.Position = pet.Transform.Position + new Vector3(0, 0, 8.5f);
        Frames(kit, owner, Seconds(0.6f));
        Assert.Null(pet.lookTarget);
        // With nobody watched, the head's target roll has to be back at 0.
        Assert.Equal(0f, pet.headTarget.Z);
    }

    [Theory]
    [InlineData(-20f, 35f)]
    [InlineData(20f, -35f)]
    [InlineData(-1.5f, 0f)]
    [InlineData(-0.5f, -35f)]
    public void TheLookPitchStaysWithin35Degrees(float height, float pitch)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = Owl(kit, lively: true);
        var other = kit.Person(CharacterKit.Other, Vector3.Zero);
        Frames(kit, owner, 1);
        // Level with the head means 1.5 m below the person's point of view.
        var head = pet.aim!.Position;
        // The person stands 1 m ahead, with a point of view 1.5 m above their position. A height
        // of -0.5 puts that point 1 m above the head, 45 degrees up, which is held at -35; -20 is
        // far below and gives 35, as looking down is positive.
        other.Transform.Position = new Vector3(head.X, head.Y + height, head.Z + 1f);
        var angles = pet.LookAngles(other);
        Assert.Equal(pitch, angles.X, 0);
        Assert.InRange(angles.X, -OwlPet.MaxLookPitch, OwlPet.MaxLookPitch);
    }

    [Fact]
    public void ABlinkShutsTheLidsForThirteenHundredths()
    {
        using var kit = new CharacterKit();
        var (_, pet) = Owl(kit, lively: false);
        var shut = 0;
        var open = 0;
        for (var i = 0; i < 300; i++)
        {
            // 300 calls of 0.01 s make 3 s, and a blink of 0.13 s takes about 13 of them, give or
            // take one for rounding.
            pet.UpdateEyes(0.01f);
            if (pet.lidAngleL == OwlPet.LidShut && pet.lidAngleR == OwlPet.LidShut)
            {
                shut++;
                // The lid's actual rotation is checked as well, so the angle cannot be set without
                // reaching the model.
                Assert.True(MathX.Angle(MathX.Euler(OwlPet.LidShut, 0, 0), pet.lidL!.LocalRotation) < 0.01f);
            }
            else
            {
                open++;
            }
        }
        // The first blink comes 2 s in; the next not before 2.5 s more.
        Assert.InRange(shut, 12, 14);
        Assert.Equal(300 - shut, open);
    }

    [Fact]
    public void NoSleepLetterShowsWhileDrowsinessIsAtMostSixTenths()
    {
        using var kit = new CharacterKit();
        var (owner, pet) = Owl(kit, lively: false);
        var seen = false;
        // Frames run one at a time so that the rule is checked on each of them.
        for (var i = 0; i < Seconds(8); i++)
        {
            Frames(kit, owner, 1);
            var shown = pet.z.Any(l => l.LocalScale.X > 0);
            // This fails only if a letter shows at or below the threshold. It would also pass if
            // no letter ever appeared, which is why seen is checked afterwards.
            Assert.True(pet.drowsiness > OwlPet.LettersFrom || !shown, $"a letter shows at drowsiness {pet.drowsiness}");
            seen |= shown;
        }
        Assert.True(pet.drowsy);
        Assert.True(seen);
        // The owner sets off: it wakes at once and every letter is gone.
        Frames(kit, owner, Seconds(1), new Vector3(4, 0, 0));
        Assert.False(pet.drowsy);
        Assert.Equal(0f, pet.drowsiness);
        // A letter is hidden by a scale of zero, not by removing it.
        Assert.All(pet.z, l => Assert.Equal(Vector3.Zero, l.LocalScale));
    }
}
