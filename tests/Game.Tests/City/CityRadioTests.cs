using System.Diagnostics;
using Engine.Input;
using Game.Content.City;
using Game.Core;
using Game.Core.World;
using Game.Net.Session;
using Game.Places.Radio;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>The city radio against the local server: two clients started apart play the same programme at the same sample.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class CityRadioTests
{
    /// <summary>How far apart two clients' radios may be: the radio re-seeks beyond its drift threshold, and each client hears the server's clock a moment apart.</summary>
    private const double ToleranceSeconds = 0.25;

    /// <summary>How close the two radios' clocks come once each has followed the server's for a while.</summary>
    private const double ClockAgreement = 0.1;

    [Fact]
    public async Task TwoClientsStartedSecondsApartPlayTheRadioAtTheSameSample()
    {
        await using var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        using var a = new TestClient();
        using var b = new TestClient();
        bool Joined(TestClient c) => c.Run(() => HostSingleton<GameNetworkHandler>.Live() is { IsJoined: true } && WorldManager.Instance?.LocalCharacter is not null);

        // Signed in over frames of real time, as a game runs: the radio's clock moves on with the frames.
        var clock = new RealClock();
        Load(a);
        clock.Add(a);
        a.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), false));
        Assert.True(await clock.Run(20, () => Joined(a)), "the first client joins the world");
        await clock.Run(3.0, () => false);

        Load(b);
        clock.Add(b);
        b.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), false));
        Assert.True(await clock.Run(20, () => Joined(b)), "the second client joins the world");

        // Each radio took the server's clock as it heard it at its join; a loaded machine can hear it late, and the
        // smoothing then pulls the radios together over some seconds rather than jumping.
        Assert.True(await clock.Run(30, () => Math.Abs(Playing(a).Clock - Playing(b).Clock) <= ClockAgreement), $"the radios' clocks meet: {Describe(a)} / {Describe(b)}");

        for (var sample = 0; sample < 3; sample++)
        {
            await clock.Run(0.7, () => false);
            var (clipA, positionA, clockA, rateA) = Playing(a);
            var (clipB, positionB, clockB, _) = Playing(b);

            // The two radios are read one after the other and may stand up to the tolerance apart, so one of them can
            // have just turned to the next clip of the programme, or (after a long frame of a loaded machine) both
            // be between two clips; read both again once they are past that edge.
            for (var retry = 0; retry < 3 && (clipA != clipB || clipA is null) && NearAnEdge(a, b); retry++)
            {
                await clock.Run(0.3, () => false);
                (clipA, positionA, clockA, rateA) = Playing(a);
                (clipB, positionB, clockB, _) = Playing(b);
            }

            Assert.True(Math.Abs(clockA - clockB) <= ToleranceSeconds, $"clocks {clockA} and {clockB}: {Describe(a)} / {Describe(b)}");
            Assert.NotNull(clipA);
            Assert.Equal(clipA, clipB);
            Assert.True(Math.Abs(positionA - positionB) <= ToleranceSeconds * rateA, $"{clipA}: {positionA} against {positionB}");
        }

        Assert.Empty(a.Log.Errors.Undeclared());
        Assert.Empty(b.Log.Errors.Undeclared());
    }

    /// <summary>True when either radio is within the tolerance of the start or the end of the clip it plays, or between clips.</summary>
    private static bool NearAnEdge(params TestClient[] clients) => clients.Any(c => c.Run(() =>
    {
        var voice = RadioCity.Instance!.audioSourceA!.Voice!;
        if (!voice.IsPlaying || voice.Clip is null)
        {
            return true;
        }

        var margin = ToleranceSeconds * voice.Clip.Frequency;
        return voice.TimeSamples < margin || voice.Clip.Samples - voice.TimeSamples < margin;
    }));

    private static string Describe(TestClient c) => c.Run(() =>
        $"raw {GameManager.RadioClock()} server {HostSingleton<GameNetworkHandler>.Live()?.ServerTime} paused {RadioCity.Instance?.IsPaused} source {RadioCity.Instance?.timeSource is not null} t {Engine.Core.Time.UnscaledTimeAsDouble}");

    private static void Load(TestClient client) => client.Run(() =>
    {
        client.Host.Input = new HeadlessInput();
        Game.Content.Shared.GameContent.Register(client.Host.Content);
        GameSceneLoader.Create("local");
    });

    /// <summary>What the client's radio plays: the clip's name on the mixer's voice, the voice's sample, the radio's clock and the clip's rate.</summary>
    private static (string? Clip, int Position, double Clock, int Rate) Playing(TestClient client) => client.Run(() =>
    {
        var radio = RadioCity.Instance!;
        var voice = radio.audioSourceA!.Voice!;
        return (voice.IsPlaying ? voice.Clip?.Name : null, voice.TimeSamples, radio.CurrentTime, voice.Clip?.Frequency ?? 1);
    });

    /// <summary>
    /// Steps every client by the real time that passed since its own last frame, so each client's clock runs as the
    /// server's does, also over the time another client took to load.
    /// </summary>
    private sealed class RealClock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private readonly Dictionary<TestClient, double> last = new();

        public void Add(TestClient client) => last[client] = watch.Elapsed.TotalSeconds;

        public async Task<bool> Run(double seconds, Func<bool> done)
        {
            var until = watch.Elapsed.TotalSeconds + seconds;
            while (watch.Elapsed.TotalSeconds < until)
            {
                await Task.Delay(8);
                foreach (var client in last.Keys.ToList())
                {
                    var now = watch.Elapsed.TotalSeconds;
                    client.Step(now - last[client]);
                    last[client] = now;
                }

                if (done())
                {
                    return true;
                }
            }

            return false;
        }
    }
}
