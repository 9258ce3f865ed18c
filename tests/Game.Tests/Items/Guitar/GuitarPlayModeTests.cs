/*
 * Checks how the play mode turns input into guitar actions for the owner, and how a copy of
 * another player's character replays received events. Rig builds a character with the guitar in
 * hand, replaces the mode's clock and records plucked strings. Owner tests feed input through
 * Rig.Frame, and must press play once before strokes, chords or beat count. The copy test calls
 * ReceiveInt with packed values instead.
 */
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Guitar;
using Game.Core;
using Game.Items.Guitar;
using Game.Tests.Character;
using Protocol.World;
using Xunit;

namespace Game.Tests.Items.Guitar;

public sealed class GuitarPlayModeTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The guitar must be registered before it is equipped, and a step must run after equipping
        /// before the play mode is read. An owner equips the tool directly, while a copy learns of
        /// it from the tool's name in a received parameter.
        /// </summary>
        public Rig(bool owner = true)
        {
            Input = new GameObject("Input").AddComponent<InputSystemManager>();
            Input.inputEnabled = true;
            Data = GuitarTemplate.Register();
            Person = Kit.Person(owner ? null : CharacterKit.Other);
            Kit.Test.Step(0.02);
            if (owner)
            {
                Module.EquipTool(Data);
            }
            else
            {
                CharacterKit.Receive(Person.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(GuitarTemplate.Name));
            }

            Kit.Test.Step(0.02);
            Mode = (GuitarPlayMode)Module.CurrentPlayMode!;
            // The lambda reads Now at each call, so a test moves time by changing the property.
            Mode.Clock = () => Now;
            Guitar = Mode.Guitar!;
            Guitar.StringPlucked += (s, _, _, _) => Plucked.Add(s);
        }

        public CharacterKit Kit { get; } = new();

        public InputSystemManager Input { get; }

        public Game.Items.Tools.ToolData Data { get; }

        public RootCharacter Person { get; }

        public ToolBehaviour Module => (ToolBehaviour)Person.Modules[ToolBehaviour.Index];

        public GuitarPlayMode Mode { get; }

        public GuitarItem Guitar { get; }

        public List<int> Plucked { get; } = new();

        public float Now { get; set; } = 10f;

        public InputFunction Function(string name) => Input.GetFunction(name);

        /// <summary>One owner frame of the play mode with these inputs; every value is cleared after it.</summary>
        public void Frame(bool play = false, float strokeY = 0f, float scrapeX = 0f, float chordX = 0f, float chordY = 0f, bool beat = false, bool palm = false)
        {
            Function(GuitarPlayMode.PlayInput).down = play;
            Function(GuitarPlayMode.BeatInput).down = beat;
            // One stick serves two gestures: x scrapes and y strokes. Its one-dimensional value is
            // the palm mute.
            Function(GuitarPlayMode.StrumInput).value_2d = new System.Numerics.Vector2(scrapeX, strokeY);
            Function(GuitarPlayMode.StrumInput).value_1d = palm ? 1f : 0f;
            Function(GuitarPlayMode.ChordInput).value_2d = new System.Numerics.Vector2(chordX, chordY);
            Mode.Update();
            // Clearing makes each frame start from rest, so a press or stroke does not leak into
            // the next one.
            foreach (var name in new[] { GuitarPlayMode.PlayInput, GuitarPlayMode.BeatInput, GuitarPlayMode.StrumInput, GuitarPlayMode.ChordInput })
            {
                Function(name).down = false;
                Function(name).ResetValues();
            }
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TwoStrokesThirtyMillisecondsApartMakeOneStrum()
    {
        using var rig = new Rig();
        rig.Frame(play: true);
        rig.Frame(strokeY: -1f);
        // The second stroke comes 0.03 s after the first and is dropped.
        rig.Now += 0.03f;
        rig.Frame(strokeY: 1f);
        Assert.Equal([0, 1, 2, 3, 4, 5], rig.Plucked);
        // The third comes 0.041 s after the first but just 0.011 s after the dropped one, so a
        // dropped stroke does not restart the wait. It is an up strum of four strings: 6 + 4 = 10.
        rig.Now += 0.011f;
        rig.Frame(strokeY: 1f);
        Assert.Equal(10, rig.Plucked.Count);
    }

    [Fact]
    public void UntilThePlayActionIsPressedTheRingPadAndBeatAreIgnoredAndASecondPressStops()
    {
        using var rig = new Rig();
        var changes = 0;
        rig.Guitar.ChordChanged += () => changes++;
        // All inputs at once, before play is pressed: none may reach the guitar.
        rig.Frame(strokeY: -1f, scrapeX: 1f, chordY: 1f, beat: true);
        Assert.Empty(rig.Plucked);
        Assert.Equal(0, changes);
        Assert.False(rig.Guitar.IsBeatOn());
        Assert.True(rig.Function(GuitarPlayMode.PlayInput).Visible);
        Assert.False(rig.Module.IsBusy);

        rig.Frame(play: true);
        Assert.True(rig.Module.IsBusy);
        Assert.Equal("GuitarPlay", rig.Guitar.Layout);
        rig.Frame(chordY: 1f, beat: true);
        Assert.Equal(0, rig.Guitar.CurrentChord);
        Assert.True(rig.Guitar.IsBeatOn());

        rig.Frame(play: true);
        Assert.False(rig.Module.IsBusy);
        Assert.Equal("Tool", rig.Guitar.Layout);
        // A whole second passes, so the minimum gap between strokes cannot be what keeps the list
        // empty.
        rig.Now += 1f;
        rig.Frame(strokeY: -1f);
        Assert.Empty(rig.Plucked);
    }

    /// <summary>
    /// The sign gives the direction, negative for down and positive for up. At -2 the stroke is a
    /// pinch that sounds the lowest string alone, while -0.4 is already enough for a full strum.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, false, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(1f, false, new[] { 5, 4, 3, 2 })]
    [InlineData(-2f, false, new[] { 0 })]
    [InlineData(-1f, true, new[] { 0, 1, 2, 3, 4, 5 })]
    public void AStrokeValueBecomesAStrumWhoseDirectionPinchAndMuteItCarries(float y, bool palm, int[] strings)
    {
        using var rig = new Rig();
        var muted = new List<bool>();
        rig.Guitar.StringPlucked += (_, _, _, m) => muted.Add(m);
        rig.Frame(play: true);
        // Chooses chord 0. The stick is back at the centre in the next frame, so the stroke uses
        // that chord as the last one.
        rig.Frame(chordY: 1f);
        rig.Frame(strokeY: y, palm: palm);
        Assert.Equal(strings, rig.Plucked);
        Assert.All(muted, m => Assert.Equal(palm, m));
    }

    [Fact]
    public void ACopyPlaysWhatTheOwnersEventsCarry()
    {
        using var rig = new Rig(owner: false);
        // This one value carries chord 2, the up direction and the beat, so a copy catches up on
        // all three from the strum alone.
        rig.Mode.ReceiveInt(GuitarPlayMode.StrumCode, GuitarPlayMode.PackStrum(2, false, true, false, false, 1f));
        Assert.Equal(2, rig.Guitar.CurrentChord);
        Assert.True(rig.Guitar.IsBeatOn());
        Assert.Equal([5, 4, 3, 2], rig.Plucked);

        rig.Mode.ReceiveInt(GuitarPlayMode.ChordCode, 15);
        Assert.Equal(-1, rig.Guitar.CurrentChord);
        rig.Mode.ReceiveInt(GuitarPlayMode.BeatCode, 0);
        Assert.False(rig.Guitar.IsBeatOn());
        var scrapes = new List<float>();
        rig.Guitar.Scraped += scrapes.Add;
        rig.Mode.ReceiveInt(GuitarPlayMode.ScrapeCode, GuitarPlayMode.PackScrape(true, 1f));
        // An unknown code must pass without an exception and without adding a scrape.
        rig.Mode.ReceiveInt(99, 1234);
        Assert.Equal([1f], scrapes);
    }

    [Fact]
    public void PuttingTheGuitarAwayStopsThePlayAndTheDrums()
    {
        using var rig = new Rig();
        rig.Frame(play: true);
        // The beat goes in a frame of its own, after play has started.
        rig.Frame(beat: true);
        Assert.True(rig.Guitar.IsBeatOn());
        rig.Module.ClearTool();
        // Putting the tool away is given ten steps to finish before the state is read.
        rig.Kit.Test.Steps(10);
        Assert.False(rig.Mode.Playing);
        Assert.False(rig.Guitar.IsBeatOn());
        Assert.False(rig.Function(GuitarPlayMode.PlayInput).Visible);
        Assert.Null(rig.Module.CurrentTool);
    }
}
