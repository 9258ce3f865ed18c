/*
 * Drives the rod's play mode from cast to catch on one simulated client, with a server double that
 * calls back inside the request itself. RodScene builds the energy, the pond, the person and the
 * rod in that order, then gives the double to the play mode. Time moves only when a test steps the
 * kit, so waits are exact rather than real. Results are read from the play mode's state, the spots
 * recorded by the double and the collected toasts.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Fishing;
using Game.Items.Fishing;
using Game.Places.Fishing;
using Game.Tests.Character;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Tests.Items.Fishing;

/// <summary>The rod's game on its owner's client, with a server double that answers at once.</summary>
public sealed class FishingPlayModeTests
{
    private sealed class FakeFishingServer : IFishingServer
    {
        public List<string> Casts { get; } = new();

        public List<string> Landings { get; } = new();

        /// <summary>
        /// Read at the moment of the cast, so a test may replace it after the scene is built but
        /// must do so before the server is asked.
        /// </summary>
        public FishingAnswer? Answer { get; set; } = new() { wait = 2f, bite = true };

        public void FishAt(string spot, Action<FishingAnswer?> done)
        {
            Casts.Add(spot);
            done(Answer);
        }

        public void LandFish(string spot, Action<LandedFishAnswer?> done)
        {
            Landings.Add(spot);
            done(new LandedFishAnswer { resource = "fish", count = 1 });
        }
    }

    private sealed class RodScene : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so the kit's host exists before the first
        /// game object is made. The step after creating the person lets the modules start, since a
        /// starting tool module would empty the hand; the rod is equipped only then, and stepped
        /// once more before its play mode is read.
        /// </summary>
        public RodScene(Vector3 spotAt, int energy = 50)
        {
            new GameObject("Toast").AddComponent<UIToast>();
            UIToast.AnyShown += Toasts.Add;
            ServerHandler.Instance.ClientFlexData.Child("economy").Child("energy").SetInt(energy);
            var spot = new GameObject("pond");
            spot.Transform.Position = spotAt;
            spot.AddComponent<FishingMine>();
            Me = Kit.Person();
            Kit.Test.Step(0.02);
            Tools.EquipTool(FishingRodTemplate.Register());
            Kit.Test.Step(0.02);
            Play = Assert.IsType<FishingPlayMode>(Tools.CurrentPlayMode);
            Play.Server = Server;
        }

        public CharacterKit Kit { get; } = new();

        public List<string> Toasts { get; } = new();

        public RootCharacter Me { get; }

        public ToolBehaviour Tools => (ToolBehaviour)Me.Modules[ToolBehaviour.Index];

        public FishingPlayMode Play { get; }

        public FakeFishingServer Server { get; } = new();

        /// <summary>
        /// Falls back to -1 when no tool state has been written.
        /// </summary>
        public int SentState => Me.NetworkObject!.GetInt(ToolBehaviour.ToolStateParam, -1);

        public void For(double seconds)
        {
            // The small tolerance keeps rounding in the repeated 0.05 from adding a step: 1.3
            // seconds is 26 steps, not 27.
            for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
            {
                Kit.Test.Step(0.05);
            }
        }

        /// <summary>
        /// Works with the double's default answer: the final 2.1 seconds must outlast its wait of
        /// 2. A longer wait would leave the rod without a bite when this returns.
        /// </summary>
        public void CastAndWaitForTheBite()
        {
            Assert.True(Play.BeginCast());
            For(1.3);
            Play.ReleaseCast();
            Assert.Equal(FishingState.Casting, Play.State);
            For(FishingPlayMode.FlightSeconds + 0.1);
            For(2.1);
        }

        /// <summary>
        /// The toast event is static, so a handler left on it would keep collecting toasts from
        /// later tests.
        /// </summary>
        public void Dispose()
        {
            UIToast.AnyShown -= Toasts.Add;
            Kit.Dispose();
        }
    }

    [Fact]
    public void ACastIntoTheSpotWaitsForTheBiteAndFourteenPressesLandTheFish()
    {
        using var scene = new RodScene(new Vector3(0, 0, 22));
        scene.CastAndWaitForTheBite();

        Assert.Equal(["pond"], scene.Server.Casts);
        // The float came down along the aimed arc onto the spot's water.
        Assert.True(scene.Play.CastPath.Count > 2);
        Assert.Equal(scene.Play.Landing, scene.Play.CastPath[^1]);
        Assert.Equal(0f, scene.Play.Landing.Y, 3);
        Assert.NotNull(FishingMine.At(scene.Play.Landing));
        Assert.Equal(FishingState.Bite, scene.Play.State);
        Assert.Equal((int)FishingState.Bite, scene.SentState);
        Assert.True(scene.Play.IsBusy());
        // No frame passes between presses, so no progress decays and fourteen are just enough.
        for (var i = 0; i < 14; i++)
        {
            scene.Play.PressReel();
        }

        Assert.Equal(FishingState.Caught, scene.Play.State);
        Assert.Equal(["pond"], scene.Server.Landings);
        Assert.Equal(["fishing_caught"], scene.Toasts);
        scene.Kit.Test.Step(0.05);
        Assert.True(scene.Play.Rod!.caughtVisible);
        scene.For(FishingPlayMode.CaughtSeconds + 0.1);
        Assert.Equal(FishingState.Idle, scene.Play.State);
    }

    [Fact]
    public void AHookedFishNotReeledInWithinFiveSecondsGetsAway()
    {
        using var scene = new RodScene(new Vector3(0, 0, 22));
        scene.CastAndWaitForTheBite();
        Assert.Equal(FishingState.Bite, scene.Play.State);
        scene.Play.PressReel();
        scene.For(4.8);
        Assert.Equal(FishingState.Bite, scene.Play.State);

        // The two waits straddle the limit: the fish is still hooked 4.8 seconds after the press
        // and gone after 5.1.
        scene.For(0.3);
        Assert.Equal(FishingState.Retrieving, scene.Play.State);
        Assert.Equal(["fishing_escaped"], scene.Toasts);
        Assert.Empty(scene.Server.Landings);
    }

    /// <summary>
    /// Each row spoils one condition and leaves the others good, so the toast can have only one
    /// cause.
    /// </summary>
    public static TheoryData<float, int, bool, string> Refusals => new()
    {
        // Nowhere near the water, an empty spot, no energy for a cast.
        { 80f, 50, true, "fishing_no_spot" },
        { 22f, 50, false, "fishing_spot_empty" },
        { 22f, 0, true, "not_enough_energy" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACastThatFindsNoFishEndsWithItsToast(float spotAhead, int energy, bool fishBite, string toast)
    {
        using var scene = new RodScene(new Vector3(0, 0, spotAhead), energy);
        scene.Server.Answer = new FishingAnswer { wait = fishBite ? 2f : 0f, bite = fishBite };
        // A refusal may come at once from BeginCast or only after the release; both paths must end
        // in the same single toast.
        if (scene.Play.BeginCast())
        {
            scene.For(1.3);
            scene.Play.ReleaseCast();
            scene.For(3.5);
        }

        Assert.Equal([toast], scene.Toasts);
        Assert.NotEqual(FishingState.Bite, scene.Play.State);
        Assert.Empty(scene.Server.Landings);
    }
}
