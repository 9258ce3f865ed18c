/*
 * Runs the ability cards from both ends on a single client. On the user's side CardUse checks the
 * card and its target, asks the server double and reports the answer; on the receiving side
 * OnApplied carries out a result for the local player, such as a move into or out of prison.
 * CardScene builds the shared world and collects toast keys, which is how the tests tell one
 * refusal from another. Toasts, the catalog and the prison state are static or global, so each
 * test opens its own scene and disposes it.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Data;
using Game.Data.Catalog;
using Game.Data.Records;
using Game.Items.Cards;
using Game.Places.Prison;
using Game.Tests.Character;
using Game.Ui.Framework;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Items.Cards;

/// <summary>The ability cards' checks and effects on one headless client, with a server double.</summary>
public sealed class CardAbilityTests
{
    /// <summary>A server that records what it was asked and answers as told.</summary>
    private sealed class FakeAbilityServer : IAbilityServer
    {
        public List<(string Character, string Card, uint Target)> Asked { get; } = new();

        /// <summary>
        /// An empty result, the default, stands for success; a test sets the error field to make
        /// the server refuse.
        /// </summary>
        public AbilityResultData? Answer { get; set; } = new();

        /// <summary>
        /// The answer is given inside the call, so a test can check the outcome as soon as Use
        /// returns, without stepping any frames.
        /// </summary>
        public void AbilityRequest(string characterName, string cardName, uint targetPlayerId, Action<AbilityResultData?> done)
        {
            Asked.Add((characterName, cardName, targetPlayerId));
            done(Answer);
        }
    }

    /// <summary>The local player at the origin, one other player, a toast, a game manager and a prison yard far off.</summary>
    private sealed class CardScene : IDisposable
    {
        public CardScene()
        {
            Kit = new CharacterKit();
            new GameObject("Toast").AddComponent<UIToast>();
            // Every toast from here on lands in the list, in order. The event is static, so
            // Dispose has to take the handler off again or later tests would go on filling this
            // list.
            UIToast.AnyShown += Toasts.Add;
            GameManager.Install();
            Me = Kit.Person();
            Kit.World.LocalCharacter = Me;
            Other = Kit.Person(CharacterKit.Other, new Vector3(0, 0, 5), withRecord: false);
            // The other player is created without a record, so his character record is added here
            // before the name that refers to it is received.
            Game.Core.Shared.ShareResource.Instance.characters.Add(new CharacterData_v2 { name = CitizenRecord, characterResourceAddress = CharacterKit.ModelAddress });
            CharacterKit.Receive(Other.NetworkObject!, RootCharacter.CharacterNameParam, WorldValue.FromString(CitizenRecord));
            var yard = new GameObject("Prison");
            // The yard lies 100 units off, so players near the origin are outside it unless a test
            // moves them.
            yard.Transform.Position = new Vector3(100, 0, 0);
            Prison = yard.AddComponent<PrisonArea>();
            var entry = new GameObject("Entry");
            entry.Transform.SetParent(yard.Transform, false);
            // The entry's position is local to the yard, so in the world it is (101, 0, 2), the
            // point where the transfer test expects the player to arrive.
            entry.Transform.LocalPosition = new Vector3(1, 0, 2);
            Prison.entryPoint = entry.Transform;
            var exit = new GameObject("Exit");
            exit.Transform.Position = new Vector3(110, 0, 0);
            Prison.exitPoint = exit.Transform;
            ServerHandler.Instance.ClientFlexData.Child("economy").Child("energy").SetInt(50);
        }

        public const string CitizenRecord = "Citizen";

        public CharacterKit Kit { get; }

        public List<string> Toasts { get; } = new();

        public RootCharacter Me { get; }

        public RootCharacter Other { get; }

        public PrisonArea Prison { get; }

        public FakeAbilityServer Server { get; } = new();

        /// <summary>
        /// This is the local player's own data, so a release time written here makes him the
        /// prisoner, not the other player.
        /// </summary>
        public DataNode PrisonNode => ServerHandler.Instance.ClientFlexData.Child("limitations").Child("prison");

        /// <summary>
        /// Each frame is 0.1 s, so 20 frames give waits and transfers 2 s to finish.
        /// </summary>
        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Kit.Test.Step(0.1);
            }
        }

        public void Dispose()
        {
            UIToast.AnyShown -= Toasts.Add;
            // The catalog is static and one test fills it; clearing it keeps that test's energy
            // limits from reaching the next one. The kit goes last, as the scene was built on it.
            CatalogStore.Catalog = null;
            Kit.Dispose();
        }
    }

    private static CharacterData_v2 User(InteractiveCardAbility card) => new() { name = "Officer", title = "Officer", unlockLevel = 3, interactiveCardAbilities = [card] };

    /// <summary>
    /// Each row gives the card, the distance and the toast key expected, with null for a card that
    /// is accepted. The report row at 40 shows that this card does not share the limit of 11.
    /// </summary>
    public static TheoryData<string, float, string?> Reach => new()
    {
        // A target exactly at the near distance is too far; just inside it is near.
        { "handcuffs", 11f, "handcuff_need_close_distance" },
        { "handcuffs", 10.99f, null },
        { "heal", 11f, "heal_need_close_distance" },
        { "heal", 10.99f, null },
        { "report", 40f, null },
    };

    /// <summary>
    /// Any other word, "report" included, gives the report card, so a misspelt kind in a test row
    /// would not fail here.
    /// </summary>
    private static InteractiveCardAbility Card(string kind) => kind switch
    {
        "handcuffs" => new HandcuffsCardAbility { name = "Arrest" },
        "heal" => new HealCardAbility { name = "heal" },
        "release" => new PrisonReleaseCardAbility { name = "Release" },
        _ => new SuspiciousCaseCardAbility { name = "Report" },
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void ACardReachesATargetOnlyWhileHeStandsNearerThanElevenUnits(string kind, float distance, string? refusal)
    {
        using var scene = new CardScene();
        scene.Other.Transform.Position = new Vector3(0, 0, distance);
        var card = Card(kind);

        var use = new CardUse(scene.Server);
        // Use returns true once the request has gone to the server, so the return value, the
        // number of requests and the toasts have to agree on every row.
        Assert.Equal(refusal is null, use.Use(User(card), card, scene.Other));

        Assert.Equal(refusal is null ? 1 : 0, scene.Server.Asked.Count);
        Assert.Equal(refusal is null ? [] : [refusal], scene.Toasts);
        if (refusal is null)
        {
            // The request carries the user's record name, the card's name and the target's player
            // id, in that order.
            Assert.Equal(("Officer", card.name, CharacterKit.Other.PlayerId), scene.Server.Asked[0]);
        }
    }

    [Fact]
    public void HealingAPlayerAtFullEnergySaysSoWithHisNicknameAndAsksNoServer()
    {
        using var scene = new CardScene();
        // Level 1 picks the second entry, since levels count from 0 here, so the maximum is 120.
        // The later heal at 119 confirms it: against the first entry's 100 it would still count as
        // full.
        CatalogStore.Catalog = new ServerCatalog { economy = new EconomyCatalogNode { mainLevelupData = [new MainLevelupEntry { maxEnergy = 100 }, new MainLevelupEntry { maxEnergy = 120 }] } };
        CharacterKit.Receive(scene.Other.NetworkObject!, RootCharacter.LevelParam, WorldValue.FromInt(1));
        CharacterKit.Receive(scene.Other.NetworkObject!, RootCharacter.NicknameParam, WorldValue.FromString("Bita"));
        CharacterKit.Receive(scene.Other.NetworkObject!, RootCharacter.EnergyParam, WorldValue.FromInt(120));
        var heal = Card("heal");
        var use = new CardUse(scene.Server);

        Assert.False(use.Use(User(heal), heal, scene.Other));
        Assert.Equal(0, use.RequestsSent);
        Assert.Empty(scene.Server.Asked);
        Assert.Equal(["energy_full_nickname"], scene.Toasts);

        // One point below the maximum, the same heal goes to the server.
        CharacterKit.Receive(scene.Other.NetworkObject!, RootCharacter.EnergyParam, WorldValue.FromInt(119));
        Assert.True(use.Use(User(heal), heal, scene.Other));
        Assert.Single(scene.Server.Asked);
    }

    [Theory]
    [InlineData("handcuffs", true, "nickname_is_in_prison")]
    [InlineData("handcuffs", false, null)]
    [InlineData("release", true, null)]
    [InlineData("release", false, "nickname_is_not_in_prison")]
    public void TheHandcuffsRefuseAPrisonerAndTheReleaseRefusesAFreePlayer(string kind, bool inPrison, string? refusal)
    {
        using var scene = new CardScene();
        var at = inPrison ? new Vector3(100, 0, 3) : new Vector3(0, 0, 3);
        // The user stands 3 units from the target in either place, well within reach, so only
        // whether the target is in prison decides the result.
        scene.Me.Transform.Position = at - new Vector3(0, 0, 3);
        scene.Other.Transform.Position = at;
        var card = Card(kind);

        Assert.Equal(refusal is null, card.CanUseOn(scene.Other));
        Assert.Equal(refusal is null ? [] : [refusal], scene.Toasts);
    }

    [Fact]
    public void NoOneHandcuffsThePolice()
    {
        using var scene = new CardScene();
        CharacterKit.Receive(scene.Other.NetworkObject!, RootCharacter.CharacterNameParam, WorldValue.FromString(HandcuffsCardAbility.PoliceCharacterId));

        Assert.False(Card("handcuffs").CanUseOn(scene.Other));
        Assert.Equal(["you_cant_handcuff_police"], scene.Toasts);
    }

    [Fact]
    public void TheServersRefusalIsShownAndNothingReachesTheTarget()
    {
        using var scene = new CardScene();
        scene.Server.Answer = new AbilityResultData { error = "not_enough_energy" };
        var card = Card("handcuffs");
        // The queue may already hold messages from building the scene, so its length is noted
        // first and compared at the end.
        var sent = CharacterKit.Queued();
        // The outcome starts as null so that a callback that never ran is told apart from a
        // refusal; Assert.False fails on null.
        var outcome = (bool?)null;

        // Use still returns true, because the request was sent; the server's refusal arrives only
        // through the callback and the toast.
        Assert.True(new CardUse(scene.Server).Use(User(card), card, scene.Other, ok => outcome = ok));

        Assert.False(outcome);
        Assert.Equal(["not_enough_energy"], scene.Toasts);
        Assert.Equal(sent, CharacterKit.Queued());
    }

    [Fact]
    public void ACardAboveTheCharactersLevelIsRefusedWithTheTitleAndTheLevel()
    {
        using var scene = new CardScene();
        // The user's record has level 3 and the card asks for 4. The report card has no near
        // limit, so distance cannot be the cause of the refusal.
        var card = new SuspiciousCaseCardAbility { name = "Report", requiredCharacterLevel = 4 };

        Assert.False(new CardUse(scene.Server).Use(User(card), card, scene.Other));
        Assert.Equal(["level_required_to_use_this_ability_card_is"], scene.Toasts);
        Assert.Empty(scene.Server.Asked);
    }

    [Fact]
    public void AHandcuffsResultBeforeThePrisonUpdateWaitsForItAndTransfersThePlayerOnce()
    {
        using var scene = new CardScene();
        var handcuffs = (HandcuffsCardAbility)Card("handcuffs");

        // OnApplied runs here as on the game of the player who was handcuffed, with the other
        // player passed in as the one who used the card. With no release time in the data yet, it
        // can only start waiting.
        handcuffs.OnApplied(scene.Other, DataNode.FromJson("{}"), InteractionStamp.Now());
        scene.Frames(20);
        Assert.True(HandcuffsCardAbility.IsWaiting);
        Assert.False(PrisonTransfer.InProgress);
        Assert.Null(PrisonArea.AreaOf(scene.Me.Transform.Position));

        // The server's update marks the player a prisoner: the transfer starts then, and only then.
        scene.PrisonNode.MergeFromServer(new System.Text.Json.Nodes.JsonObject { ["release_time"] = ServerHandler.Instance.ServerNow.AddMinutes(5).ToString("o") });
        Assert.False(HandcuffsCardAbility.IsWaiting);
        Assert.True(PrisonTransfer.InProgress);
        scene.Frames(20);
        Assert.False(PrisonTransfer.InProgress);
        Assert.Equal(new Vector3(101, 0, 2), scene.Me.Transform.Position);
        Assert.Same(scene.Prison, PrisonArea.AreaOf(scene.Me.Transform.Position));

        // A later change of the same data moves no one again.
        scene.Me.Transform.Position = new Vector3(100, 0, -4);
        scene.PrisonNode.MergeFromServer(new System.Text.Json.Nodes.JsonObject { ["release_time"] = ServerHandler.Instance.ServerNow.AddMinutes(9).ToString("o") });
        scene.Frames(20);
        Assert.Equal(1, PrisonTransfer.Completed);
        Assert.Equal(new Vector3(100, 0, -4), scene.Me.Transform.Position);
    }

    [Fact]
    public void AHandcuffsResultForAPlayerTheServerAlreadyImprisonedTransfersHimAtOnce()
    {
        using var scene = new CardScene();
        // The release time is in place before the result arrives, the reverse of the order in the
        // test above, so there is nothing to wait for.
        scene.PrisonNode.Child("release_time").SetDate(ServerHandler.Instance.ServerNow.AddMinutes(5));

        Card("handcuffs").OnApplied(scene.Other, DataNode.FromJson("{}"), InteractionStamp.Now());

        Assert.False(HandcuffsCardAbility.IsWaiting);
        Assert.True(PrisonTransfer.InProgress);
        scene.Frames(20);
        Assert.Same(scene.Prison, PrisonArea.AreaOf(scene.Me.Transform.Position));
    }

    [Fact]
    public void AReportResultSendsTheAlertKindToEveryClient()
    {
        using var scene = new CardScene();

        Card("report").OnApplied(scene.Other, DataNode.FromJson("{}"), InteractionStamp.Now());

        // The last queued remote call is the one just sent; other kinds of message may follow or
        // precede it.
        var call = new WorldRecordReader(CharacterKit.QueuedMessages().Last(m => m.Kind == ClientMessageKind.RemoteCall).Payload);
        Assert.Equal(
            new RemoteCallHead(scene.Me.NetworkObject!.NetworkId, NetworkObject.GetNameHash(RootCharacter.ShowAlertCall), RemoteCallTarget.All),
            new RemoteCallHead(call.ReadUInt32(), call.ReadInt32(), call.ReadByte()));
        var args = new List<WorldValue>();
        call.ReadArguments(args);
        // The call carries a single argument, the alert kind 1.
        Assert.Equal(1, Assert.Single(args).AsInt());
    }

    // The reported player's own game marks its own character; a call from anyone else changes no name tag.
    [Theory]
    [InlineData(2u, 1)]
    [InlineData(1u, -1)]
    [InlineData(7u, -1)]
    public void TheWantedAlertIsTakenOnlyFromTheCharactersOwner(uint senderId, int alert)
    {
        using var scene = new CardScene();
        var tag = scene.Other.infoPointUI ??= new GameObject("Tag").AddComponent<CharacterInfoPoint>();
        // The id is turned into a full player, as the call takes its sender as a NetPlayer; an id
        // that belongs to neither known player becomes a stranger.
        var sender = senderId == CharacterKit.Other.PlayerId ? CharacterKit.Other : senderId == CharacterKit.Me.PlayerId ? CharacterKit.Me : new NetPlayer { PlayerId = senderId, AccountId = "stranger" };

        CharacterKit.Call(scene.Other, RootCharacter.ShowAlertCall, sender, 1);

        // A refused call leaves the tag at -1, its value while no alert is shown.
        Assert.Equal(alert, tag.Alert);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReleaseResultTakesOutOnlyAPlayerWhoIsStillInPrison(bool stillInside)
    {
        using var scene = new CardScene();
        // The first start lies inside the yard and the second far outside it, so the result must
        // move the player to the exit at (110, 0, 0) in one case and leave him standing in the
        // other.
        var start = stillInside ? new Vector3(100, 0, 4) : new Vector3(30, 0, 0);
        scene.Me.Transform.Position = start;

        Card("release").OnApplied(scene.Other, DataNode.FromJson("{}"), InteractionStamp.Now());
        scene.Frames(10);

        Assert.Equal(stillInside ? new Vector3(110, 0, 0) : start, scene.Me.Transform.Position);
    }

    /// <summary>
    /// The half sizes are 6, 3 and 6, so the rows lie just inside or outside one side at a time:
    /// 5.99 against 6.01 across, and 2.9 against 3.5 in height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(5.99f, 2.9f, -5.99f, true)]
    [InlineData(6.01f, 0f, 0f, false)]
    [InlineData(0f, 3.5f, 0f, false)]
    public void APrisonHoldsThePointsInsideItsTurnedBox(float x, float y, float z, bool inside)
    {
        using var scene = new CardScene();
        scene.Prison.halfSize = new Vector3(6, 3, 6);
        // The yard has equal half sizes across, so a quarter turn about Y swaps its sides without
        // changing which of these points it holds.
        scene.Prison.Transform.Rotation = MathX.Euler(0, 90f, 0);

        Assert.Equal(inside, scene.Prison.Contains(scene.Prison.Transform.Position + new Vector3(x, y, z)));
    }

    [Fact]
    public void TheNearestOtherPlayerIsTheTargetOfTheCardKey()
    {
        using var scene = new CardScene();
        var far = scene.Kit.Person(CharacterKit.Other, new Vector3(0, 0, 30));
        // The local player is himself the closest, at distance 0, and has to be skipped. The far
        // player is listed before the near one, so taking the first other player would give the
        // wrong answer.
        var list = new List<RootCharacter> { scene.Me, far, scene.Other };

        Assert.Same(scene.Other, CardKeys.NearestOther(list, scene.Me));
        // With no one else in the list there is no target, and the result is null.
        Assert.Null(CardKeys.NearestOther([scene.Me], scene.Me));
    }
}
