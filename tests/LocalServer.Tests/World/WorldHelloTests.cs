/*
 * Starts a server for each of four sets of wire options and checks that an account connection and
 * a world connection to it both end up with exactly that set.
 */
using Protocol.Wire;

namespace LocalServer.Tests.World;

public sealed class WorldHelloTests
{
    [Theory]
    [InlineData(WireOptions.Sum)]
    [InlineData(WireOptions.Sum | WireOptions.Padding)]
    [InlineData(WireOptions.Padding)]
    [InlineData(WireOptions.None)]
    public async Task TheWorldSocketsHelloSwitchesOnTheConfiguredWireOptionsLikeTheAccountSocket(WireOptions options)
    {
        await using var server = await ServerFixture.StartAsync(o => o.WireOptions = options);
        await using var account = await RawAccountClient.ConnectAsync(server);
        // Wait for the account socket to open before its options are compared below.
        await account.Opened.WaitAsync(RawAccountClient.Generous);
        // Entering waits for the welcome: messages pass with those options.
        await using var world = await RawWorldClient.EnterAsync(server, "acc-1");

        Assert.Equal(options, account.ConnectionOptions);
        Assert.Equal(options, world.ConnectionOptions);
    }
}
