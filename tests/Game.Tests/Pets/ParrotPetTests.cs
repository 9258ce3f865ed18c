/*
 * Runs a parrot on a character's shoulder frame by frame and checks what it decides by itself:
 * when it chatters, flies, rests, comes home and lets a dropping fall. Chance is scripted: a test
 * queues the draws it cares about, and the timers otherwise come out at the middle of their
 * ranges, which is why the waits sit just before or after those middles. The spot search is
 * replaced by a stub that either finds one fixed spot or none, so no scene has to be built. Flight
 * state, mode and animator flags are read directly from the pet, and the animator follows a mode
 * change only once a frame has run.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Content.Pets;
using Game.Pets;
using Game.Tests.Character;
using static Game.Tests.Pets.PetRig;

namespace Game.Tests.Pets;

/// <summary>The parrot: its chatter, the take-off to a circle or a spot, resting and leaving, and its droppings.</summary>
public sealed class ParrotPetTests
{
    private static readonly Vector3 Spot = new(0, 1, 3);

    /// <summary>
    /// With own set to false the character belongs to another player, so its pet is a copy that
    /// follows and does not decide. The spot check is stubbed to succeed, because no collider
    /// stands under the fixed spot and a resting bird would otherwise have nothing to sit on.
    /// </summary>
    private static (RootCharacter Owner, ParrotPet Pet, ScriptedRandom Random) Parrot(CharacterKit kit, bool own = true)
    {
        var random = new ScriptedRandom();
        var owner = kit.Person(own ? CharacterKit.Me : CharacterKit.Other);
        var pet = PetFixture.OnShoulder<ParrotPet>(owner, ParrotModel.Template(), random);
        pet.SpotUsable = _ => true;
        return (owner, pet, random);
    }

    /// <summary>
    /// Succeeds wherever the owner and pet are, which sends a take-off towards the spot and not
    /// into a circle.
    /// </summary>
    private static bool SpotAt(Vector3 ownerPosition, Vector3 petPosition, out Vector3 spot, out Vector3 facing)
    {
        spot = Spot;
        facing = -Vector3.UnitZ;
        return true;
    }

    private static bool NoSpot(Vector3 ownerPosition, Vector3 petPosition, out Vector3 spot, out Vector3 facing)
    {
        spot = default;
        facing = Vector3.UnitZ;
        return false;
    }

    /// <summary>
    /// The talk draw must be below a quarter: 0.24 talks and 0.25 does not. Fidgets 1, 2 and 4 stay
    /// silent even with a draw of 0.1 that would let the third one talk.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1, false)]
    [InlineData(2, 0.1, false)]
    [InlineData(3, 0.1, true)]
    [InlineData(3, 0.24, true)]
    [InlineData(3, 0.25, false)]
    [InlineData(4, 0.1, false)]
    public void OnlyTheThirdFidgetTalksAndThenOnlyOnceInFour(int fidget, double draw, bool talks)
    {
        using var kit = new CharacterKit();
        var (owner, pet, random) = Parrot(kit);
        // The next chatter: its new timer, the fidget, then the talk draw.
        random.Doubles.Enqueue(0.5);
        // The queues are filled after the pet is made, so draws during its set-up cannot use them
        // up, and in the order in which the chatter takes them.
        random.Ints.Enqueue(fidget);
        random.Doubles.Enqueue(draw);
        // The extra frame carries the timer past its end even when the wait is a whole number of
        // frames.
        Frames(kit, owner, Seconds(pet.chatterTimer) + 1);
        Assert.Equal(fidget, pet.lastFidget);
        Assert.Equal(fidget, pet.animator!.GetInteger(ParrotPet.FidgetHash));
        Assert.Equal(talks, pet.voice!.IsPlaying);
        // The fidget is held for .3 s, then cleared.
        Frames(kit, owner, Seconds(0.35f));
        Assert.Equal(0, pet.animator.GetInteger(ParrotPet.FidgetHash));
    }

    /// <summary>
    /// The radius is fixed while the height bobs by 0.2 m. At time 2.7 the sine of 4.59 is about
    /// -0.99, so the target is about 1.95 m up, close to its lowest. The owner stands away from the
    /// origin, so a target not measured from the owner would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, 0.4f)]
    [InlineData(3.9f, 2.7f)]
    public void TheCircleRunsAt1Point3MetresAbout2Point15MetresAboveTheOwner(float angle, float time)
    {
        var owner = new Vector3(4, 1, -2);
        var target = ParrotPet.CircleTarget(owner, angle, time);
        var flat = new Vector2(target.X - owner.X, target.Z - owner.Z);
        Assert.Equal(1.3f, flat.Length(), 4);
        Assert.Equal(2.15f + 0.2f * MathF.Sin(1.7f * time), target.Y - owner.Y, 4);
    }

    [Fact]
    public void ATakeOffThatFindsNoSpotCirclesAboveTheOwner()
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        pet.FindSpot = NoSpot;
        pet.TakeOff();
        Assert.Equal(ParrotPet.FlyingMode, pet.Mode);
        Assert.Equal(ParrotFlight.Circling, pet.flight);
        // The take-off sets mode and flight at once, but the animator flag is still down, as it is
        // raised by a later frame.
        Assert.True(pet.animator!.GetBool(ParrotPet.FlyHash) == false);
        Frames(kit, owner, Seconds(1));
        Assert.True(pet.animator.GetBool(ParrotPet.FlyHash));
        // Flight limit: the middle of 5..8 s. Well before it, the bird keeps to its circle.
        for (var i = 0; i < Seconds(3); i++)
        {
            // One frame at a time, so that each pose is checked and not just the last. The limits
            // leave 0.1 m above and below the bob of 1.95 to 2.35 m, and let the bird trail its
            // target a little on the 1.3 m circle. With the second already flown this ends at 4 s,
            // before the shortest flight limit of 5 s.
            Frames(kit, owner, 1);
            var p = pet.Transform.Position;
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 1.05f, 1.45f);
            Assert.InRange(p.Y, 1.85f, 2.45f);
        }
        Assert.Equal(ParrotFlight.Circling, pet.flight);
    }

    [Fact]
    public void ACircleEndsOnTheWayHomeAndTheBirdLandsOnThePerch()
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        pet.FindSpot = NoSpot;
        pet.TakeOff();
        // The flight limit is 6.5 s here, so a tenth of a second later the bird has just turned
        // for home.
        Frames(kit, owner, Seconds(6.6f));
        Assert.Equal(ParrotFlight.Returning, pet.flight);
        Frames(kit, owner, Seconds(6f));
        Assert.Equal(0, pet.Mode);
        // A blend of zero means the free pose has no share left and the pet is placed by its perch
        // alone.
        Assert.Equal(0f, pet.Blend);
        Assert.False(pet.animator!.GetBool(ParrotPet.FlyHash));
        Assert.True(Vector3.Distance(pet.PerchPoint, pet.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The limit itself counts as too far: at 11.9 m the bird stays and at 12 m it leaves.
    /// </summary>
    [Theory]
    [InlineData(11.9f, true)]
    [InlineData(12f, false)]
    public void AnOwnerTwelveMetresFromTheSpotMakesTheRestingBirdLeave(float distance, bool stays)
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        pet.FindSpot = SpotAt;
        pet.TakeOff();
        Assert.Equal(ParrotFlight.ToSpot, pet.flight);
        Frames(kit, owner, Seconds(2));
        Assert.Equal(ParrotPet.RestingMode, pet.Mode);
        Assert.False(pet.animator!.GetBool(ParrotPet.FlyHash));
        // Settling on the spot makes no sound (the take-off's have ended).
        Assert.False(pet.voice!.IsPlaying);
        // Walk, too slowly to count as moving, until the spot is the given distance away.
        var endZ = Spot.Z - MathF.Sqrt(distance * distance - 1);
        var walk = new Vector3(0, 0, -2f);
        // The loop stops before the step that would pass the end point, so the walk cannot trigger
        // the distance limit early. The owner is then put exactly on the end point.
        while (owner.Transform.Position.Z + walk.Z * Frame > endZ)
        {
            Frames(kit, owner, 1, walk);
            Assert.Equal(ParrotPet.RestingMode, pet.Mode);
        }
        owner.Transform.Position = new Vector3(0, 0, endZ);
        // The next once-a-second check decides.
        var left = false;
        // Slightly more than a second is sure to contain one check, whatever its phase when the
        // walk ended.
        for (var i = 0; i < Seconds(1.1f) && !left; i++)
        {
            Frames(kit, owner, 1);
            left = pet.Mode == ParrotPet.FlyingMode;
        }
        // A moving owner could also call the bird home, so this shows that the distance alone
        // decided.
        Assert.False(pet.IsOwnerMoving);
        Assert.Equal(!stays, left);
        if (left)
        {
            // Every client hears of the new mode on its next frame.
            Frames(kit, owner, 1);
            Assert.Equal(ParrotFlight.Returning, pet.flight);
            Assert.True(pet.animator.GetBool(ParrotPet.FlyHash));
            Assert.True(pet.voice.IsPlaying);
        }
    }

    /// <summary>
    /// The limit is 13 s here: nothing has happened at 12.9 s and the bird is flying at 13.1 s. The
    /// copy has the same stubs and still keeps mode 0, since only the owner's client may change the
    /// mode.
    /// </summary>
    [Fact]
    public void AFlightStartsOnTheOwnersClientOnlyAfterItHasStoodStillLongEnough()
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        var (copyOwner, copy, _) = Parrot(kit, own: false);
        pet.FindSpot = NoSpot;
        copy.FindSpot = NoSpot;
        // The idle limit is the middle of 8..18 s.
        Frames(kit, owner, Seconds(12.9f));
        Assert.Equal(0, pet.Mode);
        Frames(kit, owner, Seconds(0.2f));
        Assert.Equal(ParrotPet.FlyingMode, pet.Mode);
        Assert.Equal(0, copy.Mode);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ADroppingFallsFromTheTailOnlyForAPetWithAnOwner(bool owned, int droppings)
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        if (!owned)
        {
            // Without an owner there is nobody for the dropping to fall through, and the event is
            // ignored.
            pet.Detach();
        }
        pet.ReceivePetEvent(CharacterKit.Me, ParrotPet.DroppingEvent, 0);
        var made = GameObject.FindObjectsOfType<PetDropping>();
        Assert.Equal(droppings, made.Count);
        if (owned)
        {
            Assert.True(Vector3.Distance(pet.tail!.Position, made[0].Transform.Position) < 1e-4f);
            Assert.Same(owner.Transform, made[0].ignored);
            // Backwards, out from under the tail.
            Assert.True(made[0].velocity.Z < -0.2f);
        }
    }

    [Fact]
    public void TheDroppingTimerSendsTheEventSoEveryClientDropsItsOwn()
    {
        using var kit = new CharacterKit();
        var (owner, pet, _) = Parrot(kit);
        pet.FindSpot = NoSpot;
        // Walk so the parrot stays on the shoulder; the dropping timer is the middle of 70..180 s.
        Frames(kit, owner, Seconds(124.9f), new Vector3(4, 0, 0));
        Assert.Empty(GameObject.FindObjectsOfType<PetDropping>());
        // Only the difference counts, as the set-up and the walk may have queued messages of their
        // own. One new message and one dropping show that the sender makes its dropping once, not
        // once for the timer and again for the event.
        var queued = CharacterKit.Queued();
        Frames(kit, owner, Seconds(0.2f), new Vector3(4, 0, 0));
        Assert.Single(GameObject.FindObjectsOfType<PetDropping>());
        Assert.Equal(queued + 1, CharacterKit.Queued());
    }
}
