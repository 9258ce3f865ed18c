using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Places.Radio;
using Game.Tests.Core;

namespace Game.Tests.Places.Radio;

/// <summary>A headless host with radios built on two phases of short tones, fed by a clock the test sets.</summary>
internal sealed class RadioKit : IDisposable
{
    public RadioKit()
    {
        Test = new TestHost();
        Phases = MakePhases();
    }

    public TestHost Test { get; }

    public List<Phase> Phases { get; }

    /// <summary>The value every radio of the kit reads as its clock.</summary>
    public double Clock { get; set; } = 100;

    public static List<Phase> MakePhases() =>
    [
        new Phase
        {
            title = "music",
            startDelay = 0.5f,
            beginTrack = [SynthClips.Tone(880, 0.4f, name: "jingle a"), SynthClips.Tone(990, 0.3f, name: "jingle b")],
            prePerTrack = [SynthClips.Tone(660, 0.2f, name: "pre")],
            tracks = [SynthClips.Tone(220, 2f, name: "song a"), SynthClips.Tone(247, 1.5f, name: "song b"), SynthClips.Tone(262, 1.7f, name: "song c")],
            endTrack = [SynthClips.Tone(440, 0.3f, name: "end")],
            minDelayPerTrack = 0.1f,
            maxDelayPerTrack = 0.6f,
            backgroundAudioLoop = [SynthClips.Tone(110, 1f, amplitude: 0.2f, name: "bed")],
        },
        new Phase
        {
            title = "talk",
            beginTrack = [SynthClips.Tone(523, 0.5f, name: "talk jingle")],
            tracks = [SynthClips.Tone(180, 1.2f, name: "talk a"), SynthClips.Tone(190, 1.1f, name: "talk b")],
            maxSelectTracks = 1,
        },
    ];

    /// <summary>A radio on its own object with both sources, reading <see cref="Clock"/>.</summary>
    public RadioCity Radio(string name = "radio", List<Phase>? phases = null, bool smooth = true)
    {
        var holder = new GameObject(name);
        var radio = holder.AddComponent<RadioCity>();
        radio.audioSourceA = holder.AddComponent<AudioSource>();
        radio.backgroundSource = holder.AddComponent<AudioSource>();
        radio.phases = phases ?? Phases;
        radio.smoothClock = smooth;
        radio.timeSource = () => Clock;
        return radio;
    }

    public void Step(double seconds = 0.02) => Test.Step(seconds);

    /// <summary>Steps frames of <paramref name="frame"/> seconds, moving the clock with them when <paramref name="clockRuns"/>.</summary>
    public void Run(double seconds, bool clockRuns = true, double frame = 0.02)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            if (clockRuns)
            {
                Clock += frame;
            }

            Step(frame);
        }
    }

    public void Dispose() => Test.Dispose();
}
