using System.Diagnostics;
using Engine.Core;
using Game.Content.City;
using Game.Core.World;
using Game.Tests.Net.Session;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>Whole games (the city and its sign-in) against the local server, each stepped at the wall clock's pace as a real game is.</summary>
internal static class CityGames
{
    /// <summary>Puts the game's loader into <paramref name="client"/>, reading <paramref name="input"/>: the city is built once it is signed in.</summary>
    public static GameSceneLoader OpenCity(TestClient client, IInputSystem input) => client.Run(() =>
    {
        client.Host.Input = input;
        Game.Content.Shared.GameContent.Register(client.Host.Content);
        return GameSceneLoader.Create("local");
    });

    /// <summary>The game is in its world with its own person.</summary>
    public static bool InWorld(TestClient client) => client.Run(() =>
        GameNetworkHandler.Existing is { IsJoined: true } && WorldManager.Instance?.LocalCharacter is not null);

    /// <summary>Steps every game by the real seconds since its last frame.</summary>
    public sealed class RealTime
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private readonly Dictionary<TestClient, double> last = new();
        private readonly Dictionary<TestClient, double> step = new();

        public void Add(TestClient client) => last[client] = watch.Elapsed.TotalSeconds;

        /// <summary>How long <paramref name="client"/>'s last frame was: far over a frame means the machine stalled.</summary>
        public double LastStep(TestClient client) => step.GetValueOrDefault(client);

        /// <summary>Steps <paramref name="client"/> no more (it has left).</summary>
        public void Remove(TestClient client) => last.Remove(client);

        /// <summary>The wall-clock second <paramref name="client"/>'s last frame was stepped to.</summary>
        public double SteppedTo(TestClient client) => last[client];

        public async Task Frame()
        {
            foreach (var client in last.Keys.ToArray())
            {
                var now = watch.Elapsed.TotalSeconds;
                step[client] = now - last[client];
                client.Step(now - last[client]);
                last[client] = now;
            }
            await Task.Delay(8);
        }

        public async Task<bool> Until(Func<bool> done, double seconds = 20)
        {
            var end = watch.Elapsed.TotalSeconds + seconds;
            while (watch.Elapsed.TotalSeconds < end)
            {
                await Frame();
                if (done())
                {
                    return true;
                }
            }
            return false;
        }

        public async Task For(double seconds) => await Until(() => false, seconds);
    }
}
