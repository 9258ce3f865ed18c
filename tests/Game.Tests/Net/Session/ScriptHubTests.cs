/*
 * Checks that a hub is made from a script path, handed to a callback or wrapped in a task, and
 * that call arguments become a JSON array; the tests need no server or client.
 */
using Game.Net.Session;
using Protocol.Account;

namespace Game.Tests.Net.Session;

public sealed class ScriptHubTests
{
    [Fact]
    public void AHubNamesItsScriptAndIsMadeAnewEachTime()
    {
        ScriptHub? handed = null;
        // The callback has run by the time GetHub returns, so handed is already set when it is
        // compared.
        var hub = ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ReportManager, h => handed = h);

        Assert.Same(hub, handed);
        Assert.Equal("main/ReportManager.script", hub.Path);
        Assert.Equal("ReportManager", hub.Name);
        Assert.Equal(nameof(ScriptHub), hub.Kind);
        Assert.NotSame(hub, ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ReportManager));
        Assert.Equal("main/ReportManager.script", ScriptHubBase.GetHub<ScriptHub>("main/ReportManager.script").Path);
    }

    [Fact]
    public async Task TheTaskFormIsCompleteAtOnce()
    {
        var pending = ScriptHubBase.GetHubAsync<ScriptHub>(ScriptPaths.WorldCache);
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Equal("WorldCache", (await pending).Name);
        await Assert.ThrowsAsync<ArgumentNullException>(() => ScriptHubBase.GetHubAsync<ScriptHub>(null!));
    }

    [Fact]
    public void ArgumentsTravelInOrderAndNoneIsAnEmptyList()
    {
        Assert.Empty(ScriptHub.ToArgs(null));
        Assert.Empty(ScriptHub.ToArgs([]));
        var args = ScriptHub.ToArgs(["kind", 3, 2.5, true, null, new ServerInfo { Id = "x" }]);
        // Values keep their JSON types, and members left unset are written as null, 0 or false
        // instead of being dropped, so setting only Id still gives seven members.
        Assert.Equal("[\"kind\",3,2.5,true,null,{\"id\":\"x\",\"title\":null,\"chatRoomId\":null,\"online\":0,\"cap\":0,\"requiredLevel\":0,\"requiredRoyalPass\":false}]", args.ToJsonString());
    }
}
