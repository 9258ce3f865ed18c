/*
 * Checks what a tap on the general interaction slot leads to, and which pay requests from another
 * player are kept. The tap tests start from Offered, which brings the local body into a place's
 * trigger so the slot shows; they then click the slot or hand it a cost view. Results are read
 * from the place's Begins count, the kit's toasts and the fake server's call log. The pay request
 * test passes a parsed packet straight to the handler and reads LastPayRequest. Each test disposes
 * its kit, which ends the kit's toast subscription.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Records;
using Game.Tests.Character;

namespace Game.Tests.Places.Interaction;

/// <summary>The general slot's tap (energy, the price by its cost type, a busy slot) and the pay request between players.</summary>
public sealed class InteractionHandlerTests
{
    /// <summary>
    /// Calls OnTriggerEnter directly rather than moving the body, so the offer does not depend on
    /// physics. The caller takes over the returned kit and has to dispose it.
    /// </summary>
    private static (PlaceKit Kit, RecordingPlace Place) Offered(int energyCost = 0)
    {
        var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        place.energyCost = energyCost;
        var (_, body) = kit.Person(local: true);
        place.OnTriggerEnter(body);
        return (kit, place);
    }

    [Fact]
    public void APlaceWithoutACatalogCostStartsOnTheTapAndASecondTapIsIgnored()
    {
        var (kit, place) = Offered();
        using var _ = kit;
        Assert.True(kit.Slot.GameObject.ActiveSelf);
        kit.Slot.Click();
        // No frame passes between the two clicks, so the second one meets the state the first left
        // behind.
        kit.Slot.Click();
        Assert.Equal(1, place.Begins);
        Assert.False(kit.Slot.GameObject.ActiveSelf);
        Assert.Empty(kit.Server.Calls);
    }

    [Fact]
    public void TooLittleEnergyShowsItsToastAndStartsNothing()
    {
        var (kit, place) = Offered();
        using var _ = kit;
        // Set after the place was offered: the cost has to be read at the tap, not remembered from
        // the moment the slot was shown.
        place.energyCost = 5;
        kit.Slot.Click();
        Assert.Equal(0, place.Begins);
        Assert.Equal("not_enough_energy", Assert.Single(kit.Toasts));
    }

    /// <summary>
    /// An empty pay reply means paid, and other text is a refusal whose key becomes the toast. The
    /// "resource" row needs 2 apples and the backpack holds none.
    /// </summary>
    [Theory]
    [InlineData("none", "", 1, null)]
    [InlineData("reward", "", 1, null)]
    [InlineData("none", "not_enough_coin", 0, "not_enough_coin")]
    [InlineData("resource", "", 0, "not_enough_resource")]
    public void TheCostViewPaysOrRefusesByItsType(string costType, string payReply, int begins, string? toast)
    {
        var (kit, place) = Offered();
        using var _ = kit;
        ShareResource.Instance.AllResources.Add(new ResourceData_v2 { name = "apple" });
        ShareResource.Instance.mainBackpack = new BackpackData { name = "main" };
        kit.Server.PayAnswer = _ => payReply;

        kit.Slot.OnCostView("RecordingPlace", new InteractionCostViewData { interaction = "RecordingPlace", costType = costType, amount = 2, resource = "apple" });

        Assert.Equal(begins, place.Begins);
        Assert.Equal(toast, kit.Toasts.SingleOrDefault());
        // A resource cost is refused from the local backpack before the server is asked, hence 0
        // calls; "none" and "reward" both make one pay call, whatever the reply.
        Assert.Equal(costType is "resource" ? 0 : 1, kit.Server.Calls.Count);
    }

    [Fact]
    public void ALostPaymentAnswerIsAFailureNotASuccess()
    {
        var (kit, place) = Offered();
        using var _ = kit;
        // Null stands for an answer that never came, unlike "", which is success.
        kit.Server.PayAnswer = _ => null;
        kit.Slot.PayAndStart("RecordingPlace", 0);
        Assert.Equal(0, place.Begins);
        Assert.Equal("request_failed", Assert.Single(kit.Toasts));
    }

    /// <summary>
    /// The refused rows each break one rule: another type, an amount of 0, below 0 or of 1000001,
    /// markup in the reason, or no data at all.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"pay-request\",\"data\":{\"id\":\"a1b2c3d4e5\",\"amount\":25,\"reason\":\"pizza\"}}", true)]
    [InlineData("{\"type\":\"chat\",\"data\":{\"id\":\"x\",\"amount\":25,\"reason\":\"pizza\"}}", false)]
    [InlineData("{\"type\":\"pay-request\",\"data\":{\"id\":\"x\",\"amount\":0,\"reason\":\"pizza\"}}", false)]
    [InlineData("{\"type\":\"pay-request\",\"data\":{\"id\":\"x\",\"amount\":-4,\"reason\":\"pizza\"}}", false)]
    [InlineData("{\"type\":\"pay-request\",\"data\":{\"id\":\"x\",\"amount\":1000001,\"reason\":\"pizza\"}}", false)]
    [InlineData("{\"type\":\"pay-request\",\"data\":{\"id\":\"x\",\"amount\":25,\"reason\":\"<color=red>pay</color>\"}}", false)]
    [InlineData("{\"type\":\"pay-request\"}", false)]
    public void APayRequestIsTakenOnlyWhenItIsOneWithAFairAmountAndPlainReason(string packet, bool taken)
    {
        using var kit = new PlaceKit();
        kit.Person(local: true);
        var (other, _) = kit.Person(CharacterKit.Other);

        kit.Handler.HandlePayRequestMessage(CharacterKit.Other, other, DataNode.FromJson(packet));

        Assert.Equal(taken, kit.Handler.LastPayRequest is not null);
        if (taken)
        {
            Assert.Equal((25, "pizza", "a1b2c3d4e5"), (kit.Handler.LastPayRequest!.Amount, kit.Handler.LastPayRequest.Reason, kit.Handler.LastPayRequest.Id));
            Assert.Same(other, kit.Handler.LastPayRequest.Requester);
        }
    }
}
