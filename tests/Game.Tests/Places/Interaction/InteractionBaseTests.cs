/*
 * Checks InteractionBase through RecordingPlace, a place that notes what reaches it and otherwise
 * leaves most work to the base class. PlaceKit supplies places, people, the offer slot, a handler
 * and a messenger that stores what is sent. Tests play the physics and the network themselves:
 * they call OnTriggerEnter and OnTriggerExit with a person's body, and hand messages to
 * OnInteractionMessage as if they had just arrived. Results are read from the place's lists, its
 * Engaged flag and Users, the slot and the stored messages. People must be created before messages
 * from them are delivered, because a sender without a character is dropped.
 */
using System.Numerics;
using Game.Character;
using Game.Core;
using Game.Places;
using Game.Tests.Character;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Places.Interaction;

/// <summary>A place that records what reaches it.</summary>
public sealed class RecordingPlace : InteractionBase
{
    /// <summary>
    /// Place is null when the request names a hash that no place has.
    /// </summary>
    public List<(RootCharacter From, InteractionBase? Place, DataNode Request)> Requests { get; } = new();

    /// <summary>
    /// Filled when another player's begin message arrives, unlike Begins, which counts calls to
    /// BeginInteraction on this place.
    /// </summary>
    public List<RootCharacter> Began { get; } = new();

    public int Begins { get; private set; }

    /// <summary>
    /// The base call has to stay, since it is what engages the place; without it the tests of
    /// Engaged and InteractiveArea would fail.
    /// </summary>
    public override void BeginInteraction()
    {
        Begins++;
        base.BeginInteraction();
    }

    public List<(int Player, string Key, string Value)> Heard { get; } = new();

    public override void OnCharacterBegan(RootCharacter character) => Began.Add(character);

    /// <summary>
    /// A message is noted before the base sorts it, so Heard also holds those the base then drops.
    /// A null sender is noted as -1. The base call leads on to OnCharacterBegan and
    /// OnInteractionRequest, which fill the other lists.
    /// </summary>
    public override void OnInteractionMessage(NetPlayer sender, string key, string value)
    {
        Heard.Add((sender is null ? -1 : (int)sender.PlayerId, key, value));
        base.OnInteractionMessage(sender!, key, value);
    }

    public override void OnInteractionRequest(RootCharacter from, InteractionBase? fromPlace, DataNode request) =>
        Requests.Add((from, fromPlace, request));
}

/// <summary>The trigger volume, the offer and the begin and end of a place, its messages, requests and cache keys.</summary>
public sealed class InteractionBaseTests
{
    public enum Who
    {
        Remote,
        Local,
        LocalInCar,
    }

    /// <summary>
    /// Reading the rows: a local walker is offered the place, or begins at once with autoEnter. In
    /// a car the same holds only with supportVehicle; without it there is neither offer nor begin.
    /// A remote character gets neither.
    /// </summary>
    [Theory]
    [InlineData(Who.Remote, false, false, false, false)]
    [InlineData(Who.Local, false, false, true, false)]
    [InlineData(Who.Local, true, false, false, true)]
    [InlineData(Who.LocalInCar, false, false, false, false)]
    [InlineData(Who.LocalInCar, false, true, true, false)]
    [InlineData(Who.LocalInCar, true, true, false, true)]
    public void WalkingInOffersOrBeginsOnlyForTheLocalCharacter(Who who, bool autoEnter, bool supportVehicle, bool offered, bool began)
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        place.AutoEnter = autoEnter;
        place.SupportVehicle = supportVehicle;
        var (character, body) = kit.Person(who == Who.Remote ? CharacterKit.Other : null, local: who != Who.Remote);
        if (who != Who.Remote)
        {
            // A remote character stands in the world too: only the local one counts.
            kit.Person(CharacterKit.Other);
        }

        // The character boards before the volume is entered, so the place meets it already seated
        // in the van.
        if (who == Who.LocalInCar)
        {
            var van = FakeVehicle.Make(900, CharacterKit.Me, 0);
            character.EnterVehicle(van, van.SeatList[0]);
        }

        place.OnTriggerEnter(body);

