using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Items.Tools;

namespace Game.Items.Guitar;

/// <summary>
/// The playable guitar, held as a tool. It keeps the chord set and turns the three gestures (choosing a chord,
/// strumming, scraping the pick) and the drum switch into sound through its synth, motion through its hands and the
/// events the on-screen strings answer. Every client runs the same operations on its own copy, so no audio travels.
/// Main thread; the synth only queues work for the audio thread.
/// </summary>
public sealed class GuitarItem : ToolItem
{
    public const int StringCount = 6;

    /// <summary>All six strings open: the shape held with no chord.</summary>
    public static readonly int[] NoChordFrets = [0, 0, 0, 0, 0, 0];

    public List<Chord> chords = new();
    public Sprite? playIcon;
    public string playLayout = "GuitarPlay";
    public GuitarSynth? synth;
    public GuitarHands? hands;

    /// <summary>Seconds from the first to the last string of a strum at the slowest (x) and fastest (y) stroke.</summary>
    public Vector2 strumSpread = new(0.03f, 0.008f);

    /// <summary>Loudness of the second string of a one- or two-string shape.</summary>
    public float octaveShare;

    /// <summary>Frequency multiple of a pinch harmonic.</summary>
    public float pinchHarmonic = 6f;

    public int lastChord;

    /// <summary>The held chord, -1 for none.</summary>
    public int CurrentChord { get; private set; } = -1;

    public event Action? ChordChanged;

    /// <summary>Every string a strum sounds: string, velocity, delay in seconds, palm-muted.</summary>
    public event Action<int, float, float, bool>? StringPlucked;

    public event Action<float>? Scraped;

    private GuitarSynth? Synth => synth is not null && EngineObject.IsAlive(synth) ? synth : null;

    private GuitarHands? Hands => hands is not null && EngineObject.IsAlive(hands) ? hands : null;

    public override ToolPlayMode? CreatePlayMode() => new GuitarPlayMode();

    public override void RouteAudio(AudioSource? source)
    {
        if (source is not null && EngineObject.IsAlive(source) && Synth?.GetComponent<AudioSource>() is { } own)
        {
            own.OutputAudioMixerGroup = source.OutputAudioMixerGroup;
        }
    }

    public string GetChordName(int index) => index >= 0 && index < chords.Count ? chords[index].name ?? string.Empty : string.Empty;

    public int[] GetFrets(int index) => index >= 0 && index < chords.Count && chords[index].frets is { Length: StringCount } f ? f : NoChordFrets;

    public int[] GetCurrentFrets() => GetFrets(CurrentChord >= 0 ? CurrentChord : lastChord);

    /// <summary>The pitch of the chord's lowest played string; the lowest open string when it plays none.</summary>
    public float GetRootFrequency(int index)
    {
        var frets = GetFrets(index);
        var detune = Detune(index);
        for (var s = 0; s < StringCount; s++)
        {
            if (frets[s] >= 0)
            {
                return GuitarSynth.StringFrequency(s, frets[s] + detune);
            }
        }

        return GuitarSynth.StringFrequency(0, 0f);
    }

    public void SelectChord(int index)
    {
        if (index == CurrentChord)
        {
            return;
        }

        CurrentChord = index >= 0 && index < chords.Count ? index : -1;
        if (CurrentChord >= 0)
        {
            Hands?.SetChordShape(GetFrets(CurrentChord), chords[CurrentChord].handFret);
        }
        else
        {
            Hands?.SetChordShape(NoChordFrets, 2f);
        }

        if (Synth is { } s)
        {
            s.SetChordHeld(CurrentChord >= 0);
            if (CurrentChord >= 0 && CurrentChord != lastChord)
            {
                s.Slide(GetRootFrequency(CurrentChord) / GetRootFrequency(lastChord));
            }
        }

        if (CurrentChord >= 0)
        {
            lastChord = CurrentChord;
        }

        ChordChanged?.Invoke();
    }

    public void Strum(bool down, float speed, bool muted, bool pinch)
    {
        if (puttingIn)
        {
            return;
        }

        Hands?.Stroke(down);
        if (Synth is not { } s)
        {
            return;
        }

        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 1f) : 0f;
        var chord = CurrentChord >= 0 ? CurrentChord : lastChord;
        var frets = GetFrets(chord);
        var detune = Detune(chord);
        if (pinch)
        {
            for (var str = 0; str < StringCount; str++)
            {
                if (frets[str] >= 0)
                {
                    s.Pluck(str, GuitarSynth.StringFrequency(str, frets[str] + detune) * pinchHarmonic, 1f, 0f, false, true);
                    StringPlucked?.Invoke(str, 1f, 0f, false);
                    return;
                }
            }

            return;
        }

        var spread = strumSpread.X + ((strumSpread.Y - strumSpread.X) * speed);
        var step = spread / 5f;
        var level = (0.35f + (0.65f * speed)) * (down ? 1f : 0.85f);
        var played = 0;
        for (var str = 0; str < StringCount; str++)
        {
            if (frets[str] >= 0)
            {
                played++;
            }
        }

        var sounded = 0;
        for (var k = 0; k < StringCount; k++)
        {
            var str = down ? k : StringCount - 1 - k;
            if (frets[str] < 0 || (!down && played >= 4 && str < 2))
            {
                continue;
            }

            var share = played < 3 ? (sounded == 0 ? 1f : octaveShare) : 1f - (0.04f * sounded);
            var velocity = level * share;
            var delay = step * sounded;
            s.Pluck(str, GuitarSynth.StringFrequency(str, frets[str] + detune), velocity, delay, muted, false);
            StringPlucked?.Invoke(str, velocity, delay, muted);
            sounded++;
        }
    }

    public void Scrape(bool positive, float speed)
    {
        if (puttingIn)
        {
            return;
        }

        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 1f) : 0f;
        Hands?.Stroke(!positive);
        Synth?.Scrape(positive, speed);
        Scraped?.Invoke(speed);
    }

    public void SetBeat(bool on) => Synth?.SetBeat(on);

    public bool IsBeatOn() => Synth?.IsBeatOn() == true;

    protected override void Awake()
    {
        base.Awake();
        // A guitar is heard from where it is played; a source's settings do not come with a template copy.
        if (GetComponent<AudioSource>() is { } source)
        {
            source.SpatialBlend = 1f;
            source.MinDistance = 2f;
            source.MaxDistance = 35f;
        }
    }

    protected override void Start()
    {
        base.Start();
        Hands?.SetChordShape(NoChordFrets, 2f);
    }

    /// <summary>The hands are aimed before the item is placed on the body and bent after it.</summary>
    protected override void LateUpdate()
    {
        Hands?.UpdateTargets(GetCharacter()?.Animator);
        base.LateUpdate();
        Hands?.ApplyHands(ikHelpers.Count > 0 && ikHelpers[0] is { } helper && EngineObject.IsAlive(helper) ? helper.weight : 1f);
    }

    private float Detune(int index) => index >= 0 && index < chords.Count ? chords[index].detune : 0f;
}
