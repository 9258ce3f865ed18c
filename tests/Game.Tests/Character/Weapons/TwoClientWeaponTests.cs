/*
 * Plays one pistol's life on client A and checks what client B sees of it. Both clients register
 * the same templates and weapon data, join, and wait until Ana exists on each. Every touch of a
 * character goes through Client.Run, which runs it on that client, while WorldPump.Until keeps
 * both clients going until a condition holds. The steps build on each other: the pistol must be in
 * hand on both before the shot, and the shot must leave room in the magazine before the reload.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Items;
using Game.Content.Items;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Items.Weapons;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.Weapons;

/// <summary>A pistol's choice, shots and reloads across real clients on the local server.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientWeaponTests
{
    /// <summary>
    /// Both clients need this data, since B looks the pistol up by name among its own assets. The
    /// magazine of 3 makes the counts easy to follow: one shot leaves 2, and the reload brings back
    /// 3.
    /// </summary>
    private static NetworkObject Prepare(WorldClient client) => TwoClientPeople.Prepare(client, () =>
    {
        HeldItemTemplates.Register();
        WeaponTemplates.Register();
        Assets.Register(WeaponData.Folder + "/" + WeaponTemplates.Pistol, new WeaponData
        {
            name = WeaponTemplates.Pistol, weaponCategory = (int)WeaponCategory.Pistol, magazine = 3, fireRate = 50, reloadTime = 0.5f, damageRange = 40,
        });
    });

    private static RootCharacter? Find(WorldClient client, string nickname) => TwoClientPeople.Find(client, nickname);

    [Fact]
    public async Task APistolTakenOutFiredAndReloadedOnOneClientIsSeenOnTheOther()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        // B's template is not kept because only A spawns; B builds its copy from its own
        // registration.
        Prepare(b);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);

        a.Client.Run(() =>
        {
            var eye = new GameObject("Eye");
            eye.Transform.Position = new Vector3(0f, 1.6f, -3f);
            // The view is a fixed object, so the shot has an eye to start from without a camera.
            ana.Weapons!.View = () => eye.Transform;
            ana.Weapons.SelectWeapon(Assets.Load<WeaponData>(WeaponData.Folder + "/" + WeaponTemplates.Pistol));
            return true;
        });
        // The character enters the world unarmed when it starts, so the choice is made again until it holds.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() =>
        {
            ana.Weapons!.SelectWeapon(Assets.Load<WeaponData>(WeaponData.Folder + "/" + WeaponTemplates.Pistol));
            return ana.Weapons.Item is not null;
        }), [a, b]), "the pistol in Ana's hand");
        // B never selects a weapon itself, so a pistol here can only have come over the network.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Weapons!.Item is { Data.name: WeaponTemplates.Pistol }), [a, b]), "the pistol seen on B");

        a.Client.Run(() =>
        {
            ana.Weapons!.Fire();
            return true;
        });
        Assert.Equal(2, a.Client.Run(() => ana.Weapons!.Ammo));
        // Either sign is enough. The tracer timer soon runs out and could be back at zero when B
        // is polled, while the last sound stays set.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Weapons!.Item!.TracerTimer > 0f || anaOnB.Weapons.Item.LastSfx is not null), [a, b]), "the shot seen on B");

        var reloadsOnB = 0;
        b.Client.Run(() =>
        {
            // The handler is added before A reloads, or the event could pass unseen. It counts on
            // B, and the count is read on B too.
            anaOnB.Weapons!.Item!.ReloadStarted += () => reloadsOnB++;
            return true;
        });
        a.Client.Run(() =>
        {
            ana.Weapons!.StartReload();
            return true;
        });
        Assert.True(a.Client.Run(() => ana.Weapons!.Reloading));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => reloadsOnB == 1), [a, b]), "the reload seen on B");
        // The copy shows the reload but holds no reload state; timing and ammunition belong to the
        // owner, so the refill is awaited on A.
        Assert.False(b.Client.Run(() => anaOnB.Weapons!.Reloading));
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => !ana.Weapons!.Reloading && ana.Weapons.Ammo == 3), [a, b]), "Ana's magazine full again");
    }
}
