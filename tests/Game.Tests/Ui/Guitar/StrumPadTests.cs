/*
 * Checks how a strum pad turns pointer travel and timing into strokes, scrapes and palm mutes, and
 * how its strings shake and settle. PadKit wires a pad with six strings; tests feed it pointer
 * events with explicit times, then call Flush to read what the pad gives its input function. A
 * stroke is negative downwards and positive upwards. The last two tests drive UIGuitarString alone
 * through Pluck, Step and BuildPoints.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Items.Guitar;
using Game.Tests.Core;
using Game.Tests.Items.Guitar;
using Game.Ui.Guitar;
using Xunit;

namespace Game.Tests.Ui.Guitar;

public sealed class StrumPadTests
{
    /// <summary>A pad with its six strings and its own input function, on a clock the test moves.</summary>
    private sealed class PadKit : IDisposable
    {
        /// <summary>
        /// The Test host already exists when this body runs, as property initialisers come first.
        /// The pad wakes last, once clock, guitar, strings and input are set.
        /// </summary>
        public PadKit(GuitarItem? guitar = null)
        {
            var obj = new GameObject("pad");
            obj.SetActive(false);
            Pad = obj.AddComponent<UIStrumPad>();
            Pad.Clock = () => Now;
            Pad.LocalGuitar = () => guitar;
            for (var s = 0; s < 6; s++)
            {
                var str = new GameObject("string " + s).AddComponent<UIGuitarString>();
                str.Transform.SetParent(obj.Transform, false);
                str.Clock = () => Now;
                Pad.strings[s] = str;
            }

            Pad.Input = new InputFunction(GuitarPlayMode.StrumInput);
            obj.SetActive(true);
        }

        public TestHost Test { get; } = new();

        public UIStrumPad Pad { get; }

        public float Now { get; set; } = 5f;

        /// <summary>What the pad hands over this frame: (scrape, stroke, held).</summary>
        public (float Scrape, float Stroke, bool Held) Flush()
        {
            // Clearing first means the values read back come from this flush alone; a stroke
            // already handed over reads as 0 next time.
            var input = Pad.Input!;
            input.ResetValues();
            Pad.Flush();
            return (input.X, input.Y, input.value_1d > 0.5f);
        }

        public void Dispose()
        {
            Test.Errors.ThrowIfUndeclared(nameof(PadKit));
            Test.Dispose();
        }
    }

    /// <summary>
    /// Speed is travel over time divided by 2200 units a second: 40 / 0.05 = 800, and 800 / 2200 =
    /// 0.3636. 40 in 0.01 s would be 1.8 and is capped at 1; 40 in 1 s would be 0.018 and is raised
    /// to 0.2. A travel of 39 is too short for a stroke, 40 is enough.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0.05f, -0.3636f)]
    [InlineData(-40f, 0.01f, -1f)]
    [InlineData(-40f, 1f, -0.2f)]
    [InlineData(55f, 0.025f, 1f)]
    [InlineData(39f, 0.05f, 0f)]
    public void ADragMakesAStrokeWhoseSpeedIsItsTravelRateOverFullSpeed(float dy, float seconds, float stroke)
    {
        using var kit = new PadKit();
        kit.Pad.PointerDown(0, new Vector2(0, 0), kit.Now);
        kit.Pad.PointerMove(0, new Vector2(0, dy), kit.Now + seconds);
        Assert.Equal(stroke, kit.Flush().Stroke, 3);
    }

    /// <summary>
    /// Coming back from -80 to -40 is 40 units from the turning point, enough for an upstroke.
    /// Pointer 3 was not pressed, so its move is ignored.
    /// </summary>
    [Fact]
    public void DraggingOnWithoutTurningBackIsOneStrokeAndTurningBackIsTheNext()
    {
        using var kit = new PadKit();
        kit.Pad.PointerDown(0, Vector2.Zero, 1f);
        kit.Pad.PointerMove(0, new Vector2(0, -40), 1.05f);
        Assert.True(kit.Flush().Stroke < 0f);
        kit.Pad.PointerMove(0, new Vector2(0, -80), 1.1f);
        Assert.Equal(0f, kit.Flush().Stroke);
        kit.Pad.PointerMove(0, new Vector2(0, -40), 1.15f);
        Assert.True(kit.Flush().Stroke > 0f);
        kit.Pad.PointerMove(3, new Vector2(0, -200), 1.2f);
        Assert.Equal(0f, kit.Flush().Stroke);
    }

    /// <summary>
    /// A tap gives a fixed -0.4, and one 0.3 s later gives -2, the pinch. That uses up the pair, so
    /// the tap at 1.6 is plain again; at 2.5 the gap of 0.9 s is too long. A press of 0.3 s is no
    /// tap.
    /// </summary>
    [Fact]
    public void ATouchIsASoftDownStrumAQuickSecondOneAPinchAndAThirdCountsAgain()
    {
        using var kit = new PadKit();
        float Tap(float at)
        {
            kit.Pad.PointerDown(0, Vector2.Zero, at);
            kit.Pad.PointerUp(0, at + 0.1f);
            return kit.Flush().Stroke;
        }

        Assert.Equal(-0.4f, Tap(1f));
        Assert.Equal(-2f, Tap(1.3f));
        Assert.Equal(-0.4f, Tap(1.6f));
        Assert.Equal(-0.4f, Tap(2.5f));
        kit.Pad.PointerDown(0, Vector2.Zero, 4f);
        kit.Pad.PointerUp(0, 4.3f);
        Assert.Equal(0f, kit.Flush().Stroke);
    }

    [Fact]
    public void HoldingStillMutesDimsAndShakesTheStringsUntilTheFingerLifts()
    {
        using var kit = new PadKit();
        kit.Pad.PointerDown(0, Vector2.Zero, 1f);
        // The mute is due after 0.2 s of rest, so 1.19 is too early and 1.2 is just enough.
        kit.Pad.PalmCheck(1.19f);
        Assert.False(kit.Pad.Palm);
        kit.Pad.PalmCheck(1.2f);
        Assert.True(kit.Pad.Palm);
        Assert.All(kit.Pad.strings, s => Assert.Equal(0.25f * 0.55f, s!.RestAlpha, 5));
        Assert.All(kit.Pad.strings, s => Assert.Equal(0.12f, s!.Amplitude, 5));
        Assert.True(kit.Flush().Held);
        // The mute outlasts the move, so one flush carries both held and a downstroke.
        kit.Pad.PointerMove(0, new Vector2(0, -50), 1.25f);
        Assert.True(kit.Flush() is { Held: true, Stroke: < 0f });

        kit.Pad.PointerUp(0, 1.5f);
        Assert.False(kit.Pad.Palm);
        Assert.False(kit.Flush().Held);
        Assert.All(kit.Pad.strings, s => Assert.Equal(0.25f, s!.RestAlpha, 5));
    }

    /// <summary>
    /// 70 units in 0.1 s is 700 a second, and 700 / 2200 = 0.3182. A travel of 69 is too short, and
    /// (70, 50) is too steep.
    /// </summary>
    [Theory]
    [InlineData(70f, 10f, 0.1f, 0.3182f)]
    [InlineData(-80f, 0f, 0.01f, -1f)]
    [InlineData(70f, 50f, 0.1f, 0f)]
    [InlineData(69f, 0f, 0.1f, 0f)]
    public void AMostlyLevelSidewaysDragScrapesOnce(float dx, float dy, float seconds, float scrape)
    {
        using var kit = new PadKit();
        kit.Pad.PointerDown(0, Vector2.Zero, 1f);
        kit.Pad.PointerMove(0, new Vector2(dx, dy), 1f + seconds);
        Assert.Equal(scrape, kit.Flush().Scrape, 3);
        kit.Pad.PointerMove(0, new Vector2(dx * 3f, dy - 90f), 1.3f);
        var later = kit.Flush();
        // After a scrape the same press gives no further scrape or stroke. The other rows skip
        // this check, as their second move may still start one.
        if (scrape != 0f)
        {
            Assert.Equal((0f, 0f), (later.Scrape, later.Stroke));
        }
    }

    [Fact]
    public void WithoutAGuitarTheStringsRestAndWithOneTheUnplayedStringsFade()
    {
        using var guitarKit = new GuitarKit();
        using var kit = new PadKit();
        kit.Pad.BindGuitar();
        Assert.Null(kit.Pad.Guitar);
        Assert.All(kit.Pad.strings, s => Assert.Equal(0.25f, s!.RestAlpha));

        kit.Pad.LocalGuitar = () => guitarKit.Guitar;
        kit.Pad.BindGuitar();
        // Chord 2 leaves the first two strings unplayed, so they fade to 0.07.
        guitarKit.Guitar.SelectChord(2);
        Assert.Equal([0.07f, 0.07f, 0.25f, 0.25f, 0.25f, 0.25f], kit.Pad.strings.Select(s => s!.RestAlpha));
        guitarKit.Guitar.Strum(true, 1f, true, false);
        Assert.Equal(0.2f * 0.35f, kit.Pad.strings[2]!.DecayTime, 5);
        Assert.Equal(1f, kit.Pad.strings[2]!.Amplitude, 5);
        Assert.Equal(0f, kit.Pad.strings[0]!.Amplitude);
        kit.Pad.UnbindGuitar();
        // Once unbound, the pad misses this chord change and string 0 keeps its faded alpha.
        guitarKit.Guitar.SelectChord(0);
        Assert.Equal(0.07f, kit.Pad.strings[0]!.RestAlpha);
    }

    /// <summary>
    /// The open pluck is due at 1 + 0.008 = 1.008, so the step at 1.007 leaves it still;
    /// PendingStart is -1 once nothing waits. Amplitude falls by exp(-dt / decay), where decay is
    /// 0.35 s times the third argument of Pluck: 0.35 and 0.07, the two step lengths used here.
    /// </summary>
    [Fact]
    public void ADelayedPluckStartsWhenDueAndAMutedOneSettlesFiveTimesFaster()
    {
        using var host = new TestHost();
        var now = 1f;
        var open = new GameObject("open").AddComponent<UIGuitarString>();
        var muted = new GameObject("muted").AddComponent<UIGuitarString>();
        open.Clock = muted.Clock = () => now;
        open.Pluck(1f, 0.008f, 1f, 1f);
        muted.Pluck(1f, 0f, 0.2f, 1f);
        Assert.Equal(0f, open.Amplitude);
        open.Step(1.007f, 0.007f);
        Assert.Equal(0f, open.Amplitude);
        open.Step(1.008f, 0.001f);
        Assert.Equal(1f, open.Amplitude, 2);
        Assert.Equal(-1f, open.PendingStart);
        muted.Step(1.001f, 0.07f);
        open.Step(1.009f, 0.35f);
        Assert.Equal(MathF.Exp(-1f), muted.Amplitude, 4);
        Assert.Equal(MathF.Exp(-1f), open.Amplitude, 2);
    }

    /// <summary>
    /// Points come in pairs, lower and upper edge: 4 for the two ends of a resting string, 50 for
    /// 25 positions along a shaking one. Index 24 is the lower edge at the middle position.
    /// </summary>
    [Fact]
    public void ARestingStringIsOneColumnAndAShakingOneAWaveFixedAtBothEnds()
    {
        using var host = new TestHost();
        var s = new GameObject("string").AddComponent<UIGuitarString>();
        var rect = new Rect(0, 0, 100, 4);
        s.BuildPoints(rect);
        Assert.Equal(4, s.Points.Count);
        s.Clock = () => 0f;
        s.Pluck(1f, 0f, 1f, 1f);
        s.Step(0f, 0.01f);
        s.BuildPoints(rect);
        Assert.Equal(50, s.Points.Count);
        // Both ends stay on the rest line; the middle moves off it.
        Assert.Equal(0f, s.Points[0].Y, 4);
        Assert.Equal(4f, s.Points[^1].Y, 3);
        Assert.True(MathF.Abs(s.Points[24].Y) > 1f);
    }
}
