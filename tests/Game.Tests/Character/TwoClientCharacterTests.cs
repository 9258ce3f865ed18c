/*
 * Checks that what a character does on its owner's client shows on the copies other clients hold,
 * from chat and animation to vehicles, moving platforms, drops and movement modules. Each test
 * starts a TwoClientWorld, prepares templates on the clients, joins, spawns characters and fetches
 * the copies, then acts on one side and waits for the result on the other. Templates are
 * registered before a client joins, so that it can build what it is told about. Objects belong to
 * one client and are reached through that client's Run, while WorldPump.Until keeps the listed
 * clients going until a condition holds.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>Two (and three) real clients on the local server, each with its character built from one template.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientCharacterTests
{
    private const string PersonTemplate = TwoClientPeople.PersonTemplate;

    /// <summary>The character template, the shared record with its model, and the phone's content, on one client.</summary>
    private static NetworkObject Prepare(WorldClient client) => TwoClientPeople.Prepare(client, () =>
    {
        var phone = GameObject.NewTemplate("Phone");
        phone.AddComponent<CharacterEquippableItem>();
        // The path is the folder plus the item name, because the tests equip and look up the phone
        // by its name alone.
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + RootCharacter.MobileItem, phone);
    });

    private static RootCharacter? Find(WorldClient client, string nickname) => TwoClientPeople.Find(client, nickname);

    private static void Spawn(WorldClient client, NetworkObject template, string nickname, Vector3 at) => TwoClientPeople.Spawn(client, template, nickname, at);

    [Fact]
    public async Task EachSeesTheOthersCharacterWithItsTagAndTheirChatEffectsAnimationsEventsAndPhoneCross()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", new Vector3(0, 0, 0));
        Spawn(b, personB, "Ben", new Vector3(2, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null && Find(b, "Ben") is not null, [a, b]), "both characters on both clients");

        var anaOnB = Find(b, "Ana")!;
        var benOnA = Find(a, "Ben")!;
        var ana = Find(a, "Ana")!;
        // A client owns only the character it asked for, so on A this holds for Ana and not for
        // Ben's copy.
        Assert.True(a.Client.Run(() => ana.IsOwner() && !benOnA.IsOwner()));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.infoPointUI!.ShownNickname == "Ana") && a.Client.Run(() => benOnA.infoPointUI!.ShownNickname == "Ben"), [a, b]), "name tags");

        // A module event of Ana's reaches the same module of her copy on B.
        var recorder = b.Client.Run(() =>
        {
            // Put only into B's copy. Ana keeps her own module in slot 6 on A and sends from that,
            // so sender and receiver are matched by slot index.
            var module = new RecordingModule(anaOnB, copies: true);
            anaOnB.ModuleSlots[6] = module;
            // Called after slot 6 is filled, so the set-up sees the recorder.
            anaOnB.GetComponent<CharacterBehaviourRunner>()!.InitBehaviours(anaOnB);
            return module;
        });
        var flown = 0;
        // Attached before Ana sends, because an effect that arrives without a handler would go
        // uncounted.
        b.Client.Run(() => anaOnB.FlyFxPlayed += (_, _, _) => flown++);
        a.Client.Run(() =>
        {
            ana.SendChatText("salam");
            ana.SendFlyFx("coins", benOnA, 12);
            ana.RunAnimation("wave", 0.2f, 1);
            ana.Modules[6].SendInt(2, 44);
            ana.RequestEquip(RootCharacter.MobileItem);
        });
        // All five actions sent above must show in the same poll, and flown == 1 also rejects a
        // doubled effect. The message is built after the wait has ended, so it gives the values at
        // that moment and shows which of the five is missing.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() =>
            anaOnB.infoPointUI!.ChatText == "salam" && flown == 1 && anaOnB.Body?.LastClip == "wave"
            && recorder.Hooks.Contains("int 2 44") && anaOnB.FindItem(RootCharacter.MobileItem) is not null), [a, b]),
            b.Client.Run(() => $"chat {anaOnB.infoPointUI!.ChatText}, fly {flown}, clip {anaOnB.Body?.LastClip}, body {anaOnB.Body is not null}, hooks {string.Join(",", recorder.Hooks)}, phone {anaOnB.FindItem(RootCharacter.MobileItem) is not null}"));
        // The sender plays its own replicated animation when its call comes back.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => ana.Body?.LastClip == "wave"), [a, b]), "the echo plays on A");

        // A client that joins later sees Ana with her phone out.
        using var c = new WorldClient();
        // C spawns no character, but needs the templates before it joins to build Ana and her
        // phone. Her equip request was over by then, so the phone must come from state kept for
        // late joiners and not from the live call.
        Prepare(c);
        Assert.True(await c.SignInAndJoin(server, a, b), "C joined");
        // The pattern holds back the phone lookup until Ana's copy exists on C.
        Assert.True(await WorldPump.Until(() => Find(c, "Ana") is { } late && c.Client.Run(() => late.FindItem(RootCharacter.MobileItem) is not null), [a, b, c]), "the late joiner sees the phone");
    }

    [Fact]
    public async Task AVehicleDoubleSeatsAndUnseatsBothCharactersOnBothClients()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        // Each client registers a van of its own. Only A's is kept, because A alone requests the
        // spawn.
        var vanA = a.Client.Run(TestVan.Template);
        b.Client.Run(TestVan.Template);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", Vector3.Zero);
        Spawn(b, personB, "Ben", new Vector3(2, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null && Find(b, "Ben") is not null, [a, b]), "both characters on both clients");
        // The network id is shared by both clients, so Van can turn it into the copy that each one
        // holds.
        var vanId = (await world.SpawnByA(h => h.RequestSpawn(vanA, new Vector3(5, 0, 5), Quaternion.Identity), because: "the van on both"))[0];
        var ana = Find(a, "Ana")!;
        var ben = Find(b, "Ben")!;
        var anaOnB = Find(b, "Ana")!;
        var benOnA = Find(a, "Ben")!;
        TestVan Van(WorldClient c) => c.Run(h => h.FindObject(vanId)!.GetComponent<TestVan>()!);

        // Each owner enters with the van and seat objects of its own client. Index 0 is the seat
        // with seatId 1 and index 1 the seat with seatId 2, the ids checked on the opposite client
        // below.
        a.Client.Run(() => ana.EnterVehicle(Van(a), Van(a).Seats[0]));
        b.Client.Run(() => ben.EnterVehicle(Van(b), Van(b).Seats[1]));
        // The link is checked from both ends on the copies: the character names its seat, and the
        // seat's Occupant is that same character object.
        Assert.True(await WorldPump.Until(() =>
            b.Client.Run(() => anaOnB.Seat is { seatId: 1 } s && ReferenceEquals(s.Occupant, anaOnB))
            && a.Client.Run(() => benOnA.Seat is { seatId: 2 } s && ReferenceEquals(s.Occupant, benOnA)), [a, b]), "both seated on both clients");

        a.Client.Run(ana.ExitVehicle);
        b.Client.Run(ben.ExitVehicle);
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Seat is null && anaOnB.Vehicle is null)
            && a.Client.Run(() => benOnA.Seat is null && benOnA.Vehicle is null), [a, b]), "both on foot again on both clients");
    }

    [Fact]
    public async Task ACharacterRestingOnAMovingNetworkedPlatformFollowsItOnTheOtherClientsCopy()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        // Pairs each client with its own template, so one loop can extend both before anyone is
        // spawned.
        var people = new[] { (a, Prepare(a)), (b, Prepare(b)) };
        foreach (var (c, person) in people)
        {
            c.Client.Run(() =>
            {
                PhysicsWorld.For(c.Client.Host);
                // These parts go on the template rather than on a spawned character, so Ana on A
                // and her copy on B both come with them.
                var body = person.GameObject.AddComponent<Rigidbody>();
                body.Mass = 60f;
                person.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.8f, 0.5f);
                person.GameObject.AddComponent<NetworkPhysics>();
                person.GameObject.AddComponent<MovingPlatformTracker>();
            });
        }

        await world.JoinBoth();
        // With its centre at y -0.15 and the box height of 0.3 given below, the platform's top
        // face lies at y 0.
        var platform = (await world.SpawnByA(h => h.RequestSpawn(a.Template, new Vector3(0, -0.15f, 0), Quaternion.Identity), because: "the platform on both"))[0];
        foreach (var c in new[] { a, b })
        {
            c.Client.Run(() =>
            {
                var slab = GameNetworkHandler.Instance.FindObject(platform)!.GameObject;
                // Kinematic, so that neither gravity nor Ana's weight moves the slab. The parts
                // are added on each client, because each holds a separate object for the same id.
                slab.AddComponent<Rigidbody>().IsKinematic = true;
                slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.3f, 4f);
                slab.AddComponent<NetworkPhysics>();
            });
        }

        // Her box is 1.8 high, so a centre at y 0.95 puts her feet 0.05 above the platform, and
        // she settles onto it. The x and z given here, 0.4 and -0.3, are the place she must keep
        // during the ride.
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, people[0].Item2, "Ana", new Vector3(0.4f, 0.95f, -0.3f));
        // One id gives a different object on each client, so an anchor may only be compared with
        // the slab of the same client.
        var slabOnA = a.Run(h => h.FindObject(platform)!);
        var slabOnB = b.Run(h => h.FindObject(platform)!);
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => ana.NetworkPhysics!.Anchor!.Anchor == slabOnA), [a, b]), "Ana stands on the platform on A");

        var anchorOnB = b.Client.Run(() => anaOnB.NetworkPhysics!.Anchor!);
        var changes = new List<NetworkObject?>();
        // Changed passes no argument, so the handler notes the anchor as it is at that moment; a
        // null entry means she had none.
        b.Client.Run(() => anchorOnB.Changed += () => changes.Add(anchorOnB.Anchor));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anchorOnB.Anchor == slabOnB), [a, b]), "B resolves her anchor");

        // The platform carries her three metres along x, a metre a second, turning a quarter turn on the way.
        (Vector3 Slab, Quaternion Turn, Vector3 Person) Seen(WorldClient c, NetworkObject slab, RootCharacter person) => c.Client.Run(() =>
            (slab.GetComponent<Rigidbody>()!.Position, slab.GetComponent<Rigidbody>()!.Rotation, person.RigidBody!.Position));
        // Drops the entries from when B first found the anchor. From here on an entry means the
        // anchor changed during the ride, which the empty-list check at the end forbids.
        changes.Clear();
        var worst = 0f;
        var unanchored = 0;
        // 180 frames of a sixtieth of a second make three seconds. At t = 1.5 the slab is at x 1.5
        // and turned by 45 degrees; at the end it is near x 3 and 90 degrees.
        await WorldPump.Paced(180, 1.0 / 60, t =>
        {
            a.Client.Run(() =>
            {
                var body = slabOnA.GetComponent<Rigidbody>()!;
                // Moved on A alone, so the slab on B gets its pose only over the network.
                body.Position = new Vector3((float)t, -0.15f, 0);
                body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(t / 3 * Math.PI / 2));
            });
            // The slab is moved first, then A steps and then B, so A's step already works with the
            // new pose.
            a.Client.Step(1.0 / 60);
            b.Client.Step(1.0 / 60);
            // Measuring starts after one second, so the lag while the ride gets going does not
            // count.
            if (t >= 1.0)
            {
                var copy = Seen(b, slabOnB, anaOnB);
                // Taking off the slab's position and undoing its turn gives her place in the
                // slab's own frame, which stays the same if she rides along. With the slab at x 3
                // after a quarter turn, she stands at x 2.7, z -0.4, and this gives back x 0.4, z
                // -0.3.
                var local = Vector3.Transform(copy.Person - copy.Slab, Quaternion.Inverse(copy.Turn));
                // Keeps the largest sideways error of the measured frames; height is left out.
                worst = MathF.Max(worst, Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(0.4f, -0.3f)));
                unanchored += b.Client.Run(() => anchorOnB.HasAnchor) ? 0 : 1;
            }
        });
        Assert.True(worst < 0.15f && unanchored == 0, $"on B she strayed {worst:0.000} m from her place on the platform, unanchored in {unanchored} frames");

        string Report() => $"A {Seen(a, slabOnA, ana)}, B {Seen(b, slabOnB, anaOnB)}, anchored on B {b.Client.Run(() => anchorOnB.HasAnchor)}";
        // The copy is compared in the slab's frame, to show she stands on the same spot, and in
        // world space, to show that the two slabs agree as well. The bound of 2.9 makes sure B's
        // slab has nearly reached its end at x 3.
        Assert.True(await WorldPump.Until(() =>
        {
            var owner = Seen(a, slabOnA, ana);
            var copy = Seen(b, slabOnB, anaOnB);
            var ownerLocal = Vector3.Transform(owner.Person - owner.Slab, Quaternion.Inverse(owner.Turn));
            var copyLocal = Vector3.Transform(copy.Person - copy.Slab, Quaternion.Inverse(copy.Turn));
            return copy.Slab.X > 2.9f && Vector3.Distance(ownerLocal, copyLocal) < 0.1f && Vector3.Distance(owner.Person, copy.Person) < 0.1f;
        }, [a, b]), Report());
        var end = Seen(a, slabOnA, ana);
        var stood = Vector3.Transform(end.Person - end.Slab, Quaternion.Inverse(end.Turn));
        // Y is zeroed on both sides, so only her place on the surface counts and not her height
        // above it.
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0, -0.3f), stood with { Y = 0 }) < 0.15f, "she stayed where she stood on the platform: " + Report());
        Assert.True(b.Client.Run(() => anchorOnB.Anchor == slabOnB));
        Assert.Empty(changes);
    }

    [Fact]
    public async Task AUnitDroppedByOnePlayerLiesOnTheGroundForTheOtherWithItsResourceAndTheDropClip()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        // B spawns nobody in this test, but needs the template to build its copy of Ana.
        Prepare(b);
        foreach (var c in new[] { a, b })
        {
            c.Client.Run(() =>
            {
                var drop = GameObject.NewTemplate("DroppedResource");
                // Registered on both clients, as A spawns the drop and B has to build its copy of
                // it.
                Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(drop.AddComponent<NetworkObject>());
                ShareResource.Instance.dropItemSource = drop;
            });
        }

        var apple = new ResourceData_v2 { name = "apple" };
        var backpack = a.Client.Run(() =>
        {
            var main = new BackpackData { name = "main" };
            ShareResource.Instance.mainBackpack = main;
            // Starts with two apples, so the count of 1 after the drop shows that a single unit
            // left and not the whole entry.
            main.EntryFor(apple).Node.Child("count").SetInt(2);
            return main;
        });
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);
        // The drop clip is read from Body, which is null until the model is there, so the drop
        // waits for it.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Body is not null), [a, b]), "her body on B");

        var point = new Vector3(1.5f, 0.2f, 2f);
        Assert.True(a.Client.Run(() =>
        {
            var stamp = default(Game.Character.Contracts.InteractionStamp);
            return ana.DropResource(apple, ref stamp, point);
        }));
        // Read before the clients are pumped again, so the unit must leave the backpack within the
        // call itself and not on a later reply.
        Assert.Equal(1, a.Client.Run(() => backpack.CountOf(apple)));
        // Recognises the drop by its replicated parameter, since its id is not known here. Objects
        // without the parameter give the default and do not match.
        NetworkObject? Lying(WorldClient c) => c.Run(h => h.NetObjects.Values.FirstOrDefault(o => o.GetString(ResourceData_v2.DropResourceParam, "") == "apple"));
        Assert.True(await WorldPump.Until(() => Lying(b) is not null && b.Client.Run(() => anaOnB.Body?.LastClip == "drop"), [a, b]),
            $"the drop and its clip reach B: lying on A {Lying(a) is not null}, on B {Lying(b) is not null}, clip on B {b.Client.Run(() => anaOnB.Body?.LastClip)}, "
            + $"objects on A {a.Run(h => h.NetObjects.Count)}, on B {b.Run(h => h.NetObjects.Count)}");
        Assert.True(Vector3.Distance(point, b.Client.Run(() => Lying(b)!.Transform.Position)) < 0.01f);
    }

    [Fact]
    public async Task ACopysBodyTurnsAndCrouchesAsTheOwnersDoes()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", new Vector3(0, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(b, "Ana") is { Body: not null } && Find(a, "Ana") is { Body: not null }, [a, b]), "Ana's body on both clients");
        var ana = Find(a, "Ana")!;
        var anaOnB = Find(b, "Ana")!;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The owner holds the crouch and stays turned (its own bind echo may rebuild the body meanwhile).
        void Hold() => a.Client.Run(() =>
        {
            ana.Body!.Transform.Rotation = turned;
            ana.Body.RequestsCrouch = true;
        });
        // Hold runs at the start of each poll, so a body rebuilt since the last one gets the turn
        // and the crouch request again before B is checked.
        Assert.True(await WorldPump.Until(() =>
        {
            Hold();
            return b.Client.Run(() =>
            {
                // Called by hand before crouch and rotation are read, so the check does not depend
                // on when B last ran this step.
                anaOnB.Body!.OnAfterAnimation();
                // The dot product of two unit quaternions is the cosine of half the angle between
                // them, so 0.999 leaves about 5 degrees of error.
                return anaOnB.CrouchAmount >= 1f && Quaternion.Dot(anaOnB.Body.Transform.Rotation, turned) > 0.999f;
            });
        }, [a, b]), "the copy turns and crouches: " + b.Client.Run(() => $"crouch {anaOnB.CrouchAmount} param {anaOnB.NetworkObject!.GetBool(RootCharacter.CrouchParam, false)}, rotation {anaOnB.Body!.Transform.Rotation}") + a.Client.Run(() => $" owner param {ana.NetworkObject!.GetBool(RootCharacter.CrouchParam, false)} asks {ana.Body!.RequestsCrouch} amount {ana.CrouchAmount}"));
        Assert.True(b.Client.Run(() => anaOnB.Body!.DirectorRemoved || anaOnB.Body.Director is null));
        Assert.NotNull(server);
    }

    [Fact]
    public async Task TheOwnersSwimSlideAndVaultAreMirroredOnTheOtherClientsCopy()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", new Vector3(0, 0, 0));
        // Each behaviour gives its own slot as Index, so the owner's module and the one on the
        // copy are found at the same place.
        var slideOnB = b.Client.Run(() => (Game.Character.Modules.SlideBehaviour)anaOnB.Modules[Game.Character.Modules.SlideBehaviour.Index]);
        var climbOnB = b.Client.Run(() => (Game.Character.Modules.ClimbBehaviour)anaOnB.Modules[Game.Character.Modules.ClimbBehaviour.Index]);

        a.Client.Run(() =>
        {
            // The parameter and the codes are sent directly, without a real swim, slide or climb
            // on A. What is tested is how the copy reacts to the messages.
            ana.NetworkObject!.GetParam(SwimController.SwimParam, true)!.SetValue(true);
            ana.Modules[Game.Character.Modules.SlideBehaviour.Index].SendInt(Game.Character.Modules.SlideBehaviour.BeginCode, 0);
            var climb = ana.Modules[Game.Character.Modules.ClimbBehaviour.Index];
            climb.SendVector(Game.Character.Modules.ClimbBehaviour.StartCode, 9000, new Vector3(0, 0, 0));
            climb.SendVector(Game.Character.Modules.ClimbBehaviour.TraverseCode, 181200, new Vector3(2.5f, 0, 0));
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Swim!.IsSwimming && slideOnB.Sliding && climbOnB.Duration > 0f), [a, b]),
            b.Client.Run(() => $"swim {anaOnB.Swim!.IsSwimming}, slide {slideOnB.Sliding}, climb {climbOnB.Duration}"));
        // The copy must rebuild the climb from the two messages alone: the target is the vector
        // sent with TraverseCode, and a Direction.X near 1 means she faces along +x.
        Assert.True(b.Client.Run(() => climbOnB.Height == 0.9f && climbOnB.TargetPoint == new Vector3(2.5f, 0, 0) && MathF.Abs(climbOnB.Direction.X - 1f) < 1e-3f));

        // Only the slide is ended; the swim and the climb are left as they are.
        a.Client.Run(() => ana.Modules[Game.Character.Modules.SlideBehaviour.Index].SendInt(Game.Character.Modules.SlideBehaviour.EndCode, 0));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => !slideOnB.Sliding), [a, b]), "the slide ends on the copy");
    }

    /// <summary>The same ladder (at the origin, climbed from +z) and bench (along +x from x 1.5) in a client's world.</summary>
    private static (Game.Places.Ladders.Ladder Ladder, Game.Places.Benches.Bench Bench) Playground(WorldClient client) => client.Client.Run(() =>
    {
        var ladderObject = new GameObject("Ladder");
        var top = new GameObject("Ladder top");
        top.Transform.Position = new Vector3(0, 4, 0);
        var ladder = ladderObject.AddComponent<Game.Places.Ladders.Ladder>();
        // The ladder object itself, left at the origin, serves as the foot, and the top is 4 above
        // it.
        ladder.foot = ladderObject.Transform;
        ladder.top = top.Transform;
        var benchObject = new GameObject("Bench");
        // The id is the same on both clients, which lets the bench assigned on A be matched with
        // B's own bench object.
        benchObject.AddComponent<Game.Core.UniversalStaticGameObject>().uniqueId = "bench.two-clients";
        var from = new GameObject("from");
        from.Transform.Position = new Vector3(1.5f, 0.45f, 0);
        var to = new GameObject("to");
        to.Transform.Position = new Vector3(3.5f, 0.45f, 0);
        var bench = benchObject.AddComponent<Game.Places.Benches.Bench>();
        bench.from = from.Transform;
        bench.to = to.Transform;
        return (ladder, bench);
    });

    [Fact]
    public async Task TheOwnersLadderClimbLedgeGrabAndBenchAreMirroredOnTheOtherClientsCopy()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        var (ladderA, benchA) = Playground(a);
        // The result is dropped because the test never touches B's ladder or bench, yet both have
        // to exist in B's world for the copy to use.
        Playground(b);
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", new Vector3(0, 0, 0.6f));
        var ladderOnB = b.Client.Run(() => (LadderBehaviour)anaOnB.Modules[LadderBehaviour.Index]);
        var ledgeOnB = b.Client.Run(() => (LedgeBehaviour)anaOnB.Modules[LedgeBehaviour.Index]);
        var benchOnB = b.Client.Run(() => InteractionAllocationBehaviour.Of(anaOnB)!);
        // The climb starts only when the copy is within 5 cm of Ana's place, so it begins from the
        // same spot on both clients.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Vector3.Distance(anaOnB.Transform.Position, new Vector3(0, 0, 0.6f)) < 0.05f), [a, b]), "the copy stands at the ladder");

        // The climb: started by the owner at the ladder, shown on the copy, ended again.
        a.Client.Run(() =>
        {
            // She stands at z 0.6, so looking along -z turns her to the ladder at the origin.
            ana.Transform.Rotation = Engine.Core.MathX.LookRotation(-Vector3.UnitZ);
            var ladder = (LadderBehaviour)ana.Modules[LadderBehaviour.Index];
            ladder.SetCandidate(ladderA);
            ladder.ClimbInputSource = () => 1f;
            // Runs one update with the candidate and the climb input already set, before TryStart
            // is asked.
            ladder.OnUpdate();
            Assert.True(ladder.TryStart(ana));
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => ladderOnB.Climbing), [a, b]), "the copy climbs");
        a.Client.Run(() =>
        {
            // Off the ladder and away from it, so the owner's own steps do not start another climb.
            var ladder = (LadderBehaviour)ana.Modules[LadderBehaviour.Index];
            ladder.ClimbInputSource = () => 0f;
            ladder.ClearCandidate(ladderA);
            // The owner's own steps during the wait may have ended the climb already, so it is
            // stopped only if it still runs.
            if (ladder.Climbing)
            {
                ladder.StopClimb();
            }

            ana.Transform.Position = new Vector3(0, 0, 0.6f);
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => !ladderOnB.Climbing), [a, b]), "the copy's climb ends");

        // The grab of an edge facing south, and its end.
        a.Client.Run(() =>
        {
            var ledge = ana.Modules[LedgeBehaviour.Index];
            ledge.SendInt(LedgeBehaviour.CarrierCode, 0);
            // Playground builds no ledge, so the copy must take hold on the strength of the
            // messages alone.
            ledge.SendVector(LedgeBehaviour.GrabCode, 18000, new Vector3(0, 2.2f, 0.2f));
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => ledgeOnB.State != LedgeState.Idle), [a, b]), "the copy takes hold");
        // The 18000 sent with the grab comes back as a heading of 180 degrees. The inner Abs lets
        // -180 pass as well, since it is the same heading.
        Assert.True(b.Client.Run(() => MathF.Abs(MathF.Abs(ClimbBehaviour.HeadingOf(ledgeOnB.GrabNormal)) - 180f) < 0.01f));
        a.Client.Run(() => ana.Modules[LedgeBehaviour.Index].SendInt(LedgeBehaviour.EndCode, 0));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => ledgeOnB.State == LedgeState.Idle), [a, b]), "the copy lets go");

        // The bench the world assigns, then takes away.
        a.Client.Run(() => ana.AllocatedObject = benchA.GetComponent<Game.Core.UniversalStaticGameObject>());
        // The copy may finish sitting down between two polls, so the movement and its end state
        // both count; standing up is treated the same way below.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => benchOnB.State is AllocationState.SittingDown or AllocationState.Seated), [a, b]),
            b.Client.Run(() => $"bench {benchOnB.State}"));
        // Clearing the allocation on the owner is the only signal to leave; nothing is called on
        // the copy's behaviour.
        a.Client.Run(() => ana.AllocatedObject = null);
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => benchOnB.State is AllocationState.StandingUp or AllocationState.Free), [a, b]), "the copy stands up");
    }
}

