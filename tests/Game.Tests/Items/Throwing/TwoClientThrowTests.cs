using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Animation;
using Game.Character.Modules;
using Game.Content.Items;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Items.Throwing;
using Game.Tests.Character;
using Game.Tests.Character.Items;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Items.Throwing;

/// <summary>A throw from one real client reaches the other on the local server, flies there, and hits the player it was aimed at.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientThrowTests
{
    private const string Pebble = "stone";

    private static NetworkObject Prepare(WorldClient client)
    {
        var net = TwoClientPeople.Prepare(client, HeldItemTemplates.Register);
        client.Client.Run(() =>
        {
            ShareResource.Instance.AllResources.Add(new ResourceData_v2 { name = Pebble, throwable = true, throwHitEnergy = 5 });
            // A body to be hit: the surface of the person counts as the person.
            var capsule = net.GameObject.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            return true;
        });
        return net;
    }

    private static RootCharacter? Find(WorldClient client, string nickname) => TwoClientPeople.Find(client, nickname);

    private static ThrowBehaviour Throw(RootCharacter person) => (ThrowBehaviour)person.Modules[ThrowBehaviour.Index];

    [Fact]
    public async Task AThrowFromOneClientFliesOnTheOtherAndHitsThePlayerThere()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        // As in the city, on B the record names no model of its own, so the humanoid body Bo is given there stays.
        b.Client.Run(() => ShareResource.Instance.characters[^1].characterResourceAddress = string.Empty);
        await world.JoinBoth();
        a.Run(h => h.RequestSpawn(personA, Vector3.Zero, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, "Ana"), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));
        b.Run(h => h.RequestSpawn(personB, new Vector3(0f, 0f, 6f), Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, "Bo"), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));
        Assert.True(await WorldPump.Until(() => Find(a, "Ana") is not null && Find(b, "Ana") is not null && Find(a, "Bo") is not null && Find(b, "Bo") is not null, [a, b]), "both on both clients");
        var ana = Find(a, "Ana")!;
        var anaOnB = Find(b, "Ana")!;
        var bo = Find(b, "Bo")!;
        var reports = new List<(int, string)>();
        DynamicCharacterAnimator? boBody = null;
        var knocks = new List<(Vector3 Velocity, Vector2 Knock, bool Active)>();
        b.Client.Run(() =>
        {
            WorldManager.Instance!.LocalCharacter = bo;
            // As in the city, the person carries the upper-body spring; the body faces +z, away from Ana.
            boBody = bo.GameObject.AddComponent<DynamicCharacterAnimator>();
            bo.AdoptBody(FigureKit.Figure().GameObject);
            ThrownObject.DamageReported += (d, r) => reports.Add((d, r));
            // Read at the hit itself, before the spring's first step moves it on.
            ThrownObject.AnyHit += (hit, _) =>
            {
                if (ReferenceEquals(hit.character, bo))
                {
                    knocks.Add((hit.velocity, boBody.knockVelocity, boBody.knockActive));
                }
            };
            return true;
        });
        a.Client.Run(() =>
        {
            WorldManager.Instance!.LocalCharacter = ana;
            Throw(ana).Hold(DynamicCharacterAnimatorFind(Pebble));
            return true;
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Throw(anaOnB).HeldResource?.name == Pebble), [a, b]), "the stone in Ana's hand seen on B");

        a.Client.Run(() =>
        {
            var module = Throw(ana);
            module.AimPointSource = () => new Vector3(0f, 1.2f, 6f);
            var now = Time.TimeSinceStart;
            Assert.True(module.StartAim(now));
            module.UpdateAim(now);
            module.Throw(now);
            return true;
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => GameObject.FindObjectsOfType<ThrownObject>().Any(t => ReferenceEquals(t.Thrower, anaOnB.Transform))), [a, b]), "the stone flying on B");
        Assert.True(await WorldPump.Until(() => reports.Count > 0, [a, b]), "the hit on Bo reported by B");
        Assert.Equal((5, "throw_hit>stone"), reports[0]);

        // The knock on Bo's own game: the stone came from behind, so his upper body is pushed over forward (along
        // his +z), not sideways, as hard as the push times the speed scale of the hit.
        var (hitVelocity, knock, active) = Assert.Single(knocks);
        Assert.True(active, "Bo's body knocked");
        var push = b.Client.Run(() => ThrowSettings.Current.profile.hitPush * ThrownObject.HitScale(hitVelocity));
        var flat = Vector3.Normalize(new Vector3(hitVelocity.X, 0f, hitVelocity.Z));
        Assert.Equal(push * flat.Z, knock.X, 1);
        Assert.True(knock.X > 100f, $"a forward push, got {knock}");
        Assert.True(MathF.Abs(knock.Y) < knock.X * 0.1f, $"hardly sideways, got {knock}");
        // Frames later the spring has bent him over forward.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => boBody!.knockOffset.X > 1f), [a, b]), "Bo bent over by the knock");
        // The thrower's own client flew the same stone into Bo's copy there and shows its hit marker.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => Game.Ui.Hud.Weapons.HitMarker.Instance is not null), [a, b]), "the hit marker on A");
        Assert.True(await WorldPump.Until(() => server.ReceivedRequests.Any(r => r.Name == ThrowBehaviour.ThrowRequest && r.AccountId == a.AccountId), [a, b]), "the throw told to the server by A");
        Assert.True(await WorldPump.Until(() => server.ReceivedRequests.Any(r => r.Name == ThrownObject.ReportDamageRequest && r.AccountId == b.AccountId), [a, b]), "the damage told to the server by B");
    }

    /// <summary>
    /// The game takes a stone for a throwable, the server's catalog does not: the server refuses the throw, and the
    /// thrower's game says so in a toast and puts the stone away.
    /// </summary>
    [Fact]
    public async Task AThrowTheServerRefusesIsToastedAndTheStonePutAway()
    {
        await using var world = await TwoClientWorld.StartAsync(o => o.CatalogJson =
            """{"resource":{"resources":[{"name":"stone","title":"resource_stone_title","price":5,"maxCap":80,"throwEnergy":0,"throwHitEnergy":6}]}}""");
        var (server, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        a.Run(h => h.RequestSpawn(personA, Vector3.Zero, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, "Ana"), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));
        Assert.True(await WorldPump.Until(() => Find(a, "Ana") is not null, [a, b]), "Ana on A");
        var ana = Find(a, "Ana")!;
        var toasts = new List<string>();
        var expected = a.Client.Run(() =>
        {
            new GameObject("Toast").AddComponent<Game.Ui.Framework.UIToast>();
            Game.Ui.Framework.UIToast.AnyShown += toasts.Add;
            WorldManager.Instance!.LocalCharacter = ana;
            var module = Throw(ana);
            module.Hold(DynamicCharacterAnimatorFind(Pebble));
            module.AimPointSource = () => new Vector3(0f, 1.2f, 6f);
            var now = Time.TimeSinceStart;
            Assert.True(module.StartAim(now));
            module.UpdateAim(now);
            module.Throw(now);
            return ShareResource.Localize("not_throwable");
        });

        Assert.True(await WorldPump.Until(() => toasts.Count > 0, [a, b]), "the refusal toasted on A");
        Assert.Equal(expected, Assert.Single(toasts));
        Assert.Null(a.Client.Run(() => Throw(ana).HeldResource));
        Assert.Contains(server.ReceivedRequests, r => r.Name == ThrowBehaviour.ThrowRequest && r.AccountId == a.AccountId);
        a.Client.Run(() =>
        {
            Game.Ui.Framework.UIToast.AnyShown -= toasts.Add;
            return true;
        });
    }

    private static ResourceData_v2? DynamicCharacterAnimatorFind(string name) => Game.Character.Animation.DynamicCharacterAnimator.FindResource(name);
}
