using Engine.Core;
using Game.Core;
using Game.Items.Tools;

namespace Game.Items.Guitar;

/// <summary>
/// The guitar's play. On the owner, once the play action is pressed, it reads the chord ring, the strum pad and the
/// beat button of the play layout each frame, plays the guitar and sends every gesture as one tool event; on every
/// other client it decodes those events and plays that client's copy of the guitar the same way. Main thread.
/// </summary>
public sealed class GuitarPlayMode : ToolPlayMode
{
    public const byte ChordCode = 1;
    public const byte StrumCode = 2;
    public const byte BeatCode = 3;
    public const byte ScrapeCode = 4;

    /// <summary>Input functions of the play layout.</summary>
    public const string PlayInput = "guitarPlay";
    public const string ChordInput = "guitarChord";
    public const string StrumInput = "guitarStrum";
    public const string BeatInput = "guitarBeat";

    /// <summary>A stroke closer than this to the last strum is dropped.</summary>
    public const float StrumGap = 0.04f;

    /// <summary>Stick length that picks a chord when none is held, and below which a held chord is let go.</summary>
    public const float ChooseLength = 0.35f;
    public const float ReleaseLength = 0.2f;

    /// <summary>Degrees beyond half a sector a held chord is kept, so the stick does not flicker on a border.</summary>
    public const float ChordHysteresis = 8f;

    private InputFunction? playInput;
    private InputFunction? chordInput;
    private InputFunction? strumInput;
    private InputFunction? beatInput;
    private float nextStrumTime;
    private bool playing;

    public GuitarItem? Guitar { get; private set; }

    public bool Playing => playing;

    /// <summary>The time strokes are measured by; the game's time unless a test gives another.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    /// <summary>Packs a strum into one int: speed in bits 0..6, down 7, chord + 1 in 8..11, drums 12, muted 13, pinch 14.</summary>
    public static int PackStrum(int chord, bool down, bool beat, bool muted, bool pinch, float speed)
    {
        var value = Quantize(speed);
        value |= down ? 1 << 7 : 0;
        value |= ((chord + 1) & 15) << 8;
        value |= beat ? 1 << 12 : 0;
        value |= muted ? 1 << 13 : 0;
        value |= pinch ? 1 << 14 : 0;
        return value;
    }

    /// <summary>Packs a scrape: speed in bits 0..6, positive direction in bit 7.</summary>
    public static int PackScrape(bool positive, float speed) => Quantize(speed) | (positive ? 1 << 7 : 0);

    /// <summary>The chord a stick direction points at (0 up, clockwise), keeping <paramref name="held"/> near its border; -1 lets go.</summary>
    public static int ChordFromStick(float x, float y, int held, int count)
    {
        if (count <= 0 || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return -1;
        }

        var length = MathF.Sqrt((x * x) + (y * y));
        if (held < 0 && length < ChooseLength)
        {
            return -1;
        }

        if (held >= 0 && length < ReleaseLength)
        {
            return -1;
        }

        var angle = MathF.Atan2(x, y) * 180f / MathF.PI;
        var step = 360f / count;
        if (held >= 0 && held < count && MathF.Abs(DeltaAngle(angle, held * step)) <= (step / 2f) + ChordHysteresis)
        {
            return held;
        }

        var turned = angle - (MathF.Floor(angle / 360f) * 360f);
        return (int)MathF.Round(turned / step) % count;
    }

    public override void Bind()
    {
        Guitar = Item as GuitarItem;
        if (InputSystemManager.Instance is { } input)
        {
            playInput = input.GetFunction(PlayInput);
            chordInput = input.GetFunction(ChordInput);
            strumInput = input.GetFunction(StrumInput);
            beatInput = input.GetFunction(BeatInput);
        }
    }

    public override bool IsBusy() => playing;

    public override void Update()
    {
        if (Guitar is not { } guitar || playInput is null)
        {
            return;
        }

        if (!playInput.Visible)
        {
            playInput.Visible = true;
            playInput.ShowIcon(guitar.playIcon);
        }

        if (playInput.down)
        {
            playing = !playing;
        }

        guitar.layoutOverride = playing ? guitar.playLayout : string.Empty;
        if (!playing)
        {
            return;
        }

        if (chordInput is { } ring)
        {
            var index = ChordFromStick(ring.X, ring.Y, guitar.CurrentChord, guitar.chords.Count);
            if (index != guitar.CurrentChord)
            {
                guitar.SelectChord(index);
                SendInt(ChordCode, guitar.CurrentChord);
            }
        }

        if (beatInput is { down: true })
        {
            guitar.SetBeat(!guitar.IsBeatOn());
            SendInt(BeatCode, guitar.IsBeatOn() ? 1 : 0);
        }

        if (strumInput is not { } pad)
        {
            return;
        }

        var x = pad.X;
        if (x != 0f && float.IsFinite(x))
        {
            var q = Quantize(MathF.Abs(x));
            guitar.Scrape(x > 0f, q / 127f);
            SendInt(ScrapeCode, q + (x > 0f ? 128 : 0));
        }

        var y = pad.Y;
        var now = Clock();
        if (y != 0f && float.IsFinite(y) && now >= nextStrumTime)
        {
            nextStrumTime = now + StrumGap;
            var down = y < 0f;
            var muted = pad.value_1d > InputFunction.PressThreshold;
            var pinch = MathF.Abs(y) > 1.5f;
            var speed = Math.Clamp(MathF.Abs(y), 0f, 1f);
            guitar.Strum(down, speed, muted, pinch);
            SendInt(StrumCode, PackStrum(guitar.CurrentChord, down, guitar.IsBeatOn(), muted, pinch, speed));
        }
    }

    public override void ReceiveInt(byte code, int value)
    {
        if (Guitar is not { } guitar)
        {
            return;
        }

        switch (code)
        {
            case ChordCode:
                guitar.SelectChord(value);
                break;
            case StrumCode:
                // The strum carries the chord and the drums, so a late joiner or a lost chord event is put right.
                guitar.SelectChord(((value >> 8) & 15) - 1);
                guitar.SetBeat((value & (1 << 12)) != 0);
                guitar.Strum((value & (1 << 7)) != 0, (value & 127) / 127f, (value & (1 << 13)) != 0, (value & (1 << 14)) != 0);
                PlayStrumPose(guitar);
                break;
            case BeatCode:
                guitar.SetBeat(value == 1);
                break;
            case ScrapeCode:
                guitar.Scrape((value & (1 << 7)) != 0, (value & 127) / 127f);
                break;
        }
    }

    public override void End()
    {
        playing = false;
        if (Guitar is { } guitar)
        {
            guitar.SetBeat(false);
            guitar.layoutOverride = string.Empty;
        }

        if (IsLocal && playInput is not null)
        {
            playInput.Visible = false;
        }
    }

    private static int Quantize(float speed) => (int)MathF.Round((float.IsFinite(speed) ? Math.Clamp(speed, 0f, 1f) : 0f) * 127f);

    private static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>The body plays its strumming motion, when its animator has one.</summary>
    private static void PlayStrumPose(GuitarItem guitar)
    {
        if (guitar.GetCharacter()?.Animator is { } body && body.HasState(0, StrumPoseHash))
        {
            body.CrossFade(StrumPoseHash, 0.1f, 0);
        }
    }

    private static readonly int StrumPoseHash = Engine.Animation.Animator.StringToHash("guitar");
}
