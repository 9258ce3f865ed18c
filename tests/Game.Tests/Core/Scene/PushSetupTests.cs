/*
 * Checks how BuildLineSetupBase starts a push messaging service, stores its token and logs what it
 * receives. Start puts a service on the component and steps the host until setup is done; the
 * tests then raise events on the fake or read the log and the preferences. Failures must be logged
 * without stopping the setup.
 */
using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Core;
using Game.Core.Scene;
using Game.Tests.Data;
using Zyvel.Core;

namespace Game.Tests.Core.Scene;

public sealed class PushSetupTests
{
    private const string Secret = "device-token-5f1c9a";

    /// <summary>
    /// A null for missing means that the dependencies are in place. The token delegate runs inside
    /// GetTokenAsync, so one that throws does so at the call itself and not through a faulted task.
    /// </summary>
    private sealed class FakePush(string? missing, Func<string?> token) : IPushMessaging
    {
        public event Action<string>? TokenReceived;

        public event Action<string>? MessageReceived;

        public Task<string?> CheckDependenciesAsync() => Task.FromResult(missing);

        public Task<string?> GetTokenAsync() => Task.FromResult(token());

        public void Refresh(string value) => TokenReceived?.Invoke(value);

        public void Message(string text) => MessageReceived?.Invoke(text);
    }

    /// <summary>
    /// The service must be set before the first step, in which the component can begin to use it.
    /// Initialised is expected after two steps for failing services too, since the tests of
    /// failures also come through here.
    /// </summary>
    private static BuildLineSetupBase Start(DataHost host, IPushMessaging service)
    {
        var setup = new GameObject("Setup").AddComponent<BuildLineSetupBase>();
        setup.Service = service;
        host.Test.Step();
        host.Test.Step();
        Assert.True(setup.Initialised);
        return setup;
    }

    [Fact]
    public void ATokenIsKeptInTheOwnerOnlyPreferencesAndNeverLogged()
    {
        using var host = new DataHost(content: false);
        var push = new FakePush(null, () => Secret);
        Start(host, push);

        Assert.Equal(Secret, new PreferenceStore(host.Test.PrefsFile).GetString(BuildLineSetupBase.TokenKey));
        // A refreshed token replaces the stored one. It is 21 characters long against 19, so it
        // can't be mistaken for the first one in the length check below.
        push.Refresh(Secret + "-2");
        push.Message("hello");
        Assert.Equal(Secret + "-2", Preferences.GetString(BuildLineSetupBase.TokenKey));
        Assert.Single(host.Log.Containing("[Push] token received (" + Secret.Length + " characters)"));
        Assert.Single(host.Log.Containing("[Push] message: hello"));
        // The refreshed token contains the first as its beginning, so this one search covers both.
        Assert.Empty(host.Log.Containing(Secret));
        // Signed out: the server's copy waits for the sign-in, which would replace it.
        Assert.False(ServerHandler.Instance.ClientFlexData.Child("firebase").Has("token"));
    }

    [Fact]
    public void AMessageIsLoggedOnOneLineWithItsSecretsMasked()
    {
        using var host = new DataHost(content: false);
        var push = new FakePush(null, () => Secret);
        Start(host, push);
        // The text carries a line break followed by an imitation of the setup's own log line. The
        // break must become a question mark, so that the message can't pass for a second entry,
        // and the token's value must be masked.
        push.Message("offer\n[Push] token received (1 characters) {\"token\":\"leak-4d2\"}");
        var line = Assert.Single(host.Log.Containing("[Push] message: "));
        Assert.Equal("[Push] message: offer?[Push] token received (1 characters) {\"token\":\"***\"}", line);
        Assert.Empty(host.Log.Containing("leak-4d2"));
    }

    /// <summary>
    /// A reported missing dependency is one failure; with dependencies in place, a null token is
    /// the other. Neither may leave a token key in the preferences.
    /// </summary>
    [Theory]
    [InlineData("play services missing", "[Push] dependencies missing: play services missing")]
    [InlineData(null, "[Push] token request gave no token")]
    public void AFailingServiceIsLoggedAndTheGameGoesOn(string? missing, string line)
    {
        using var host = new DataHost(content: false);
        host.Test.Errors.Expect(line);
        Start(host, new FakePush(missing, () => null));
        Assert.Single(host.Log.Containing(line));
        Assert.False(Preferences.HasKey(BuildLineSetupBase.TokenKey));
    }

    [Fact]
    public void AThrowingTokenRequestIsLogged()
    {
        using var host = new DataHost(content: false);
        host.Test.Errors.Expect("[Push] token request failed: no network");
        Start(host, new FakePush(null, () => throw new InvalidOperationException("no network")));
        Assert.Single(host.Log.Containing("[Push] token request failed: no network"));
    }

    /// <summary>
    /// Without the variable the desktop service is merely unavailable, which is logged but not as
    /// an error, hence the empty error list. "from-env" has the 8 characters named in the second
    /// line.
    /// </summary>
    [Theory]
    [InlineData(null, "[Push] not available: " + DesktopPushMessaging.Unavailable)]
    [InlineData("from-env", "[Push] token received (8 characters)")]
    public void TheDesktopServiceTakesItsTokenFromTheEnvironment(string? variable, string line)
    {
        using var host = new DataHost(content: false);
        Start(host, new DesktopPushMessaging(() => variable));
        Assert.Single(host.Log.Containing(line));
        Assert.Empty(host.Test.Errors.Errors);
    }
}