        // The character counts as a user in every case, even where nothing is offered or begun.
        Assert.Contains(character, place.Users);
        // The slot must be both shown and holding this very place for the offer to count.
        Assert.Equal(offered, kit.Slot.GameObject.ActiveSelf && ReferenceEquals(kit.Slot.Place, place));
        Assert.Equal(began ? 1 : 0, place.Begins);
        Assert.Equal(began, place.Engaged);
    }

    [Fact]
    public void EndInsideOffersAgainAndEndAfterLeavingOnlyEnds()
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        place.AutoEnter = true;
        var (character, body) = kit.Person(local: true);
        place.OnTriggerEnter(body);
        Assert.True(place.Engaged);
        Assert.Same(place, character.InteractiveArea);

        // The character still stands in the volume, so ending brings the offer back. It does not
        // begin again, although AutoEnter is set.
        place.End();
        Assert.False(place.Engaged);
        Assert.Null(character.InteractiveArea);
        Assert.True(kit.Slot.GameObject.ActiveSelf);
        Assert.Same(place, kit.Slot.Place);

        // The slot is hidden by hand so that the last check can tell whether End showed it again.
        kit.Slot.Hide();
        place.BeginInteraction();
        // Set before the exit, so that leaving does not close the interaction first and End runs
        // with the character already outside.
        kit.Handler.keepOnLeave = true;
        place.OnTriggerExit(body);
        place.End();
        Assert.False(kit.Slot.GameObject.ActiveSelf);
        Assert.Empty(place.Users);
    }

    [Fact]
    public void APagelessPlaceThatBeganOnEntryEndsWhenTheLocalCharacterLeaves()
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Fountain", Vector3.Zero);
        place.AutoEnter = true;
        var (character, body) = kit.Person(local: true);
        place.OnTriggerEnter(body);
        Assert.True(place.Engaged);

        // Here keepOnLeave is not set and End is not called: the exit alone has to end the
        // interaction, clear the character's area and send the end message.
        place.OnTriggerExit(body);

        Assert.False(place.Engaged);
        Assert.Null(character.InteractiveArea);
        Assert.Contains(kit.Messages.Sent, m => (string)m.Key == InteractionBase.EndCharacterKey);
    }

    [Fact]
    public void APingIsAnsweredWithItsValueToTheSenderOnlyAndUnknownKeysOrSendersAreDropped()
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        kit.Person(local: true);
        var (other, _) = kit.Person(CharacterKit.Other);

        // The answer goes through the sender's own character with the Owner target, which is how
        // it reaches that player alone.
        place.OnInteractionMessage(CharacterKit.Other, InteractionBase.PingKey, "abc");
        var pong = Assert.Single(kit.Messages.Sent);
        Assert.Same(other, pong.Via);
        Assert.Equal(RemoteCallTarget.Owner, pong.Target);
        Assert.Equal(place.HashId, pong.Hash);
        Assert.Equal((InteractionBase.PongKey, "abc"), ((string)pong.Key, (string)pong.Value));

        // The stranger has no character here, so its ping and its begin are both dropped. The
        // third message has a known sender but an unknown key. The single stored message is still
        // the first pong.
        var stranger = new NetPlayer { PlayerId = 77, AccountId = "stranger" };
        place.OnInteractionMessage(stranger, InteractionBase.PingKey, "abc");
        place.OnInteractionMessage(stranger, InteractionBase.BeginCharacterKey, "");
        place.OnInteractionMessage(CharacterKit.Other, "dance", "now");
        Assert.Single(kit.Messages.Sent);
        Assert.Empty(place.Began);

        // The same key that failed from the stranger works from a player with a character, so it
        // was the sender that made the difference.
        place.OnInteractionMessage(CharacterKit.Other, InteractionBase.BeginCharacterKey, "");
        Assert.Same(other, Assert.Single(place.Began));
    }

    [Fact]
    public void AMessageForAnUnknownPlaceHashReachesNoPlace()
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        var (me, _) = kit.Person(local: true);
        kit.Person(CharacterKit.Other);

        // The message enters through the character, which has to find the place by hash. One above
        // the real hash finds none; the second call differs only in the hash and does arrive.
        me.NetInteractionString(CharacterKit.Other, place.HashId + 1, InteractionBase.BeginCharacterKey, "");
        Assert.Empty(place.Began);
        me.NetInteractionString(CharacterKit.Other, place.HashId, InteractionBase.BeginCharacterKey, "");
        Assert.Single(place.Began);
    }

    [Fact]
    public void ARequestTravelsAsJsonAndOneNamingNoPlaceArrivesWithANullPlace()
    {
        using var kit = new PlaceKit();
        var target = kit.Place<RecordingPlace>("Counter", Vector3.Zero);
        var from = kit.Place<RecordingPlace>("Kiosk", new Vector3(5, 0, 0));
        kit.Person(local: true);
        var (other, _) = kit.Person(CharacterKit.Other);
        var request = DataNode.FromJson("{\"want\":\"bread\",\"count\":2}");

        target.SendInteractionRequest(other, from, request);
        var sent = Assert.Single(kit.Messages.Sent);
        Assert.Equal((InteractionBase.RequestKey, RemoteCallTarget.Owner), ((string)sent.Key, sent.Target));

        // The stored JSON is fed back as if the other player had sent it, so From is that player's
        // character, and Place is found again from the hash inside the JSON.
        target.OnInteractionMessage(CharacterKit.Other, InteractionBase.RequestKey, (string)sent.Value);
        var got = Assert.Single(target.Requests);
        Assert.Same(other, got.From);
        Assert.Same(from, got.Place);
        Assert.Equal("bread", got.Request.Child("want").GetString());

        // A hash that matches no place does not stop the request; it is delivered with a null
        // place.
        target.OnInteractionMessage(CharacterKit.Other, InteractionBase.RequestKey, "{\"fromInteractionHashId\": 12345, \"request\": {}}");
        Assert.Null(target.Requests[1].Place);

        // The error is announced before the call that logs it. The broken JSON adds no request, so
        // the count stays at 2.
        kit.Characters.Test.Errors.Expect("malformed request");
        target.OnInteractionMessage(CharacterKit.Other, InteractionBase.RequestKey, "{not json");
        Assert.Equal(2, target.Requests.Count);
    }

    [Fact]
    public void ARandomUserGetsTheRequestAndAPlaceWithoutUsersSendsNothing()
    {
        using var kit = new PlaceKit();
        var place = kit.Place<RecordingPlace>("Stall", Vector3.Zero);
        kit.Person(local: true);
        // The local person exists but never entered the volume, so there is no user to pick.
        place.SendRequestToRandomUser(place, DataNode.FromJson("{}"));
        Assert.Empty(kit.Messages.Sent);

        var (other, body) = kit.Person(CharacterKit.Other);
        place.OnTriggerEnter(body);
        // The other character is now the sole user, which makes the random pick certain.
        place.SendRequestToRandomUser(place, DataNode.FromJson("{}"));
        Assert.Same(other, Assert.Single(kit.Messages.Sent).Via);
    }

    [Fact]
    public void TwoPlacesUseDisjointCacheKeys()
    {
        using var kit = new PlaceKit();
        var a = kit.Place<RecordingPlace>("A", Vector3.Zero);
        var b = kit.Place<RecordingPlace>("B", new Vector3(3, 0, 0));
        Assert.NotEqual(a.HashId, b.HashId);
        // The hash in front keeps the keys apart: a place with hash 5 would use 5_visits.
        Assert.Equal(a.HashId + "_visits", a.CacheKey("visits"));
        Assert.NotEqual(a.CacheKey("visits"), b.CacheKey("visits"));
    }

    [Fact]
    public void APlaceWithoutItsIdentityHasNoHashAndItsTargetedSendsLogTheFault()
    {
        using var kit = new PlaceKit();
        // The object is built by hand instead of through kit.Place, so it lacks the identity that
        // gives a hash, and HashId is 0. It still gets the kit's messenger, so that a send would
        // show up in the stored messages.
        var go = new Engine.Core.GameObject("Bare");
        var place = go.AddComponent<RecordingPlace>();
        place.Messenger = kit.Messages;
        kit.Step();
        var (other, _) = kit.Person(CharacterKit.Other);
        Assert.Equal(0, place.HashId);
        kit.Characters.Test.Errors.Expect(InteractionBase.NoStaticObjectError);
        place.SendInteractionStringTo(other, "x", "y");
        place.SendInteractionString("x", "y");
        Assert.Empty(kit.Messages.Sent);
    }
}
