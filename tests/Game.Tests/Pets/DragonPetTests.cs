/*
 * Checks how a dragon pet notices people, decides to breathe fire, plays the fire out and shows
 * its yawns and sneezes. Scan turns distance into the Alert and Close states and a look target; on
 * the owner's client, someone who stays close leads to a fire, while a copy starts one only from a
 * received event. LateTick then moves the fire, smoke, yawn and sneeze timers. Most tests place a
 * second character at a chosen distance or bearing, step the pet by hand and read its counters,
 * which show that an effect happened exactly once.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Content.Pets;
using Game.Pets;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>The dragon's watching, its fire on every client, its emission and its face.</summary>
public sealed class DragonPetTests
{
    /// <summary>
    /// With own the dragon sits on this client's person and may decide for itself; without it the
    /// dragon is a copy on another's shoulder.
    /// </summary>
    private static DragonPet Dragon(CharacterKit kit, bool own = true) =>
        PetFixture.OnShoulder<DragonPet>(kit.Person(own ? CharacterKit.Me : CharacterKit.Other), DragonModel.Build());

    /// <summary>Puts <paramref name="other"/> at <paramref name="distance"/> from the point the dragon measures from and lets one scan run.</summary>
    private static void StandAt(DragonPet pet, RootCharacter other, float distance)
    {
        // The dragon measures from a point ScanDrop below its transform. The other character is
        // put level with that point and moved along X only, so the distance is exactly the one
        // given.
        other.Transform.Position = pet.Transform.Position - new Vector3(0, DragonPet.ScanDrop, 0) + new Vector3(distance, 0, 0);
        pet.Scan();
    }

    /// <summary>
    /// Between 6 and 6.6 m the earlier state is kept: 6.3 m stays calm if it was calm and alert if
    /// it was alert. 5.9 m always raises the alert and 6.7 m always ends it.
    /// </summary>
    [Theory]
    [InlineData(6.3f, false, false)]
    [InlineData(6.3f, true, true)]
    [InlineData(6.7f, true, false)]
    [InlineData(5.9f, false, true)]
    public void AlertHasHysteresisBetween6And6Point6Metres(float distance, bool wasAlert, bool alert)
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        var other = kit.Person(CharacterKit.Other);
        // This first scan sets the earlier state, since 5 m and 10 m lie clearly on either side of
        // the band.
        StandAt(pet, other, wasAlert ? 5f : 10f);
        Assert.Equal(wasAlert, pet.Alert);
        StandAt(pet, other, distance);
        Assert.Equal(alert, pet.Alert);
        Assert.Equal(alert ? other : null, pet.LookTarget);
    }

    [Theory]
    [InlineData(3.3f, false, false)]
    [InlineData(3.3f, true, true)]
    [InlineData(3.7f, true, false)]
    [InlineData(2.9f, false, true)]
    public void CloseHasHysteresisBetween3And3Point6Metres(float distance, bool wasClose, bool close)
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        var other = kit.Person(CharacterKit.Other);
        // Both starting distances are within 6 m, so the dragon is alert throughout and only Close
        // changes.
        StandAt(pet, other, wasClose ? 2f : 5f);
        Assert.Equal(wasClose, pet.Close);
        StandAt(pet, other, distance);
        Assert.Equal(close, pet.Close);
        Assert.True(pet.Alert);
    }

    [Fact]
    public void ACharacterComingCloseIsGrowledAtOnceForAlertAndOnceForClose()
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        var other = kit.Person(CharacterKit.Other);
        StandAt(pet, other, 5f);
        // A second scan at the same distance must stay silent, because a growl belongs to the
        // change of state and not to the state itself.
        StandAt(pet, other, 5f);
        Assert.Equal(1, pet.Growls);
        StandAt(pet, other, 2f);
        Assert.Equal(2, pet.Growls);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.55f)]
    [InlineData(0.005f)]
    public void TheFireSoundPlaysOncePerFireAtPoint55SecondsWhateverTheStep(float dt)
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit, own: false);
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, 0);
        Assert.Equal(0f, pet.FireTime);
        var soundAt = -1f;
        while (pet.FireTime >= 0f)
        {
            // The time before the step lies below FlameStart and the time after it at or above, so
            // the sound belongs to the step that crosses the mark, however long that step is.
            var before = pet.FireSounds;
            var time = pet.FireTime;
            pet.LateTick(dt);
            if (pet.FireSounds > before)
            {
                Assert.True(time < DragonPet.FlameStart);
                soundAt = pet.FireTime;
            }
        }

        Assert.Equal(1, pet.FireSounds);
        Assert.True(soundAt >= DragonPet.FlameStart);
        // Smoke starts at 0.8 s when the fire ends and has already lost that last step, which
        // counts as no more than PetBase.MaxStep. A step of 0.005 s leaves 0.795 s.
        Assert.Equal(0.8f - MathF.Min(dt, PetBase.MaxStep), pet.SmokeTime, 3);
    }

    [Fact]
    public void AFlameRateOf140GivesTwoOrThreeParticlesAFrameAndCarriesTheFraction()
    {
        using var kit = new CharacterKit();
        var system = new GameObject("Flame").AddComponent<ParticleSystem>();
        // The system's own emission is switched off, so the count grows only through EmitAtRate.
        system.RateOverTime = 0f;
        var carry = 0f;
        for (var i = 0; i < 60; i++)
        {
            var before = system.ParticleCount;
            // 140 a second is 2.33 particles a frame: two are emitted and 0.33 is carried, then
            // two with 0.67 carried, then three. Over 60 frames that makes 140, or 139 if rounding
            // holds the last one back.
            carry = DragonPet.EmitAtRate(system, DragonPet.FlameRate, carry, 1f / 60f);
            Assert.InRange(system.ParticleCount - before, 2, 3);
            Assert.InRange(carry, 0f, 1f);
        }

        Assert.InRange(system.ParticleCount, 139, 140);
        // A rate of zero also clears the carried fraction, so the next flame starts without a
        // leftover.
        Assert.Equal(0f, DragonPet.EmitAtRate(system, 0f, carry, 1f / 60f));
    }

    [Fact]
    public void AFireEventDuringAFireOrWithAnotherIdIsIgnored()
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit, own: false);
        pet.ReceivePetEvent(CharacterKit.Other, 2, 0);
        Assert.Equal(-1f, pet.FireTime);
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, 0);
        // One step moves the fire to 0.1 s; had the second event restarted it, FireTime would be 0
        // again.
        pet.LateTick(0.1f);
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, 0);
        Assert.Equal(1, pet.FiresStarted);
        Assert.InRange(pet.FireTime, 0.09f, 0.11f);
    }

    [Fact]
    public void AFireTargetIdThatNamesNoCharacterLeavesTheFireAimedAhead()
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit, own: false);
        var other = kit.Person(CharacterKit.Me, new Vector3(2, 0, 0));
        // The owner's own id is not someone to burn either.
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, unchecked((int)pet.Owner!.NetworkObject!.NetworkId));
        Assert.Null(pet.FireTarget);
        // 2.5 s of frames let this fire finish first, since an event during a fire is ignored.
        PetFixture.Frames(pet, 0.1f, 25);
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, 99999);
        Assert.Null(pet.FireTarget);
        Assert.Equal(0f, pet.FireTime);
        // An unknown target does not stop the fire: it starts at time 0 with the fixed angles used
        // when there is nobody to aim at.
        Assert.Equal(new Vector3(-4, -15, 0), pet.AimAnglesAt(null, -115, 12, true));
        PetFixture.Frames(pet, 0.1f, 25);
        pet.ReceivePetEvent(CharacterKit.Other, DragonPet.FireEvent, unchecked((int)other.NetworkObject!.NetworkId));
        Assert.Same(other, pet.FireTarget);
    }

    [Fact]
    public void OnlyTheOwnersDragonDecidesToFireAtACharacterThatStaysClose()
    {
        using var kit = new CharacterKit();
        var mine = Dragon(kit);
        var other = kit.Person(CharacterKit.Other);
        StandAt(mine, other, 2f);
        // Past the first cooldown (1 to 2 s) and the stare of 0.9 s; the scan on the clock does not run again.
        PetFixture.Frames(mine, 0.1f, 30);
        Assert.Equal(1, mine.FiresStarted);
        Assert.Same(other, mine.FireTarget);
        // A fire's cooldown of 6.75 to 9.75 s, less the frames since it began.
        Assert.InRange(mine.FireCooldown, 0.5f, 9.75f);
    }

    [Fact]
    public void ACopysDragonNeverDecidesToFire()
    {
        using var kit = new CharacterKit();
        var theirs = Dragon(kit, own: false);
        var other = kit.Person(CharacterKit.Me);
        StandAt(theirs, other, 2f);
        PetFixture.Frames(theirs, 0.1f, 30);
        // Close shows that the other character was noticed, so the missing fire comes from the
        // dragon being a copy.
        Assert.True(theirs.Close);
        Assert.Equal(0, theirs.FiresStarted);
    }

    /// <summary>
    /// Yaw is limited to -100 to 35 degrees when watching and -115 to 12 when breathing fire. A
    /// bearing of -150 is held at -100 or -115, and 80 at 35.
    /// </summary>
    [Theory]
    [InlineData(-90f, false, -90f)]
    [InlineData(-150f, false, -100f)]
    [InlineData(80f, false, 35f)]
    [InlineData(-150f, true, -115f)]
    [InlineData(60f, true, 12f)]
    public void AYawBeyondTheLimitsIsHeldAtTheNearerLimit(float bearing, bool fire, float expected)
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        PetFixture.Frames(pet, 0.02f, 1);
        var other = kit.Person(CharacterKit.Other);
        var neckParent = pet.neck!.Parent!;
        // A point 3 m ahead is turned by the bearing and then by the neck parent's rotation,
        // because the limits apply in that parent's space.
        var direction = Vector3.Transform(Vector3.Transform(new Vector3(0, 0, 3f), MathX.Euler(0, bearing, 0)), neckParent.Rotation);
        // TargetHeight is taken off because the dragon aims that far above the character's
        // position; the aimed point is then level with the neck.
        other.Transform.Position = neckParent.TransformPoint(pet.neck.LocalPosition) + direction - new Vector3(0, DragonPet.TargetHeight, 0);
        var angles = pet.AimAnglesAt(other, fire ? -115f : -100f, fire ? 12f : 35f, fire);
        Assert.Equal(expected, angles.Y, 1);
        // Both fire rows lie more than 20 degrees past their limit, by 35 and 48, and there the
        // pitch must be -30.
        if (fire && MathF.Abs(bearing - expected) > 20f)
        {
            Assert.Equal(-30f, angles.X);
        }
    }

    [Fact]
    public void TheSneezeSoundsAndBurstsOnceAtPoint28Seconds()
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        pet.StartSneeze();
        var at = -1f;
        for (var i = 0; i < 100; i++)
        {
            var before = pet.SneezeBursts;
            pet.LateTick(0.01f);
            if (pet.SneezeBursts > before)
            {
                // SneezeTime counts down, so the time passed is the full length less what remains.
                at = DragonPet.SneezeLength - pet.SneezeTime;
            }
        }

        Assert.Equal(1, pet.SneezeBursts);
        // The upper bound leaves room for one step of 0.01 s and for rounding.
        Assert.InRange(at, 0.28f, 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SeatingTheOwnerOrAFlapCancelsAYawnOrASneeze(bool hold)
    {
        using var kit = new CharacterKit();
        var pet = Dragon(kit);
        pet.StartYawn();
        pet.LateTick(0.1f);
        // The yawn must be running before it is cancelled, or the zero below would prove nothing.
        Assert.True(pet.YawnTime > 0f);
        if (hold)
        {
            pet.SetHold(1);
        }
        else
        {
            pet.PlayFlap();
        }

        Assert.Equal(0f, pet.YawnTime);
        pet.StartSneeze();
        if (hold)
        {
            pet.SetHold(1);
        }
        else
        {
            pet.PlayFlap();
        }

        Assert.Equal(0f, pet.SneezeTime);
    }
}
