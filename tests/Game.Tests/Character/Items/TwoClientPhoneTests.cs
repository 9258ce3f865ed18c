/*
 * Runs a local world server with two clients, and later a third, to check that a phone's torch
 * reaches the others. Prepare registers the templates on a client before it joins, Find looks a
 * person up there, and Lit reads the torch on that client. WorldPump.Until keeps the listed
 * clients running until a condition holds, so whatever has to cross the network is polled and not
 * checked once.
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
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.Items;

/// <summary>The phone and its torch across real clients on the local server.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientPhoneTests
{
    /// <summary>The character template with the shared record and the real held-item templates, on one client.</summary>
    private static NetworkObject Prepare(WorldClient client) => TwoClientPeople.Prepare(client, HeldItemTemplates.Register);

    private static RootCharacter? Find(WorldClient client, string nickname) => TwoClientPeople.Find(client, nickname);

    /// <summary>
    /// Gives false while the person, the phone or its animator is missing, so it can be polled
    /// before they have arrived. Lit means that the torch flag, the animator parameter and the
    /// light agree.
    /// </summary>
    private static bool Lit(WorldClient client, RootCharacter? person) => client.Client.Run(() =>
    {
        if (person?.FindItem(RootCharacter.MobileItem) is not MobileEquippableItem phone || phone.flashAnimator is null)
        {
            return false;
        }

        var light = phone.GetComponentInChildren<PhoneLight>()!;
        light.Refresh();
        return phone.TorchOn && phone.flashAnimator.GetBool(MobileEquippableItem.OnParameter) && light.IsLit;
    });

    [Fact]
    public async Task ThePhoneTakenOutWithItsTorchOnIsSeenLitByTheOtherClientAndByALateJoiner()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);

        a.Client.Run(() => ana.RequestEquip(RootCharacter.MobileItem));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.FindItem(RootCharacter.MobileItem) is MobileEquippableItem), [a, b]), "the phone on B");
        // The phone arrives dark, so the light seen later can only come from the switch below.
        Assert.False(Lit(b, anaOnB));
        // The owner's light changes at once, before anything has crossed.
        Assert.True(a.Client.Run(() =>
        {
            ((MobileEquippableItem)ana.FindItem(RootCharacter.MobileItem)!).SetTorch(true);
            return true;
        }));
        Assert.True(Lit(a, ana));
        Assert.True(await WorldPump.Until(() => Lit(b, anaOnB), [a, b]), "the torch lit on B");

        // C joins after the torch was switched on, so it has to learn the state on joining.
        using var c = new WorldClient();
        Prepare(c);
        Assert.True(await c.SignInAndJoin(server, a, b), "C joined");
        // Ana may not exist on C yet, so she is looked up again on each try.
        Assert.True(await WorldPump.Until(() => Find(c, "Ana") is { } late && Lit(c, late), [a, b, c]), "the late joiner sees the torch lit");

        // A copy cannot switch the owner's torch.
        b.Client.Run(() => ((MobileEquippableItem)anaOnB.FindItem(RootCharacter.MobileItem)!).SetTorch(false));
        Assert.True(Lit(b, anaOnB));
    }
}
