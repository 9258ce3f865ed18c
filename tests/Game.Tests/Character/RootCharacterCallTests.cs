/*
 * Drives a character's remote calls and replicated values by hand and checks who reacts: the local
 * player's own character, or a copy owned by another player. CharacterKit.Call plays an incoming
 * call with a chosen sender, so passing CharacterKit.Me on the local character imitates the echo
 * of its own call. Receive does the same for a replicated value, and Queued counts what is waiting
 * to go out. Tests that look at Body run a step first. The main distinction is between effects
 * that play at once and must ignore their echo, and effects that wait for it.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Contracts;

namespace Game.Tests.Character;

/// <summary>The character's replicated values and remote calls on one client: what the owner and the copies do.</summary>
public sealed class RootCharacterCallTests
{
    /// <summary>
    /// Stands in for the effect player and keeps the name and amount; positions and rotations are
    /// not recorded.
    /// </summary>
    private sealed class Fly : IFlyFxPlayer
    {
        public List<(string Name, int Amount)> Played { get; } = new();

        public void Play(string name, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, int amount) => Played.Add((name, amount));
    }

    /// <summary>
    /// The gap is inclusive: after 0.2 s the second effect is dropped, at exactly 0.25 s it plays.
    /// The first call has nothing before it and plays in all rows, so the count never falls below
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0.25, 2)]
    [InlineData(1.0, 2)]
    public void AFlyEffectSoonerThanAQuarterSecondAfterTheLastIsDropped(double apart, int played)
    {
        using var kit = new CharacterKit();
        var sender = kit.Person(CharacterKit.Other);
        var target = kit.Person(CharacterKit.Me);
        var fly = new Fly();
        sender.flyFx = fly;
        // The target travels as its network id, cast to int, and not as an object reference.
        CharacterKit.Call(sender, RootCharacter.FlyFxCall, CharacterKit.Other, "coins", (int)target.NetworkObject!.NetworkId, 10);
        kit.Test.Step(apart);
        CharacterKit.Call(sender, RootCharacter.FlyFxCall, CharacterKit.Other, "coins", (int)target.NetworkObject!.NetworkId, 10);
        Assert.Equal(played, fly.Played.Count);
    }

    /// <summary>
    /// Out-of-range amounts are clamped, not refused: -5 still plays the effect, with amount 0, and
    /// 2,000,000 plays as 1,000,000.
    /// </summary>
    [Theory]
    [InlineData(2_000_000, 1_000_000)]
    [InlineData(1_000_000, 1_000_000)]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(37, 37)]
    public void AFlyEffectsAmountIsHeldToZeroToAMillion(int amount, int shown)
    {
        using var kit = new CharacterKit();
        var sender = kit.Person(CharacterKit.Other);
        var target = kit.Person(CharacterKit.Me);
        var fly = new Fly();
        sender.flyFx = fly;
        CharacterKit.Call(sender, RootCharacter.FlyFxCall, CharacterKit.Other, "gems", (int)target.NetworkObject!.NetworkId, amount);
        Assert.Equal([("gems", shown)], fly.Played);
    }

    [Fact]
    public void TheOwnersFlyEffectPlaysAtOnceAndItsEchoIsIgnored()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        var target = kit.Person(CharacterKit.Other);
        var fly = new Fly();
        me.flyFx = fly;
        me.SendFlyFx("coins", target, 3);
        // A full second passes so that the quarter-second limit can't be what drops the echo; it
        // has to be ignored because the sender is the local player.
        kit.Test.Step(1);
        CharacterKit.Call(me, RootCharacter.FlyFxCall, CharacterKit.Me, "coins", (int)target.NetworkObject!.NetworkId, 3);
        Assert.Equal([("coins", 3)], fly.Played);
    }

    /// <summary>
    /// The sender's body stays without a clip after the request and fades once the call returns.
    /// Playing at the request as well would raise CrossFades to 2.
    /// </summary>
    [Fact]
    public void RunAnimationPlaysOnTheSenderOnlyWhenItsOwnCallComesBack()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        kit.Test.Step();
        var body = me.Body!;
        me.RunAnimation("wave", 0.2f, 1);
        Assert.Null(body.LastClip);
        CharacterKit.Call(me, RootCharacter.RunAnimationCall, CharacterKit.Me, "wave", 0.2f, 1);
        Assert.Equal("wave", body.LastClip);
        Assert.Equal(1, body.CrossFades);
    }

    /// <summary>
    /// The reverse of RunAnimation: the clip starts inside the request, and the returning call must
    /// be skipped, or the fade would restart. CrossFades staying at 1 shows this.
    /// </summary>
    [Fact]
    public void RunAnimationSeamlessPlaysOnTheSenderAtOnceAndNotAgainOnTheEcho()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        kit.Test.Step();
        var body = me.Body!;
        me.RunAnimationSeamless("bow", 0.1f, 0);
        Assert.Equal("bow", body.LastClip);
        CharacterKit.Call(me, RootCharacter.RunAnimationSeamlessCall, CharacterKit.Me, "bow", 0.1f, 0);
        Assert.Equal(1, body.CrossFades);
    }

    /// <summary>
    /// The sender here is the owner of the copy and not the local player, so the call is no echo
    /// and must play.
    /// </summary>
    [Fact]
    public void ACopyPlaysTheSeamlessAnimationOfTheOwner()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step();
        CharacterKit.Call(copy, RootCharacter.RunAnimationSeamlessCall, CharacterKit.Other, "bow", 0.1f, 0);
        Assert.Equal("bow", copy.Body!.LastClip);
    }

    /// <summary>
    /// The distance is the x of the hit point: 0.5 is accepted and 1.5 is too far. A copy ignores
    /// even the near hit, since its owner is the one to react.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 1.5f, false)]
    [InlineData(false, 0.5f, false)]
    public void AHitActsOnlyOnTheOwnerAndWithinAMetre(bool owner, float distance, bool hurt)
    {
        using var kit = new CharacterKit();
        var character = kit.Person(owner ? CharacterKit.Me : CharacterKit.Other);
        kit.Test.Step();
        // Spawning may have queued messages of its own, so the test compares against this count.
        var before = CharacterKit.Queued();
        CharacterKit.Call(character, RootCharacter.DamageCall, CharacterKit.Other, new Vector3(distance, 0, 0), Vector3.UnitX, 3f);
        // The hurt clip goes out through the replicated animation call (and reaches this body at its echo).
        Assert.Equal(hurt ? 1 : 0, CharacterKit.Queued() - before);
        Assert.Null(character.Body!.LastClip);
    }

    [Fact]
    public void AHitWithANotFiniteValueIsDroppedWithOneLinePerCall()
    {
        using var kit = new CharacterKit();
        var character = kit.Person(CharacterKit.Me);
        // The sink must exist before the calls and on this thread, or their lines would be missed.
        using var lines = new LogLines();
        CharacterKit.Call(character, RootCharacter.DamageCall, CharacterKit.Other, new Vector3(float.NaN, 0, 0), Vector3.UnitX, 3f);
        CharacterKit.Call(character, RootCharacter.DamageCall, CharacterKit.Other, Vector3.Zero, Vector3.UnitX, float.NegativeInfinity);
        CharacterKit.Call(character, RootCharacter.RunAnimationCall, CharacterKit.Other, "x", float.NaN, 0);
        // Three bad calls give two lines, because the log is limited per kind of call: the two
        // DamageCall messages share one and RunAnimationCall adds the other.
        Assert.Equal(2, lines.With("[GameNetwork]").Count);
    }

    /// <summary>
    /// The sender's tag changes without any echo, and the markup is stored as typed. SendChatText
    /// supplies the kind "text" itself, while an incoming call brings its kind along, here "emoji".
    /// </summary>
    [Fact]
    public void ChatShowsOnTheSendersTagAtOnceAndOnTheCopyWhenItArrives()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        var copy = kit.Person(CharacterKit.Other);
        me.SendChatText("<b>hello</b>");
        Assert.Equal(("text", "<b>hello</b>"), (me.infoPointUI!.ChatKind, me.infoPointUI.ChatText));
        CharacterKit.Call(copy, RootCharacter.SendChatCall, CharacterKit.Other, "emoji", "smile");
        Assert.Equal(("emoji", "smile"), (copy.infoPointUI!.ChatKind, copy.infoPointUI.ChatText));
    }

    [Fact]
    public void TheOwnersOwnNicknameAndLevelReachItsTagAsACopysDo()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        me.Nickname = "Sara";
        me.Level = 7;
        me.RoyalPass = true;
        // Nothing was received for this character, so its own setters must update the tag
        // directly.
        Assert.Equal(("Sara", 7, true), (me.infoPointUI!.ShownNickname, me.infoPointUI.ShownLevel, me.infoPointUI.ShownRoyalPass));

        var copy = kit.Person(CharacterKit.Other);
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.NicknameParam, Protocol.World.WorldValue.FromString("Nima"));
        Assert.Equal("Nima", copy.infoPointUI!.ShownNickname);
        // Assigning on a copy has no effect; the nickname keeps the value that came from its
        // owner.
        copy.Nickname = "not mine";
        Assert.Equal("Nima", copy.Nickname);
    }

    [Fact]
    public void TheRecordFollowsCharacterNameAndTheBodyIsBuiltFromIt()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        // The body takes its record when it is built, so the step has to come before the checks on
        // Body.
        kit.Test.Step();
        Assert.Same(kit.Record, copy.CharacterData);
        Assert.Same(kit.Record, copy.Body!.data);
        Assert.Same(kit.Record, copy.infoPointUI!.Record);
    }

    /// <summary>
    /// An id of 0 means no area, so the lookup must give null, and AllocatedObject is null with it.
    /// </summary>
    [Fact]
    public void TheInteractiveAreaIsNullWhileItsHashIdIsZero()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.InteractiveAreaParam, Protocol.World.WorldValue.FromInt(0));
        Assert.Null(copy.InteractiveArea);
        Assert.Null(copy.AllocatedObject);
    }

    [Fact]
    public void TheInfoRecordDescribesThePlayer()
    {
        using var kit = new CharacterKit();
        var me = kit.Person(CharacterKit.Me);
        me.Nickname = "Sara";
        var record = me.InfoRecord();
        Assert.Equal("me", record.Child("id").GetString());
        Assert.Equal("Sara", record.Child("nickname").GetString());
        // Level and pass were never assigned here, so these are the defaults: level 1 and no pass.
        Assert.Equal(1, record.Child("level").GetInt());
        Assert.False(record.Child("r_pass").GetBool());
    }

    /// <summary>
    /// "[1,2]" is valid JSON but an array, so it counts as absent like the broken text.
    /// ParsePayload answers null in these cases and does not throw.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"character\":\"Harwend\"}", true)]
    public void APayloadThatIsNoJsonObjectCountsAsAbsent(string text, bool parsed)
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.PayloadParam, Protocol.World.WorldValue.FromString(text));
        Assert.Equal(parsed, copy.ParsePayload() is not null);
    }

    /// <summary>
    /// The contact passed is null, so code that went on to read it would throw and fail the test.
    /// </summary>
    [Fact]
    public void ContactsOnACopyReachNoModule()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        var receiver = (Engine.Physics.ICollisionReceiver)copy;
        // The copy's receiver returns before any module or the step test sees the contact.
        receiver.OnCollisionExit(null!);
        Assert.False(copy.HasStepContact);
    }
}
