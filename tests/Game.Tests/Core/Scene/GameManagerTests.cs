/*
 * Runs the scene's GameManager on a data host and checks how server data reaches the local
 * character, the citizen notice, the radio and the salary steps. Scene creates the world before
 * the manager and plays one frame; LocalCharacter then adds a character whose refresh events go
 * into one list. Tests feed ServerHandler.Instance with sync changes, pushes or flex data and
 * mostly assert straight afterwards, since these handlers act within the call. Ports that the
 * manager uses have to be set before Scene is called.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Core.World;
using Game.Tests.Data;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Core.Scene;

public sealed class GameManagerTests
{
    /// <summary>
    /// Only holds the clock delegate it is given, so a test can compare it and call it.
    /// </summary>
    private sealed class Radio : IRadioCity
    {
        public Func<double>? TimeSource { get; set; }
    }

    private static (WorldManager World, GameManager Manager) Scene(DataHost host, FakeCitizenNotice? notice = null)
    {
        var world = new GameObject("WorldManager").AddComponent<WorldManager>();
        var manager = GameManager.Install(citizenScoreNotice: notice);
        host.Test.Step();
        return (world, manager);
    }

    /// <summary>
    /// Subscribes before the character becomes the world's local one, so a refresh caused by that
    /// assignment would be recorded too. The list handed out is live: it keeps growing as events
    /// arrive.
    /// </summary>
    private static RootCharacter LocalCharacter(WorldManager world, out List<string> refreshed)
    {
        var character = new GameObject("Player").AddComponent<RootCharacter>();
        var log = new List<string>();
        character.InfoRefreshed += () => log.Add("info");
        character.infoPointUI = character.GameObject.AddComponent<CharacterInfoPoint>();
        character.infoPointUI.Refreshed += () => log.Add("point");
        world.LocalCharacter = character;
        refreshed = log;
        return character;
    }

    [Fact]
    public void AnEarlyNicknameChangeIsNotReplayedOnceTheCharacterExists()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var (world, _) = Scene(host);
        // Arrives while the world has no local character. The empty name after the next frame
        // shows that the change was dropped, not kept for later.
        ServerHandler.Instance.ApplySyncChange(SyncChangeNames.Nickname, JsonValue.Create("Sara"));

        var character = LocalCharacter(world, out var refreshed);
        host.Test.Step();
        Assert.Equal("", character.Nickname);
        Assert.Empty(refreshed);

        // The same value as before must still be applied, so a repeat is not filtered out as
        // unchanged.
        ServerHandler.Instance.ApplySyncChange(SyncChangeNames.Nickname, JsonValue.Create("Sara"));
        Assert.Equal("Sara", character.Nickname);
        Assert.Equal(["info"], refreshed);
    }

    [Fact]
    public void AReloadedSceneKeepsOneSubscriptionOfEachHandler()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var (world, manager) = Scene(host);
        GameObject.Destroy(manager.GameObject);
        // Gives the destroyed manager a frame to go; Current has to be empty before another one is
        // installed.
        host.Test.Step();
        Assert.Null(GameManager.Current);
        var again = GameManager.Install();
        host.Test.Step();
        Assert.Same(again, GameManager.Current);
        LocalCharacter(world, out var refreshed);

        ServerHandler.Instance.ApplySyncChange(SyncChangeNames.Nickname, JsonValue.Create("Sara"));
        ServerHandler.Instance.ClientFlexData.Child("royalPass").Child("endTime").SetDate(DateTime.UtcNow.AddDays(3));
        ServerHandler.Instance.DispatchPush(PushNames.CitizenChange, JsonNode.Parse("""{"citizen":4}"""));

        // The nickname and the royal pass each give "info", the citizen push gives "point". A
        // handler left over from the destroyed manager would double these entries.
        Assert.Equal(["info", "info", "point"], refreshed);
    }

    /// <summary>
    /// The score may come as a number or as a numeric string. The text "null" parses to a null
    /// JsonNode, so that row hands the handler no data at all.
    /// </summary>
    [Theory]
    [InlineData("""{"other":3}""", null)]
    [InlineData("null", null)]
    [InlineData("""{"citizen":12}""", "12 12")]
    [InlineData("""{"citizen":"7"}""", "7 7")]
    public void TheCitizenPushShowsTheChangeAndOneWithoutAScoreIsIgnored(string data, string? shown)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var notice = new FakeCitizenNotice();
        var (world, _) = Scene(host, notice);
        LocalCharacter(world, out var refreshed);

        ServerHandler.Instance.DispatchPush(PushNames.CitizenChange, JsonNode.Parse(data));

        // SingleOrDefault gives null when nothing was shown and throws when there was more than
        // one notice, so this also checks the count.
        Assert.Equal(shown, notice.Shown.Select(s => s.Old + " " + s.New).SingleOrDefault());
        Assert.Equal(shown is null ? [] : ["point"], refreshed);
    }

    [Fact]
    public void ACitizenPushWithNoCharacterStillShowsTheScore()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var notice = new FakeCitizenNotice();
        Scene(host, notice);
        ServerHandler.Instance.DispatchPush(PushNames.CitizenChange, JsonNode.Parse("""{"citizen":3}"""));
        // The pushed score serves as both the old and the new value, as in the rows with a
        // character.
        Assert.Equal([(3, 3)], notice.Shown);
    }

    [Fact]
    public void TheRoyalPassFlagFollowsThePlayersData()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var (world, _) = Scene(host);
        var character = LocalCharacter(world, out _);
        var end = ServerHandler.Instance.ClientFlexData.Child("royalPass").Child("endTime");
        // Dates are set relative to the server's clock, one day to either side, and the flag must
        // follow at once, without a frame in between.
        end.SetDate(ServerHandler.Instance.ServerNow.AddDays(1));
        Assert.True(character.RoyalPass);
        end.SetDate(ServerHandler.Instance.ServerNow.AddDays(-1));
        Assert.False(character.RoyalPass);
    }

    [Fact]
    public void TheRadioGetsOneClockAndTheSalaryStepsRunInOrder()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var radio = new Radio();
        var ui = new FakeSceneUi();
        // Both ports are set before Scene, because the radio must already hold its clock when
        // Scene returns.
        GameScenePorts.Current.Radio = () => radio;
        GameScenePorts.Current.Ui = ui;
        var (_, manager) = Scene(host);

        Assert.Same(manager.RadioTime, radio.TimeSource);
        // The clock is read twice, once on each side, so the values are compared to 6 decimal
        // places.
        Assert.Equal(GameManager.RadioClock(), radio.TimeSource!(), 6);

        manager.ShowSalary();
        Assert.Equal(["express"], ui.Calls);
        // Only the first step happens within the call. Two frames later the rest is still waiting,
        // and after eight in all it has run in order; the exact frame is left open.
        host.Test.Steps(2);
        Assert.Equal(["express"], ui.Calls);
        host.Test.Steps(6);
        Assert.Equal(["express", "window game", "header", "salary"], ui.Calls);
    }

    [Fact]
    public void OneCallEachSetsUpTheStartAndTheScene()
    {
        using var host = new DataHost();
        GameSceneManagers.InstallAtStart("zelvar://redirect?t=shop");
        Assert.NotNull(GameObject.Find(nameof(Game.Net.Session.PhonenumberManager)));
        var manager = GameSceneManagers.InstallInScene(mirror: false);
        host.Test.Steps(3);

        Assert.Same(manager, GameManager.Current);
        Assert.NotNull(Game.CityEnvironment.WeatherManager.Instance);
        Assert.True(Game.CityEnvironment.WeatherManager.Instance!.AppliedCount > 0);
        // Nothing listens for links here, so the one given at the start must still be waiting
        // after the scene is set up.
        Assert.True(Game.Core.DeepLink.HasPending);
        Assert.Null(GameObject.Find(LaunchSplashBridge.ObjectName));
        Assert.NotNull(GameObject.Find("BuildLineSetup"));
        // The fallback is false, so true can only come from a value that the set-up stored.
        Assert.True(ServerHandler.Instance.ClientFlexData.Child("notification").Child("hasPermission").GetBool(false));
    }
}
