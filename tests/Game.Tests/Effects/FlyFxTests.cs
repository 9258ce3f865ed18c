/*
 * Covers the flying pieces from the arithmetic of a profile to whole flights. Pure checks call
 * PieceCount, LandPitch or SafeNormalize directly; the others create a TestHost and usually a main
 * camera, launch through FlyFx and step the host until the flight ends. A launch that cannot be
 * shown still runs its callbacks, so callers may depend on them. Flights, Pieces, Flashes and
 * PendingPieces on FlyFx.Instance are the state the tests read.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>Flying reward pieces: how many pieces an amount gets, the budget, the view distance and a stream's life.</summary>
public sealed class FlyFxTests
{
    /// <summary>
    /// The seed is fixed so that random choices repeat between runs.
    /// </summary>
    private static FlyFxProfile Profile() => new(new Random(9));

    /// <summary>
    /// Places the main camera, from which the view distance is judged; call it after the TestHost
    /// exists and before launching.
    /// </summary>
    private static void View(Vector3 at)
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = at;
    }

    /// <summary>
    /// Amounts of 1 and below, negative ones included, get the fewest pieces, 3; from 5000 up the
    /// count stays at 20.
    /// </summary>
    [Theory]
    [InlineData(-5, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(5000, 20)]
    [InlineData(1_000_000, 20)]
    public void AnAmountGetsBetweenTheFewestAndTheMostPieces(long amount, int pieces) =>
        Assert.Equal(pieces, Profile().PieceCount(amount));

    [Fact]
    public void MorePiecesShowABiggerAmount()
    {
        var profile = Profile();
        var counts = new long[] { 2, 10, 100, 1000, 4999 }.Select(profile.PieceCount).ToArray();
        // Comparing with the sorted copy proves the counts never drop as the amount grows; equal
        // neighbours are allowed, so the last line also demands a real rise.
        Assert.Equal(counts.Order(), counts);
        Assert.All(counts, c => Assert.InRange(c, 3, 20));
        Assert.True(counts[^1] > counts[0]);
    }

    /// <summary>
    /// Both limits are clamped to 1..20, and the minimum wins over a smaller maximum: 25 and 5 give
    /// 20 for both. With 10 and 40, an amount of 1 gets 10 pieces and a huge one gets 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(25, 5, 20)]
    [InlineData(10, 40, 20)]
    public void TheCountsAreClampedToOneToTwenty(int min, int max, int expectedMax)
    {
        var profile = Profile();
        profile.minCount = min;
        profile.maxCount = max;
        Assert.Equal(expectedMax, profile.PieceCount(100_000));
        Assert.Equal(Math.Clamp(min, 1, 20), profile.PieceCount(1));
    }

    [Fact]
    public void BothEndsFarFromTheCameraRunTheCallbacksAtOnceAndShowNothing()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var calls = new List<string>();
        // Both ends lie 100 units from the camera at the origin. The arrival callback must run
        // before the done callback, and both before Launch returns.
        FlyFx.Launch(Profile(), FlyFxEndpoint.At(new Vector3(100, 0, 0)), FlyFxEndpoint.At(new Vector3(0, 0, 100)), 50, () => calls.Add("arrive"), () => calls.Add("done"));
        Assert.Equal(["arrive", "done"], calls);
        Assert.Empty(FlyFx.Instance!.Flights);
    }

    [Fact]
    public void WithTheBudgetTakenANewLaunchRunsItsCallbacksAtOnce()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var profile = Profile();
        // Seven streams of twenty pieces, none launched yet: 140 pending of the 120 allowed; the seventh is shortened to nothing left.
        for (var i = 0; i < 6; i++)
        {
            FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(new Vector3(5, 0, 0)), 100_000);
        }
        // Six streams of 20 pieces fill the budget of 120 exactly, as nothing has been stepped and
        // each piece is still pending.
        Assert.Equal(120, FlyFx.Instance!.PendingPieces);
        var done = false;
        FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(new Vector3(5, 0, 0)), 10, onDone: () => done = true);
        Assert.True(done);
        // The refused launch adds no flight, yet its done callback has already run.
        Assert.Equal(6, FlyFx.Instance.Flights.Count);
    }

    [Fact]
    public void ALaunchBeyondTheBudgetIsShortened()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var profile = Profile();
        for (var i = 0; i < 5; i++)
        {
            FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(new Vector3(5, 0, 0)), 100_000);
        }
        FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(new Vector3(5, 0, 0)), 100_000);
        FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(new Vector3(5, 0, 0)), 100_000);
        // Five launches hold 100 pieces, the sixth brings them to 120, and the seventh finds no
        // room, so it leaves no flight behind.
        Assert.Equal(7 - 1, FlyFx.Instance!.Flights.Count);
        Assert.Equal(120, FlyFx.Instance.PendingPieces);
    }

    [Fact]
    public void SourceAndTargetOnOneSpotFlyTheDefaultWayAndComplete()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var arrived = 0;
        var done = 0;
        FlyFx.Launch(Profile(), FlyFxEndpoint.At(new Vector3(2, 1, 2)), FlyFxEndpoint.At(new Vector3(2, 1, 2)), 1, () => arrived++, () => done++);
        var flight = Assert.Single(FlyFx.Instance!.Flights);
        // A zero distance has no direction of its own, so +z is used; dividing by that length
        // would spread NaN into the positions checked below.
        Assert.Equal(Vector3.UnitZ, flight.direction);
        for (var i = 0; i < 200 && done == 0; i++)
        {
            test.Step(0.02);
        }
        Assert.Equal(1, arrived);
        Assert.Equal(1, done);
        Assert.All(FlyFx.Instance.Pieces, p => Assert.False(float.IsNaN(p.gameObject.Transform.Position.X)));
        // Every piece falls out and goes back to the pool.
        for (var i = 0; i < 60; i++)
        {
            test.Step(0.02);
        }
        Assert.Empty(FlyFx.Instance.Pieces);
        Assert.Empty(FlyFx.Instance.Flashes);
    }

    [Fact]
    public void PiecesLandOnTheTargetWithAFlashAndTheFirstArrivalCallsBackOnce()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var arrivals = 0;
        var target = new GameObject("counter");
        target.Transform.Position = new Vector3(0, 2, 6);
        FlyFx.Launch(Profile(), FlyFxEndpoint.At(new Vector3(0, 1, 0)), FlyFxEndpoint.Of(target.Transform), 5000, () => arrivals++);
        var fx = FlyFx.Instance!;
        var flashes = 0;
        for (var i = 0; i < 150 && fx.Flights.Count > 0; i++)
        {
            test.Step(0.02);
            // Flashes are short-lived, so the highest count is kept during the flight instead of
            // being read after it.
            flashes = Math.Max(flashes, fx.Flashes.Count);
            foreach (var piece in fx.Pieces.Where(p => p.landed))
            {
                Assert.True(Vector3.Distance(piece.gameObject.Transform.Position, target.Transform.Position) < 2f);
            }
        }
        Assert.Empty(fx.Flights);
        Assert.Equal(1, arrivals);
        Assert.True(flashes > 0);
    }

    [Fact]
    public void WithTwentyPiecesTheLandingPitchRisesInEqualSteps()
    {
        var profile = Profile();
        var pitches = Enumerable.Range(0, 20).Select(i => FlyFx.LandPitch(profile, i, 20)).ToArray();
        Assert.Equal(0.9f, pitches[0], 5);
        Assert.Equal(1.4f, pitches[^1], 5);
        for (var i = 1; i < 20; i++)
        {
            // Twenty pieces have 19 gaps between 0.9 and 1.4, so each step is 0.5 / 19, about
            // 0.026.
            Assert.Equal(0.5f / 19, pitches[i] - pitches[i - 1], 4);
        }
        // A single piece has no gap to divide by and gets the lowest pitch.
        Assert.Equal(0.9f, FlyFx.LandPitch(profile, 0, 1), 5);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("missing")]
    public void AnUnknownProfileRunsTheCallbacksAtOnce(string? name)
    {
        using var test = new TestHost();
        var done = false;
        FlyFx.Launch(name, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.At(Vector3.One), 5, onDone: () => done = true);
        Assert.True(done);
        // A name of 65 characters yields null rather than an exception.
        Assert.Null(FlyFxProfile.Get(new string('x', 65)));
    }

    [Fact]
    public void TheGlowSpriteFallsOffFromItsCentre()
    {
        var texture = FlyFx.BuildGlowTexture();
        Assert.True(texture.GetPixel(31, 31).A > 240);
        Assert.Equal(0, texture.GetPixel(0, 0).A);
        // The middle of the left edge is as transparent as the corner, so the glow fades out
        // before the sprite's border and shows no square outline.
        Assert.Equal(0, texture.GetPixel(0, 31).A);
    }

    [Fact]
    public void AZeroLengthDirectionNormalisesToZero()
    {
        Assert.Equal(Vector3.Zero, EffectView.SafeNormalize(Vector3.Zero));
        // A NaN component also gives zero, which keeps it from reaching transforms.
        Assert.Equal(Vector3.Zero, EffectView.SafeNormalize(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(Vector3.UnitX, EffectView.SafeNormalize(new Vector3(3, 0, 0)));
    }
}
