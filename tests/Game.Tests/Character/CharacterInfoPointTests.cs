/*
 * Checks what a character's badge shows for a given score, camera distance, chat message, nickname
 * and job. Drawn puts a badge with a world text on a character from CharacterKit, and each test
 * steps the host once before it acts. From then on the tests call the badge directly or deliver a
 * network value, and read the result without another step, so the badge has to update within the
 * call itself.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>The badge over a character: its citizen light, its distance scale and its chat bubble.</summary>
public sealed class CharacterInfoPointTests
{
    /// <summary>A drawn badge (its object carries a world text) on a character of <paramref name="owner"/>.</summary>
    private static CharacterInfoPoint Drawn(CharacterKit kit, NetPlayer owner, Vector3 at = default)
    {
        // The kit's person already has a tag, but one without a world text; the drawn badge made
        // here takes its place.
        var person = kit.Person(owner, at);
        var tag = new GameObject("drawn tag");
        tag.Transform.SetParent(person.Transform, false);
        tag.AddComponent<WorldText>();
        var badge = tag.AddComponent<CharacterInfoPoint>();
        // The link is set in both directions: the character reaches the badge through this field,
        // and the badge learns its owner from SetCharacter.
        person.infoPointUI = badge;
        badge.SetCharacter(person);
        return badge;
    }

    /// <summary>
    /// Both limits are exclusive: 80 and 20 stay dark, while 81 lights the good colour and 19 the
    /// bad one. Null stands for a score that was never received.
    /// </summary>
    [Theory]
    [InlineData(80, false, false)]
    [InlineData(20, false, false)]
    [InlineData(81, true, true)]
    [InlineData(19, true, false)]
    [InlineData(null, false, false)]
    public void TheCitizenLightShowsOnlyAboveTheGoodOrBelowTheBadScore(int? score, bool lit, bool good)
    {
        using var kit = new CharacterKit();
        var badge = Drawn(kit, CharacterKit.Other);
        kit.Test.Step();
        if (score is { } value)
        {
            // The score arrives as a network value on the owner's object, so this covers the path
            // from the change notification to the light.
            CharacterKit.Receive(badge.Owner!.NetworkObject!, RootCharacter.CitizenScoreParam, WorldValue.FromInt(value));
        }
        Assert.Equal(lit, badge.CitizenLightOn);
        Assert.Equal(lit, badge.citizenLight!.GameObject.ActiveSelf);
        if (lit)
        {
            Assert.Equal(good ? badge.citizenGoodColor : badge.citizenBadColor, badge.citizenLight.Color);
        }
    }

    /// <summary>
    /// The factor is linear in two pieces, held at both ends: 0.5 up to 2 m, 1 at 5 m, 1.5 from 10
    /// m on. Halfway between 2 and 5, at 3.5 m, it is 0.75; at 7.5 m it is 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(3.5f, 0.75f)]
    [InlineData(5f, 1f)]
    [InlineData(7.5f, 1.25f)]
    [InlineData(10f, 1.5f)]
    [InlineData(40f, 1.5f)]
    public void AnotherPlayersBadgeShrinksNearAndGrowsFar(float distance, float factor)
    {
        using var kit = new CharacterKit();
        var badge = Drawn(kit, CharacterKit.Other);
        kit.Test.Step();
        // At distance 0 the camera sits exactly on the badge, which leaves no direction to face,
        // and the scale must still come out at its minimum.
        badge.FaceCamera(badge.Transform.Position + new Vector3(0, 0, -distance));
        Assert.Equal(factor * badge.sizeMultiplier, badge.AppliedScale, 3);
        Assert.Equal(factor * badge.sizeMultiplier, badge.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ThePlayersOwnBadgeTurnsButKeepsItsSize()
    {
        using var kit = new CharacterKit();
        var badge = Drawn(kit, CharacterKit.Me);
        kit.Test.Step();
        // At this distance another player's badge would be scaled by 1.5.
        badge.FaceCamera(badge.Transform.Position + new Vector3(0, 0, -10));
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        Assert.Equal(1f, badge.AppliedScale);
        // The nickname anchor looks along camera → badge.
        Assert.True(Vector3.Dot(badge.nicknamePoint!.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void TextAfterEmojiHidesTheEmojiAndTypingHidesBoth_AnUnknownEmojiShowsNothing()
    {
        using var kit = new CharacterKit();
        var badge = Drawn(kit, CharacterKit.Other);
        kit.Test.Step();
        // A name that matches no emoji must leave both the icon and its anchor hidden, not an
        // empty bubble.
        badge.ShowChat("emoji", "no such emoji");
        Assert.False(badge.emojiIcon!.GameObject.ActiveSelf);
        Assert.False(badge.emojiPoint!.GameObject.ActiveSelf);
        badge.ShowChat("text", "<color=red>hi</color>");
        Assert.True(badge.text_root!.ActiveSelf);
        Assert.False(badge.emojiIcon.GameObject.ActiveSelf);
        // A player's line is drawn as typed, never as markup.
        Assert.False(badge.chatText!.RichText);
        Assert.Equal("<color=red>hi</color>", badge.chatText.Text);
        // Typing replaces the line shown just before, so the text root has to go off in the same
        // call.
        badge.ShowChat("isTyping", "");
        Assert.True(badge.isTyping_root!.ActiveSelf);
        Assert.False(badge.text_root.ActiveSelf);
        Assert.False(badge.emojiIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANicknameWithMarkupIsShownAsTypedAndTheJobLineFollowsTheRecord()
    {
        using var kit = new CharacterKit();
        var badge = Drawn(kit, CharacterKit.Other);
        kit.Test.Step();
        badge.SetNickname("<b>Reza</b>");
        Assert.False(badge.nicknameText!.RichText);
        Assert.Equal("<b>Reza</b>", badge.nicknameText.Text);
        badge.SetJob(new Game.Data.CharacterData_v2 { job = new Game.Data.JobData { title = "job_driver" } });
        Assert.True(badge.jobTitleTransform!.GameObject.ActiveSelf);
        // A record without a job hides the line that the previous record switched on.
        badge.SetJob(new Game.Data.CharacterData_v2());
        Assert.False(badge.jobTitleTransform.GameObject.ActiveSelf);
    }
}
