/*
 * Drives CoinRewardFlyIn through a small headless HUD scene and checks which balance changes
 * launch a flight. Each test builds a Kit, sets its Balance, steps the host and then reads
 * Flights, Arrivals or Shown. The order matters: the host must step long enough for a balance to
 * settle before a rise of it counts as a reward.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Effects;
using Game.Tests.Core;
using Game.Ui.Framework;

namespace Game.Tests.Effects;

/// <summary>Coins of a reward flying into the HUD's counter: a rise of the balance flies, the first reading and sign-in do not.</summary>
public sealed class CoinRewardFlyInTests
{
    private sealed class Kit : IDisposable
    {
        public Kit()
        {
            Test = new TestHost();
            Test.Host.Renderer = new RecordingRenderer(640, 360);
            var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 2, -6);
            var canvas = new GameObject("hud").AddComponent<Canvas>();
            var counter = new GameObject("coins");
            counter.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rect = counter.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(120, 40);
            counter.AddComponent<UICoinViewer>();
            var source = new GameObject("source");
            source.Transform.Position = new Vector3(0, 1, 0);
            FlyIn = new GameObject("fly-in").AddComponent<CoinRewardFlyIn>();
            FlyIn.source = source.Transform;
            // The delegate reads the property on each call, so a test changes what the fly-in sees
            // by assigning Balance; null stands for no balance yet.
            FlyIn.balance = () => Balance;
            FlyIn.Arrived += b => Arrivals.Add(b);
            Game.Content.Records.FlyFxProfiles.Register(Test.Host.Content);
        }

        public TestHost Test { get; }

        public CoinRewardFlyIn FlyIn { get; }

        public int? Balance { get; set; } = 100;

        public List<int> Arrivals { get; } = new();

        /// <summary>
        /// With no FlyFx instance the count is 0, so a test can ask before anything has flown.
        /// </summary>
        public int Flights => FlyFx.Instance?.Flights.Count ?? 0;

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void ARiseOfTheSettledBalanceFliesCoinsToTheCounterAndTellsWhenTheyLand()
    {
        using var kit = new Kit();
        kit.Test.Steps(6);
        Assert.Equal(0, kit.Flights);
        kit.Balance = 350;
        kit.Test.Step(0.3);
        Assert.Equal(1, kit.Flights);
        Assert.Empty(kit.Arrivals);
        // At most 100 steps of 0.02, 2 seconds, so a flight that never lands fails the assertion
        // below instead of hanging.
        for (var i = 0; i < 100 && kit.Arrivals.Count == 0; i++)
        {
            kit.Test.Step(0.02);
        }
        // The event carries the new balance, 350, not the rise of 250.
        Assert.Equal([350], kit.Arrivals);
    }

    [Fact]
    public void TheBalanceArrivingAtSignInOrFallingFliesNothing()
    {
        using var kit = new Kit();
        kit.Balance = null;
        kit.Test.Steps(4);
        // The account's balance arrives: a jump, but no reward.
        kit.Balance = 5000;
        kit.Test.Step(0.3);
        // A second rise only 0.3 seconds after the first value is still unsettled, so it flies
        // nothing either.
        kit.Balance = 6000;
        kit.Test.Step(0.3);
        Assert.Equal(0, kit.Flights);
        kit.Test.Steps(6);
        kit.Balance = 5500;
        kit.Test.Step(0.3);
        Assert.Equal(0, kit.Flights);
        Assert.Empty(kit.Arrivals);
        Assert.Equal(5500, kit.FlyIn.Shown);
    }
}
