/*
 * Checks how a character's module takes a place on a bench, sits down, stays seated and gets up
 * when its assignment is cleared. Setting AllocatedObject on an owner, or receiving the same
 * network parameter on a copy, changes the module's State at once. Progress then comes from
 * calling Approach and SitStep by hand, or from stepping the test world where a physical body has
 * to walk to its place. MakeBench and Sitter give the plain setup, and SolidBench adds the
 * colliders that the walking tests need.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Game.Core;
using Game.Places.Benches;
using Xunit;

namespace Game.Tests.Character;

public sealed class InteractionAllocationBehaviourTests
{
    /// <summary>
    /// The lookup may return null; a character without the module then fails at the first use of
    /// the result.
    /// </summary>
    private static InteractionAllocationBehaviour Module(RootCharacter root) => InteractionAllocationBehaviour.Of(root)!;

    /// <summary>A 1.8 m bench along +x at seat height 0.45 (three places), its sitters facing +z.</summary>
    private static Bench MakeBench(string id = "bench.test", bool withFrom = true)
    {
        var go = new GameObject("Bench " + id);
        go.AddComponent<UniversalStaticGameObject>().uniqueId = id;
        var from = new GameObject("from");
        from.Transform.SetParent(go.Transform, false);
        from.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var to = new GameObject("to");
        to.Transform.SetParent(go.Transform, false);
        to.Transform.LocalPosition = new Vector3(1.8f, 0.45f, 0);
        var bench = go.AddComponent<Bench>();
        // A null end leaves the bench without a seat line, which is how the broken bench is made.
        bench.from = withFrom ? from.Transform : null;
        bench.to = to.Transform;
        return bench;
    }

    private static UniversalStaticGameObject Shared(Bench bench) => bench.GetComponent<UniversalStaticGameObject>()!;

    /// <summary>An owner standing under the bench's place <paramref name="along"/> metres along, assigned the bench.</summary>
    private static InteractionAllocationBehaviour Sitter(CharacterKit kit, Bench bench, float along)
    {
        // The person stands 0.05 m in front of the seat line, so one short Approach is enough
        // before SitStep. The assignment comes last because the module chooses its place from
        // where the character stands at that moment.
        var root = kit.Person(at: new Vector3(along, 0, 0.05f));
        root.AllocatedObject = Shared(bench);
        return Module(root);
    }

    /// <summary>
    /// The 1.8 m bench has places centred at 0.3, 0.9 and 1.5 m. With four sitters the last finds
    /// none free and does not start to sit down.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void CharactersAssignedOneBenchNeverShareAPlace(int sitters, int seated)
    {
        using var kit = new CharacterKit();
        var bench = MakeBench();
        // ToList creates the people once. Left lazy, the query would run Sitter again on a later
        // enumeration and crowd the bench with more people.
        var modules = Enumerable.Range(0, sitters).Select(_ => Sitter(kit, bench, 0.9f)).ToList();
        var sitting = modules.Where(m => m.State == AllocationState.SittingDown).ToList();
        Assert.Equal(seated, sitting.Count);
        // Rounding to the millimetre before Distinct keeps float noise from making one shared
        // place look like two.
        Assert.Equal(seated, sitting.Select(m => MathF.Round(m.SeatAlong, 3)).Distinct().Count());
        Assert.All(sitting, m => Assert.Contains(MathF.Round(m.SeatAlong, 2), new[] { 0.3f, 0.9f, 1.5f }));
        // The first takes the place it stands at; the others the nearest still free.
        Assert.Equal(0.9f, modules[0].SeatAlong, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1f, 0.3f)]
    public void ClearingTheAssignmentWhileSittingDownReversesFromTheProgressReached(float sitFor, float standFor)
    {
        using var kit = new CharacterKit();
        var bench = MakeBench();
        var module = Sitter(kit, bench, 0.9f);
        var root = module.Owner!;
        module.Approach(root, 0.02f);
        module.SitStep(root, sitFor);
        var reached = module.SitProgress;
        // Progress is the time spent times StepFactor, capped at 1.
        Assert.Equal(MathF.Min(1f, sitFor * InteractionAllocationBehaviour.StepFactor), reached, 3);
        Assert.Equal(AllocationState.SittingDown, module.State);

        // Clearing flips the state at once but keeps the progress, which then runs down at the
        // same rate. In the first row 0.5 s down and 0.1 s up leave 0.4 × StepFactor, as long as
        // the cap was not reached.
        root.AllocatedObject = null;
        Assert.Equal(AllocationState.StandingUp, module.State);
        module.SitStep(root, standFor);
        Assert.Equal(reached - standFor * InteractionAllocationBehaviour.StepFactor, module.SitProgress, 3);
        // Two seconds outlast what is left of standing up, after which the module must also have
        // given up control of the character.
        module.SitStep(root, 2f);
        Assert.Equal(AllocationState.Free, module.State);
        Assert.False(root.IsAnyModuleInControl());
    }

    [Fact]
    public void ASeatedCharacterStaysOnABenchThatMoves()
    {
        using var kit = new CharacterKit();
        var bench = MakeBench();
        var module = Sitter(kit, bench, 0.3f);
        var root = module.Owner!;
        module.Approach(root, 0.02f);
        module.SitStep(root, 1.5f);
        Assert.Equal(AllocationState.Seated, module.State);

        // The bench jumps with no new assignment, so a single step must carry the seated character
        // along.
        bench.Transform.Position += new Vector3(4, 1, -2);
        module.SitStep(root, 0.02f);
        Assert.Equal(AllocationState.Seated, module.State);
        // The -0.45 goes from seat height down to the feet: from is now at (4, 1.45, -2), so the
        // feet belong at (4.3, 1, -2).
        var expected = bench.from!.Position + new Vector3(0.3f, -0.45f, 0);
        Assert.True(Vector3.Distance(expected, root.Transform.Position) < 1e-3f, $"the feet are at {root.Transform.Position}, the place at {expected}");
    }

    [Fact]
    public void AnIdThatNamesNoBenchOrABenchWithoutItsSeatLineLeavesTheCharacterFree()
    {
        using var kit = new CharacterKit();
        var broken = MakeBench("bench.broken", withFrom: false);
        var root = kit.Person();
        var module = Module(root);
        // The raw parameter is written here because the AllocatedObject setter takes an object,
        // and no object in this test is meant to have this id.
        root.NetworkObject!.SetInt(RootCharacter.AllocatedObjectParam, 12345);
        Assert.Equal(AllocationState.Free, module.State);
        root.AllocatedObject = Shared(broken);
        Assert.Equal(AllocationState.Free, module.State);
        Assert.False(module.Enabled);
    }

    [Fact]
    public void ACopyFollowsTheOwnersAssignmentAndSitsWhereItIsBrought()
    {
        using var kit = new CharacterKit();
        var bench = MakeBench();
        var copy = kit.Person(CharacterKit.Other, at: new Vector3(1.5f, 0, 0));
        var module = Module(copy);
        // A copy gets its assignment as the bench's hash in a network parameter; the value 0
        // further down clears it.
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.AllocatedObjectParam, Protocol.World.WorldValue.FromInt(Shared(bench).Hash));
        Assert.Equal(AllocationState.SittingDown, module.State);
        Assert.Equal(1.5f, module.SeatAlong, 3);
        // There is no Approach here: a copy's position is brought to it from outside, so it sits
        // down where it is.
        module.SitStep(copy, 1.5f);
        Assert.Equal(AllocationState.Seated, module.State);
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.AllocatedObjectParam, Protocol.World.WorldValue.FromInt(0));
        Assert.Equal(AllocationState.StandingUp, module.State);
    }

    [Fact]
    public void ASitterInAVehicleSeatCannotSitOnABench()
    {
        using var kit = new CharacterKit();
        var bench = MakeBench();
        var root = kit.Person();
        var van = FakeVehicle.Make(660, CharacterKit.Me, 1);
        root.EnterVehicle(van, van.SeatList[0]);
        Assert.False(Module(root).CanSit(bench));
        root.ExitVehicle();
        // The check follows one step after leaving the van, so the exit has taken effect by the
        // time CanSit is asked again.
        kit.Test.Step();
        Assert.True(Module(root).CanSit(bench));
    }

    /// <summary>
    /// A bench built as the city's: a solid box under the seat that reaches a little in front of the seat line, and
    /// the offer's trigger volume in front; the ground under it all.
    /// </summary>
    private static (Bench Bench, BoxCollider Solid, BoxCollider Volume) SolidBench()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bench = MakeBench("bench.solid");
        var solid = new GameObject("bench solid");
        solid.Transform.SetParent(bench.Transform, false);
        // The box spans z from -0.325 to 0.225 and y from 0 to 0.47. It therefore covers the seat
        // line at z 0, and a body that collided with it could not reach its place.
        solid.Transform.LocalPosition = new Vector3(0.9f, 0.235f, -0.05f);
        var box = solid.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 0.47f, 0.55f);
        var volume = bench.GameObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The trigger spans z from -0.3 to 1.5, so the starting points 0.7 to 1.4 m ahead are
        // inside it and clear of the solid box.
        volume.Center = new Vector3(0.9f, 1f, 0.6f);
        volume.Size = new Vector3(2.6f, 2f, 1.8f);
        return (bench, box, volume);
    }

    [Theory]
    [InlineData(0.3f, 1.0f)]
    [InlineData(0.9f, 0.7f)]
    [InlineData(1.5f, 1.4f)]
    public void ASitterWalksThroughTheBenchsSolidOntoItsPlaceAndIsSolidToItAgainOnceUp(float along, float ahead)
    {
        using var kit = new CharacterKit();
        var (bench, solid, volume) = SolidBench();
        var root = CharacterKit.BodiedPerson(CharacterKit.Me, 900, new Vector3(along, 0, ahead));
        var capsule = (CapsuleCollider)root.mainCollider!;
        kit.Test.Step();
        var module = Module(root);
        root.AllocatedObject = Shared(bench);
        kit.Test.Steps(16);

        Assert.Equal(AllocationState.Seated, module.State);
        var place = bench.from!.Position + new Vector3(module.SeatAlong, -0.45f, 0);
        var feet = root.Transform.Position;
        // Distance is measured on the ground plane alone, so a small difference in height does not
        // count against the sitter.
        Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(place.X, place.Z)) <= InteractionAllocationBehaviour.SeatReach, $"the feet are at {feet}, the place at {place}");
        // Collision is switched off just between this capsule and the solid box. The trigger
        // volume keeps noticing the character, and the pair must collide again once the character
        // is free.
        Assert.True(Physics.GetIgnoreCollision(capsule, solid));
        Assert.False(Physics.GetIgnoreCollision(capsule, volume));

        root.AllocatedObject = null;
        kit.Test.Steps(12);
        Assert.Equal(AllocationState.Free, module.State);
        Assert.False(Physics.GetIgnoreCollision(capsule, solid));
    }
    [Theory]
    [InlineData(0.3f, 0.8f)]
    [InlineData(1.5f, 1.0f)]
    public void APlayerWhoTakesTheOfferAfterStandingStillInFrontOfTheBenchStaysAssignedAndSits(float along, float ahead)
    {
        using var kit = new CharacterKit();
        var (bench, _, _) = SolidBench();
        var root = CharacterKit.BodiedPerson(CharacterKit.Me, 901, new Vector3(along, 0, ahead));
        // The bench reports its user through LocalUser, so the world has to know its local
        // character before the body settles in the volume.
        kit.World.LocalCharacter = root;
        var body = root.GetComponent<Rigidbody>()!;
        // Long enough at rest for its body to fall asleep in the bench's volume, as a player waiting at the offer does.
        for (var i = 0; i < 600 && !body.IsSleeping; i++)
        {
            kit.Test.Step();
        }

        Assert.True(body.IsSleeping);
        // A sleeping body must still count as being in the volume, or the offer could not be
        // taken.
        Assert.Same(root, bench.LocalUser);
        bench.BeginInteraction();
        kit.Test.Steps(16);

        // Sitting moves the body out of its rest and through the bench, and none of that may end
        // the engagement or drop the assignment.
        Assert.True(bench.Engaged);
        Assert.Same(Shared(bench), root.AllocatedObject);
        Assert.Same(root, bench.LocalUser);
        Assert.Equal(AllocationState.Seated, Module(root).State);
    }
}
