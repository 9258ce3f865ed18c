/*
 * Exercises the behaviour shared by pets, using a recording pet that notes its events, landings
 * and hold poses. The pet is put on a bare shoulder object by hand, anchors first and then the
 * owner, and the tests drive its two update steps themselves. Owner speed comes only from how far
 * the owner's transform has moved between ticks, so a test walks, jumps or stops the owner by
 * changing its position. Mode 0 is the perch and any other mode is free, with a blend between the
 * two. The last tests cover the setup's validity and the distance limit for sound.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Data;
using Game.Pets;
using Game.Tests.Character;
using Game.Vehicles;

namespace Game.Tests.Pets;

/// <summary>The pet on its owner: perch, owner speed, free mode limits, copies, hiding in vehicles.</summary>
public sealed class PetBaseTests
{
    /// <summary>
    /// Twenty frames make a second, so a wait of half a second is 10 frames.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// The offset lifts the pet 0.1 m above the shoulder anchor, which itself is at 1.45 m, so the
    /// perch is 1.55 m above the owner's feet.
    /// </summary>
    private static CharacterPetSetup Setup() => new() { wears = true, position = new Vector3(0, 0.1f, 0), scale = 1 };

    private static (RootCharacter Owner, RecordingPet Pet) OnShoulder(CharacterKit kit, bool own = true)
    {
        var owner = kit.Person(own ? CharacterKit.Me : CharacterKit.Other);
        var shoulder = new GameObject("Shoulder");
        shoulder.Transform.SetParent(owner.Transform, false);
        shoulder.Transform.LocalPosition = new Vector3(-0.2f, 1.45f, 0);
        var pet = new GameObject("Pet").AddComponent<RecordingPet>();
        var body = new GameObject("Body");
        body.Transform.SetParent(pet.Transform, false);
        pet.body = body;
        pet.SetAnchors(pet.Transform, shoulder.Transform, owner.Transform, Setup());
        pet.AttachTo(owner);
        return (owner, pet);
    }

    /// <summary>
    /// The owner moves before the tick, so that the tick measures this frame's movement, and the
    /// late tick then places the pet against the owner's final position.
    /// </summary>
    private static void Frames(RootCharacter owner, PetBase pet, Vector3 velocity, int count)
    {
        for (var i = 0; i < count; i++)
        {
            owner.Transform.Position += velocity * Frame;
            pet.Tick(Frame);
            pet.LateTick(Frame);
        }
    }

    [Fact]
    public void ThePetSitsOnThePerchAsSoonAsItsAnchorsAreSet()
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        // No frame has run yet: setting the anchors must place the pet by itself, or it would show
        // for one frame at the origin.
        Assert.True(Vector3.Distance(owner.Transform.Position + new Vector3(-0.2f, 1.55f, 0), pet.Transform.Position) < 1e-4f);
        Assert.Equal(0, pet.Mode);
        Assert.False(pet.IsOffPerch);
    }

    /// <summary>
    /// The limit includes 3 m itself. Spread over one 0.05 s frame, such a jump would read as 60
    /// m/s, so it is treated as a teleport and left out of the speed.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 1)]
    [InlineData(3.0f, 0)]
    [InlineData(12f, 0)]
    public void AJumpOfThreeMetresInOneFrameSendsThePetHomeWithoutASpeedSpike(float jump, int modeAfter)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        // Two seconds of steady walking give the speed a settled value other than zero, so that an
        // unchanged speed can be told from a reset one.
        Frames(owner, pet, new Vector3(1, 0, 0), 40);
        Assert.True(pet.RequestMode(1));
        var before = pet.OwnerSpeed;
        owner.Transform.Position += new Vector3(0, 0, jump);
        pet.Tick(Frame);
        Assert.Equal(modeAfter, pet.Mode);
        if (modeAfter == 0)
        {
            Assert.Equal(before, pet.OwnerSpeed);
        }
        else
        {
            Assert.True(pet.OwnerSpeed > before);
        }
    }

    /// <summary>
    /// Two thresholds keep the flag from flickering. At 3 m/s the answer depends on the past: it
    /// stays set when coming down from 4 and stays clear when coming up from rest. Above the upper
    /// one (3.6) or below the lower one (2.4) the past no longer matters.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, true)]
    [InlineData(0f, 3f, false)]
    [InlineData(0f, 3.6f, true)]
    [InlineData(4f, 2.4f, false)]
    public void TheMovingFlagHoldsBetweenItsTwoThresholds(float first, float then, bool moving)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        // Speed is smoothed, so each part lasts 4 s to let it settle to within the two decimals
        // checked below.
        Frames(owner, pet, new Vector3(first, 0, 0), 80);
        Frames(owner, pet, new Vector3(0, 0, then), 80);
        Assert.Equal(then, pet.OwnerSpeed, 2);
        Assert.Equal(moving, pet.IsOwnerMoving);
    }

    [Theory]
    [InlineData(24f, 1)]
    [InlineData(26f, 0)]
    public void AFreePoseMoreThan25MetresFromThePerchReturnsThePet(float away, int modeAfter)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        Assert.True(pet.RequestMode(1));
        // Moves the free pose the whole way in a single frame. It is cleared afterwards so that
        // later frames would not move the pet again.
        pet.Step = new Vector3(away, 0, 0);
        pet.Tick(Frame);
        pet.LateTick(Frame);
        pet.Step = Vector3.Zero;
        Assert.Equal(modeAfter, pet.Mode);
        if (modeAfter == 0)
        {
            // Going home also pulls the free pose back to the perch, so the blend does not sweep
            // in from 26 m away.
            Assert.True(Vector3.Distance(pet.FreePosition, pet.PerchPoint) < 1f);
        }
    }

    [Fact]
    public void TheFreeModeBlendsOutInHalfASecondAndLandsOnce()
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        Assert.True(pet.RequestMode(1));
        Frames(owner, pet, Vector3.Zero, 10);
        Assert.Equal(1f, pet.Blend);
        Assert.True(pet.ReturnToPerch());
        // Nine frames are 0.45 s, just short of the half second, so the pet is still partly in its
        // free pose and has not landed.
        Frames(owner, pet, Vector3.Zero, 9);
        Assert.True(pet.Blend > 0f);
        Assert.Equal(0, pet.Landings);
        // The blend ends at the tenth frame. The two frames after it allow for rounding and would
        // show a landing that was counted again.
        Frames(owner, pet, Vector3.Zero, 3);
        Assert.Equal(0f, pet.Blend);
        Assert.Equal(1, pet.Landings);
    }

    /// <summary>
    /// Only the owner's client writes the pet's state. A copy that changed its own mode would
    /// disagree with the owner, so the request returns false, no pose is written and the event goes
    /// nowhere.
    /// </summary>
    [Fact]
    public void RequestModeOnACopyIsRefusedAndChangesNothing()
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit, own: false);
        Assert.False(pet.IsOwned);
        Assert.False(pet.RequestMode(1));
        Assert.Equal(0, pet.Mode);
        Assert.Equal(0, ((PetChannelBehaviour)owner.Modules[PetChannelBehaviour.Index]).PoseWrites);
        pet.SendPetEvent(1, 5);
        Assert.Empty(pet.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APetHidesInACarButNotOnAMotorcycleAndComesBackOnFoot(bool motorcycle)
    {
        using var kit = new CharacterKit();
        var (owner, pet) = OnShoulder(kit);
        var vehicle = FakeVehicle.Make(900, CharacterKit.Me, 1);
        if (motorcycle)
        {
            vehicle.GameObject.SetActive(false);
            // This component is the only thing that sets the motorcycle apart from the car in this
            // test.
            vehicle.GameObject.AddComponent<Motorcycle>();
        }

        owner.EnterVehicle(vehicle, vehicle.SeatList[0]);
        Frames(owner, pet, Vector3.Zero, 2);
        Assert.Equal(motorcycle, pet.Visible);
        Assert.Equal(motorcycle, pet.body!.ActiveSelf);
        // A hidden pet runs nothing of the owner's state, so only the rider's pet took the hold pose.
        Assert.Equal(motorcycle ? [1] : [], pet.Holds);
        owner.ExitVehicle();
        // The hold pose is released by a 0 after the rider gets off. A pet hidden in the car never
        // took it and so has nothing to release.
        Frames(owner, pet, Vector3.Zero, 2);
        Assert.True(pet.Visible);
        Assert.True(pet.body.ActiveSelf);
        Assert.Equal(motorcycle ? [1, 0] : [], pet.Holds);
    }

    /// <summary>
    /// The scale must be strictly greater than 0.001, and a good scale does not help when no pet is
    /// worn.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0.0011f, true)]
    [InlineData(true, 0.001f, false)]
    [InlineData(false, 1f, false)]
    public void ASetupIsValidOnlyWhenItWearsAPetAtAScaleAboveOneThousandth(bool wears, float scale, bool valid) =>
        Assert.Equal(valid, new CharacterPetSetup { wears = wears, scale = scale }.IsValid);

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.1f, false)]
    public void TheVoicePlaysOnlyWithinEightMetresOfTheCamera(float distance, bool plays)
    {
        using var kit = new CharacterKit();
        var (_, pet) = OnShoulder(kit);
        // A fixed seed makes the drawn pitch the same on each run, so it cannot happen to be
        // exactly 1 and look as if nothing had played.
        pet.Random = new Random(3);
        pet.voice = pet.GameObject.AddComponent<Engine.Audio.AudioSource>();
        var camera = new GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag }.AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = pet.voice.Transform.Position + new Vector3(0, 0, distance);
        var clip = Engine.Audio.AudioClip.Create("growl", 480, 1, 48_000);
        pet.PlayVoice([clip], 0.6f);
        // The pitch is drawn for a take that plays, and only then.
        Assert.Equal(plays, pet.voice.Pitch != 1f);
        if (plays)
        {
            Assert.InRange(pet.voice.Pitch, 0.93f, 1.08f);
        }

        // Back to 1, so that a pitch drawn for an empty or missing list of clips would show.
        pet.voice.Pitch = 1f;
        pet.PlayVoice([], 0.6f);
        pet.PlayVoice(null, 0.6f);
        Assert.Equal(1f, pet.voice.Pitch);
    }

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.1f, false)]
    public void OnlyAPointWithinEightMetresOfTheCameraIsNear(float distance, bool near)
    {
        using var kit = new CharacterKit();
        var camera = new GameObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        camera.GameObject.Tag = "MainCamera";
        // The tag is set after the component was added, so this first makes sure the camera is
        // found as the main one. Without it the distance check would have nothing to measure from.
        Assert.Same(camera, Engine.Rendering.Camera.Main);
        Assert.Equal(near, PetBase.IsNearCamera(camera.Transform.Position + new Vector3(0, 0, distance)));
    }
}
