/*
 * Main-thread calls are turned into events that Enqueue puts in the ring, waking the source for
 * notes and scrapes. Read, on the audio thread, drains the ring into one waiting note per string
 * or starts a slide or scrape, then calls NextFrame once per output frame. NextFrame steps the
 * string loops, sends their sum through AmpSample, the doubler, the echo and RoomSample, and adds
 * the drums. After a quiet spell Read sets idle, and Update, through StepSleep, stops the source.
 * Prepare must run before Read can produce sound, because it creates the buffers and coefficients;
 * Awake does this.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;

namespace Game.Items.Guitar;

/// <summary>
/// The guitar's sound: six plucked strings (a shaped noise burst round a tuned delay loop with a loop filter and a
/// gain set from the wanted decay time), an amplifier chain (DC blocker, mid boost, compressor, gate, drive, cabinet,
/// speaker, hiss), a feedback howl, a doubler, an echo, a room and the drum machine. It runs on the AUDIO THREAD in
/// the callback of its own source, which loops a constant clip so the source's volume, distance and panning reach the
/// sound; the main thread only hands it events through a 64-slot single-producer, single-consumer ring and a few
/// flags, and takes no lock. Nothing is allocated once it is created.
/// </summary>
public sealed class GuitarSynth : Behaviour, IAudioSampleProvider
{
    /// <summary>Slots of the event ring; a power of two.</summary>
    public const int RingSize = 64;

    /// <summary>Open-string frequencies, lowest string first.</summary>
    public static readonly float[] OpenStrings = [82.41f, 110f, 146.83f, 196f, 246.94f, 329.63f];

    /// <summary>
    /// Delay lengths in samples at 44.1 kHz, which Prepare scales to the output rate: at 48 kHz
    /// 1116 becomes 1215. The lengths differ so the combs' repeats do not fall together.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassTunings = [556, 441];
    private const int Strings = 6;

    /// <summary>
    /// Gain into the clipper, after the compressor. The compressor holds peaks near 0.25, so 28
    /// drives them to about 7, well past the clipper's limit of 3.
    /// </summary>
    public float drive = 28f;
    /// <summary>
    /// Offset added before clipping so that the two halves of the wave clip differently; AmpSample
    /// subtracts the clipped offset again, so silence stays at zero.
    /// </summary>
    public float asymmetry = 0.08f;
    public float mid = 1.5f;
    public float midHz = 400f;
    /// <summary>
    /// Seconds a note takes to fall by 60 dB, at the lowest open string and at three octaves above
    /// it. StartNote blends by octave: 329.63 Hz lies two octaves up, giving about 4 s.
    /// </summary>
    public float ringLow = 5f;
    public float ringHigh = 3.5f;
    /// <summary>
    /// Weight of the previous sample in the loop filter. It darkens the decay and also lengthens
    /// the loop by about that many samples, which DelayForFrequency takes off again.
    /// </summary>
    public float damping = 0.45f;
    /// <summary>
    /// Pick position as a fraction of the string's loop; a quarter weakens every fourth harmonic.
    /// </summary>
    public float pickAt = 0.25f;
    /// <summary>
    /// Highest compressor gain for open notes; muteSustain takes its place after a muted pluck, and
    /// Read fades between the two.
    /// </summary>
    public float sustainBoost = 4f;
    public float cabinet = 2200f;
    public float cabinetPeak = 0.5f;
    public float speakerTop = 3000f;
    /// <summary>
    /// Read only by Prepare, as the length of the echo buffer, so a later change has no effect
    /// until Prepare runs again.
    /// </summary>
    public float echoTime = 0.35f;
    public float echoFeedback = 0.25f;
    public float echo = 0.15f;
    public float room = 0.25f;
    public float roomSize = 0.82f;
    public float hiss = 0.012f;
    public float level = 0.24f;
    public float quietFor = 1.5f;
    public float glideTime = 0.06f;
    public float vibratoCents = 10f;
    public float vibratoRate = 5.5f;
    /// <summary>
    /// Seconds after the last pluck or slide before a held chord's vibrato begins (X), and seconds
    /// it takes to grow (Y). At 0.6 s the defaults give (0.6 - 0.35) / 0.5, half depth.
    /// </summary>
    public Vector2 vibratoAfter = new(0.35f, 0.5f);
    public float muteRing = 0.2f;
    public float muteSustain = 1.5f;
    /// <summary>
    /// Ends of the scrape's pitch sweep; a positive scrape runs from X to Y, the other from Y to X.
    /// Both must be above zero, since StartScrape takes a power of their ratio.
    /// </summary>
    public Vector2 scrapeHz = new(160f, 1400f);
    /// <summary>
    /// Seconds of a scrape at speed 0 (X) and speed 1 (Y).
    /// </summary>
    public Vector2 scrapeTime = new(0.9f, 0.35f);
    public float scrapeLevel = 0.35f;
    public float doubleWidth = 0.6f;
    /// <summary>
    /// Centre and swing of the doubler's delay in seconds. Prepare sizes the line for their sum
    /// while NextFrame reads them live, so larger values need another Prepare.
    /// </summary>
    public Vector2 doubleDelay = new(0.014f, 0.0015f);
    public float doubleRate = 0.25f;
    public float stereoSpread = 70f;
    public float feedbackAfter = 1.2f;
    public float feedbackRise = 1.5f;
    public float feedbackLevel = 0.03f;
    public float feedbackHarmonic = 2f;
    public float pinchShake = 1.2f;
    public float pinchCents = 35f;
    /// <summary>
    /// Envelope level that opens the gate. Four times this level also decides whether a string can
    /// feed back and whether a slide makes noise.
    /// </summary>
    public float gateLevel = 0.001f;
    public float gateRelease = 0.12f;
    public float slideLevel = 0.08f;
    public float slideTime = 0.08f;
    /// <summary>
    /// Share of the echo and room removed at the moment of a pluck; it returns over duckRelease.
    /// </summary>
    public float duck = 0.6f;
    public float duckRelease = 0.4f;
    public GuitarBeat beat = new();

    // Shared with the main thread.
    private readonly SynthEvent[] ring = new SynthEvent[RingSize];
    /// <summary>
    /// Count of events ever queued, advanced only by Enqueue; its partner read is advanced only by
    /// Read. Neither wraps at the ring size: they are masked when indexing, and their difference is
    /// the number waiting.
    /// </summary>
    private volatile int written;
    private volatile int read;
    /// <summary>
    /// Set by Read and cleared by the main thread, so StepSleep looks at the ring again before it
    /// trusts it.
    /// </summary>
    private volatile bool idle = true;
    private volatile bool chordHeld;
    private volatile bool beatOn;
    /// <summary>
    /// One-shot request from SetBeat, cleared by Read once it has reset the drum pattern.
    /// </summary>
    private volatile bool beatRestart;

    private AudioSource? source;
    private AudioClip? clip;
    private int sr;

    // Strings: one delay line each, one shared write position.
    private float[][] lines = [];
    private int lineLength;
    private int lineMask;
    /// <summary>
    /// Slot that every string writes in the current frame. StartNote lays its burst just behind it,
    /// so the loop reads the burst from its beginning.
    /// </summary>
    private int writePos;
    private float[] excitation = [];
    /// <summary>
    /// Set by a string's first note and not cleared afterwards; a decayed string keeps looping
    /// until the source sleeps.
    /// </summary>
    private readonly bool[] active = new bool[Strings];
    private readonly float[] delay = new float[Strings];
    /// <summary>
    /// Delay that the string glides toward. A slide moves only this, so the pitch bends instead of
    /// jumping.
    /// </summary>
    private readonly float[] targetDelay = new float[Strings];
    private readonly float[] prev = new float[Strings];
    private readonly float[] loopCoefficient = new float[Strings];
    private readonly float[] frequency = new float[Strings];
    private readonly bool[] muted = new bool[Strings];
    private readonly float[] gain = new float[Strings];
    /// <summary>
    /// Loop gain for twice the decay time, worked out along with gain so that holding or releasing
    /// a chord only switches between the two.
    /// </summary>
    private readonly float[] heldGain = new float[Strings];
    /// <summary>
    /// One waiting note per string; a newer event for the same string replaces it.
    /// </summary>
    private readonly SynthEvent[] pendingNote = new SynthEvent[Strings];
    private readonly long[] pendingStart = new long[Strings];
    private readonly bool[] pending = new bool[Strings];
    private readonly float[] stringPeak = new float[Strings];

    private long clock;
    /// <summary>
    /// Starts far in the past, so that Read does not take a fresh engine for one with a note still
    /// to come.
    /// </summary>
    private long busyUntil = -(1L << 62);
    private long quietCount;
    private long sinceLastPluck;

    private float[] echoLine = [];
    private int echoPos;
    private float echoState;
    private float[] doubleLine = [];
    private int doublePos;
    private int doubleMask;
    private float doublePhase;
    private float[][] combs = [];
    private readonly int[] combPos = new int[4];
    private readonly float[] combDamp = new float[4];
    private float[][] allpasses = [];
    private readonly int[] allpassPos = new int[2];

    private float dcIn;
    private float dcOut;
    private float midBand;
    private float midLow;
    private float envelope;
    private float gateGain;
    private float cabinetBand;
    private float cabinetLow;
    private float speaker1;
    private float speaker2;
    private float hissLevel;

    private long scrapeLeft;
    private long scrapeTotal;
    private long scrapeAttack;
    private float scrapeFrequency;
    private float scrapeFactor;
    private float sawPhase;
    private float scrapeNoise;
    private float scrapeGain;

    private long slideLeft;
    private long slideTotal;
    private bool slideUp;
    private float slideLow;
    private float slideBand;
    private float chopPhase;

    private float vibratoAmount;
    private float vibratoPhase;
    private long pinchLeft;
    private float feedbackPhase;
    private float feedbackAmount;
    private int feedbackString = -1;
    private float outputPeak;
    /// <summary>
    /// Blend from open (0) to muted (1) playing, which moves the compressor's ceiling without a
    /// jump.
    /// </summary>
    private float smoothMute;
    private bool lastPluckMuted;
    private float duckEnvelope;
    private XorShift32 noise = new(22222);

    /// <summary>
    /// The fields from here to doubleStep are per-sample values that Prepare derives from the
    /// public times and frequencies; changing one of those settings needs another Prepare.
    /// </summary>
    private float glide;
    private float vibratoStep;
    private float vibratoSmoothing;
    private float muteCoefficient;
    private float envelopeRelease;
    private float midF;
    private float cabinetF;
    private float speakerCoefficient;
    private float peakDecay;
    private float outputPeakRelease;
    private float feedbackRiseCoefficient;
    private float feedbackFallCoefficient;
    private float gateOpen;
    private float gateClose;
    private float duckRecovery;
    private float doubleStep;

    /// <summary>The output rate the buffers were sized for.</summary>
    public int SampleRate => sr;

    /// <summary>Samples in each string's delay line.</summary>
    public int LineLength => lineLength;

    /// <summary>True while the engine sleeps; set by the audio thread after a quiet spell, cleared by new notes.</summary>
    public bool IsIdle => idle;

    /// <summary>Events queued and not yet taken by the audio thread.</summary>
    public int Queued => written - read;

    /// <summary>A string's current loop delay in samples.</summary>
    public float Delay(int stringIndex) => delay[stringIndex];

    /// <summary>
    /// Factor applied on each trip round the loop while no chord is held.
    /// </summary>
    public float LoopGain(int stringIndex) => gain[stringIndex];

    public float HeldLoopGain(int stringIndex) => heldGain[stringIndex];

    public bool IsMuted(int stringIndex) => muted[stringIndex];

    /// <summary>Samples the last note's burst filled.</summary>
    public int LastExcitation { get; private set; }

    /// <summary>The frequency of a string stopped at a (possibly fractional) fret.</summary>
    public static float StringFrequency(int stringIndex, float fret) => OpenStrings[stringIndex] * MathF.Pow(2f, fret / 12f);

    /// <summary>
    /// Prepare comes first because the clip is made at the rate it sets. Without an AudioSource the
    /// buffers still exist, but StartSource and Update do nothing.
    /// </summary>
    protected override void Awake()
    {
        // The mixer's rate: the same engine the source plays through, made for this host if none is there yet.
        Prepare(EngineHost.Current is { } host ? AudioEngine.ForHost(host).SampleRate : 48_000);
        source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Spread = stereoSpread;
            clip = SynthClips.Constant("guitar", 1024, 1f, sr);
            source.Clip = clip;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the source only while it still holds this clip, so a clip assigned by other code
        // stays.
        if (source is not null && EngineObject.IsAlive(source) && source.Clip == clip)
        {
            source.Stop();
            source.Clip = null;
        }
        clip = null;
    }

    /// <summary>Sizes every buffer and turns every time constant into a per-sample coefficient for <paramref name="sampleRate"/>.</summary>
    public void Prepare(int sampleRate)
    {
        sr = Math.Max(8_000, sampleRate);
        // Room for one period of a 60 Hz note plus the interpolation points: at 48 kHz 800 + 8
        // rounds up to 1024. The power of two lets lineMask wrap positions with a single AND.
        lineLength = (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Round(sr / 60.0) + 8));
        lineMask = lineLength - 1;
        lines = new float[Strings][];
        for (var s = 0; s < Strings; s++)
        {
            lines[s] = new float[lineLength];
            loopCoefficient[s] = damping;
        }
        // As long as a string line, which is enough because StartNote fills at most lineLength - 2
        // samples.
        excitation = new float[lineLength];
        echoLine = new float[Math.Max(1, (int)Math.Round(echoTime * sr))];
        // The 4 extra samples cover the second point ReadLinear takes. At 48 kHz the defaults need
        // 744 + 4, rounded up to 1024.
        var doubleLength = (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Round((doubleDelay.X + doubleDelay.Y) * sr) + 4));
        doubleLine = new float[doubleLength];
        doubleMask = doubleLength - 1;
        combs = new float[4][];
        for (var i = 0; i < 4; i++)
        {
            combs[i] = new float[Math.Max(1, (int)Math.Round(sr / 44100.0 * CombTunings[i]))];
        }
        allpasses = new float[2][];
        for (var i = 0; i < 2; i++)
        {
            allpasses[i] = new float[Math.Max(1, (int)Math.Round(sr / 44100.0 * AllpassTunings[i]))];
        }
        double rate = sr;
        // Step of a one-pole smoother, 1 - exp(-1 / samples). A third of glideTime is its time
        // constant, so the glide is about 95 % done after glideTime; 0.06 s at 48 kHz gives about
        // 0.001 per sample.
        glide = (float)(1 - Math.Exp(-1 / (Math.Max(0.001, glideTime / 3.0) * rate)));
        vibratoStep = (float)(vibratoRate * 2 * Math.PI / rate);
        vibratoSmoothing = (float)(1 - Math.Exp(-1 / (0.1 * rate)));
        muteCoefficient = (float)(1 - Math.Exp(-1 / (0.02 * rate)));
        envelopeRelease = (float)(1 - Math.Exp(-1 / (0.25 * rate)));
        midF = (float)(2 * Math.Sin(Math.PI * midHz / rate));
        // The cap at a sixth of the rate keeps this coefficient at or below 2 sin(30°) = 1, since
        // this form of filter goes unstable when it is tuned too high.
        cabinetF = (float)(2 * Math.Sin(Math.PI * Math.Min(cabinet, rate / 6) / rate));
        speakerCoefficient = (float)(1 - Math.Exp(-2 * Math.PI * speakerTop / rate));
        // Unlike the smoother steps, this is a multiplier applied each sample, as is duckRecovery.
        peakDecay = (float)Math.Exp(-1 / (0.05 * rate));
        outputPeakRelease = (float)(1 - Math.Exp(-1 / (0.05 * rate)));
        feedbackRiseCoefficient = (float)(1 - Math.Exp(-1 / (Math.Max(0.01, feedbackRise / 3.0) * rate)));
        feedbackFallCoefficient = (float)(1 - Math.Exp(-1 / (0.08 * rate)));
        gateOpen = (float)(1 - Math.Exp(-1 / (0.001 * rate)));
        gateClose = (float)(1 - Math.Exp(-1 / (Math.Max(0.005, gateRelease / 3.0) * rate)));
        duckRecovery = (float)Math.Exp(-1 / (Math.Max(0.01, duckRelease / 3.0) * rate));
        doubleStep = (float)(doubleRate * 2 * Math.PI / rate);
        beat.BeatInit(sr);
    }

    /// <summary>
    /// Main thread: a note on a string after <paramref name="delay"/> seconds. A note with no usable pitch or velocity
    /// (not a finite positive number) is dropped: one such value would ring in the string's loop for good.
    /// </summary>
    public void Pluck(int stringIndex, float frequencyHz, float velocity, float delay, bool mutedNote, bool pinch)
    {
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // rejected too.
        if (stringIndex is < 0 or >= Strings || !(frequencyHz > 0f) || !float.IsFinite(frequencyHz) || !float.IsFinite(velocity))
        {
            return;
        }
        Enqueue(new SynthEvent
        {
            @string = stringIndex,
            value = frequencyHz,
            velocity = velocity,
            delaySamples = float.IsFinite(delay) ? (int)Math.Round(Math.Clamp(delay, 0f, 60f) * sr) : 0,
            muted = mutedNote,
            pinch = pinch,
        });
    }

    /// <summary>Main thread: bends every ringing and waiting note by <paramref name="ratio"/>; nothing while asleep.</summary>
    public void Slide(float ratio)
    {
        // Asleep, there is nothing sounding to bend, and a slide alone does not wake the engine.
        if (!idle)
        {
            Enqueue(new SynthEvent { @string = SynthEvent.Slide, value = ratio });
        }
    }

    /// <summary>Main thread: a pick scrape along the strings.</summary>
    public void Scrape(bool positive, float speed) =>
        Enqueue(new SynthEvent { @string = SynthEvent.Scrape, value = positive ? 1f : -1f, velocity = Math.Clamp(speed, 0f, 1f) });

    /// <summary>Main thread: a held chord rings twice as long and gets vibrato and feedback.</summary>
    public void SetChordHeld(bool held) => chordHeld = held;

    /// <summary>Main thread: switches the drum machine; switched on it starts again from the first step.</summary>
    public void SetBeat(bool on)
    {
        // Each strum received from another client repeats the drum state, so an unchanged value
        // must not restart the pattern.
        if (on == beatOn)
        {
            return;
        }
        beatOn = on;
        if (on)
        {
            beatRestart = true;
            idle = false;
            StartSource();
        }
    }

    public bool IsBeatOn() => beatOn;

    private void Enqueue(in SynthEvent e)
    {
        var w = written;
        // A full ring drops the new event rather than overwrite one not yet read: with written at
        // 70 and read at 6, slot 6 is still waiting.
        if (w - read >= RingSize)
        {
            return;
        }
        ring[w & (RingSize - 1)] = e;
        // Advanced only after the slot is filled. The volatile write publishes the event, so the
        // audio thread cannot see the count before the data.
        written = w + 1;
        if (e.@string == SynthEvent.Slide)
        {
            return;
        }
        idle = false;
        StartSource();
    }

    private void StartSource()
    {
        if (source is not null && EngineObject.IsAlive(source) && !source.IsPlaying)
        {
            source.Play();
        }
    }

    protected override void Update()
    {
        if (source is null || !EngineObject.IsAlive(source))
        {
            return;
        }
        if (source.IsPlaying)
        {
            source.Volume = SettingsManager.AudioSfx;
        }
        StepSleep();
    }

    /// <summary>
    /// Main thread, once a frame: stops the source once the audio thread went to sleep. A note queued after the audio
    /// thread last looked would be lost with it, so the engine is woken again instead while the ring holds one.
    /// </summary>
    public void StepSleep()
    {
        if (!idle)
        {
            return;
        }
        // Equal counts mean that everything queued has been taken, so stopping loses nothing.
        if (read == written)
        {
            if (source is not null && source.IsPlaying)
            {
                source.Stop();
            }
        }
        else
        {
            // The source is left playing, so the next Read takes the waiting events, and their
            // arrival keeps that call from setting idle.
            idle = false;
        }
    }

    /// <summary>AUDIO THREAD: multiplies the guitar and drums into the source's buffer.</summary>
    public void Read(Span<float> buffer, int channels, int sampleRate)
    {
        if (channels <= 0 || lines.Length == 0)
        {
            return;
        }
        var frames = buffer.Length / channels;
        // Taken once, so events queued while this loop runs wait for the next buffer and the
        // loop's length stays bounded.
        var snapshot = written;
        var arrived = false;
        while (read != snapshot)
        {
            // Copied out before read advances, because advancing hands the slot back to Enqueue.
            var e = ring[read & (RingSize - 1)];
            read++;
            arrived = true;
            switch (e.@string)
            {
                case SynthEvent.Slide:
                    ApplySlide(e.value);
                    break;
                case SynthEvent.Scrape:
                    StartScrape(e);
                    break;
                default:
                    var s = Math.Clamp(e.@string, 0, Strings - 1);
                    pendingNote[s] = e;
                    // Start time on the sample clock, so the strings of a strum are spaced to the
                    // sample and not to the buffer.
                    pendingStart[s] = clock + e.delaySamples;
                    pending[s] = true;
                    // Holds off sleep until the clock has passed this note's start, as the silence
                    // before it would otherwise count as quiet.
                    busyUntil = clock + e.delaySamples;
                    break;
            }
        }
        var onset = vibratoAfter.X * sr;
        var ramp = Math.Max(1f, vibratoAfter.Y * sr);
        // Cents to a relative change of delay: 10 cents give 2^(10/1200) - 1, about 0.0058.
        var vibratoDepth = MathF.Pow(2f, vibratoCents / 1200f) - 1f;
        var pinchDepth = MathF.Pow(2f, pinchCents / 1200f) - 1f;
        var held = chordHeld;
        var drumsOn = beatOn;
        var ceiling = Lerp(sustainBoost, muteSustain, smoothMute);
        if (beatRestart)
        {
            beatRestart = false;
            beat.BeatReset();
        }
        feedbackString = -1;
        // Picks the lowest unmuted string still ringing; the howl follows its pitch for the whole
        // buffer.
        for (var s = 0; s < Strings; s++)
        {
            if (active[s] && !muted[s] && stringPeak[s] > 4f * gateLevel)
            {
                feedbackString = s;
                break;
            }
        }
        var feedbackOn = held && feedbackString >= 0 && sinceLastPluck > feedbackAfter * sr;
        // Dry share of the mix, lowered as the room rises: a room of 0.25 leaves 0.875.
        var t = 1f - (0.5f * room);
        var bufferPeak = 0f;
        for (var frame = 0; frame < frames; frame++)
        {
            var (left, right) = NextFrame(onset, ramp, vibratoDepth, pinchDepth, held, drumsOn, ceiling, feedbackOn, t);
            bufferPeak = MathF.Max(bufferPeak, MathF.Abs(left));
            var at = frame * channels;
            if (channels == 1)
            {
                buffer[at] *= 0.5f * (left + right);
                continue;
            }
            buffer[at] *= left;
            buffer[at + 1] *= right;
            // Channels beyond the first two get the mono mix.
            for (var c = 2; c < channels; c++)
            {
                buffer[at + c] *= 0.5f * (left + right);
            }
        }
        // Applied once per buffer, so the step is scaled by the frame count and capped at 1 to
        // prevent overshoot; 480 frames at 48 kHz move it about halfway.
        smoothMute += ((lastPluckMuted ? 1f : 0f) - smoothMute) * MathF.Min(1f, muteCoefficient * frames);
        var quiet = bufferPeak < 0.0002f && !drumsOn && scrapeLeft <= 0;
        quietCount = quiet ? quietCount + frames : 0;
        // A buffer that took events, or one with a start or scrape still ahead, must not end in
        // sleep.
        if (arrived || busyUntil >= clock)
        {
            return;
        }
        if (quietCount > quietFor * sr)
        {
            idle = true;
        }
    }

    private (float Left, float Right) NextFrame(float onset, float ramp, float vibratoDepth, float pinchDepth, bool held, bool drumsOn,
        float ceiling, bool feedbackOn, float t)
    {
        sinceLastPluck++;
        float target;
        float depth;
        // A pinch shakes at full depth for its set time, whether or not a chord is held.
        if (pinchLeft >= 1)
        {
            target = 1f;
            depth = pinchDepth;
            pinchLeft--;
        }
        else
        {
            depth = vibratoDepth;
            target = held ? Math.Clamp((sinceLastPluck - onset) / ramp, 0f, 1f) : 0f;
        }
        vibratoAmount += vibratoSmoothing * (target - vibratoAmount);
        var factor = 1f;
        if (vibratoAmount > 0.0001f)
        {
            vibratoPhase += vibratoStep;
            if (vibratoPhase >= 2f * MathF.PI)
            {
                vibratoPhase -= 2f * MathF.PI;
            }
            factor = 1f + (depth * vibratoAmount * MathF.Sin(vibratoPhase));
        }
        var sum = 0f;
        for (var s = 0; s < Strings; s++)
        {
            if (pending[s] && clock >= pendingStart[s])
            {
                pending[s] = false;
                StartNote(s, pendingNote[s]);
            }
            if (!active[s])
            {
                continue;
            }
            delay[s] += glide * (targetDelay[s] - delay[s]);
            var line = lines[s];
            // Reads one loop length back. The vibrato factor stretches or shortens that distance,
            // and so the pitch, without touching the stored delay.
            var u = ReadLagrange(line, delay[s] * factor);
            var d = loopCoefficient[s];
            // Equals (1 - d) * u + d * prev, the filter whose loss LoopFilterGain measures; the
            // two must change together.
            var y = u + ((prev[s] - u) * d);
            var loopGain = held && !muted[s] ? heldGain[s] : gain[s];
            line[writePos] = y * loopGain;
            prev[s] = u;
            sum += u;
            var magnitude = MathF.Abs(u);
            // Rises at once and falls slowly, so zero crossings do not make a ringing string look
            // silent to Read.
            stringPeak[s] = magnitude > stringPeak[s] ? magnitude : stringPeak[s] * peakDecay;
        }
        if (slideLeft > 0)
        {
            sum += SlideNoiseSample();
        }
        if (scrapeLeft > 0)
        {
            sum += ScrapeSample();
        }
        // Moves once per frame, after all strings have written, because they share the position.
        writePos = (writePos + 1) & lineMask;
        clock++;
        var mix = sum * 0.35f;
        var loudness = MathF.Abs(mix);
        outputPeak = loudness > outputPeak ? loudness : outputPeak + ((loudness - outputPeak) * outputPeakRelease);
        var feedbackTarget = feedbackOn ? feedbackLevel : 0f;
        // Swells slowly and falls quickly, so the howl creeps in but clears soon after a new
        // pluck.
        feedbackAmount += (feedbackTarget - feedbackAmount) * (feedbackTarget > feedbackAmount ? feedbackRiseCoefficient : feedbackFallCoefficient);
        if (feedbackAmount > 0.00001f && feedbackString >= 0)
        {
            var fs = feedbackString;
            // Phase counted in cycles. The string's period is its delay plus the filter's share,
            // so harmonic 2 of an 82.41 Hz string runs at about 165 Hz and bends with the vibrato.
            feedbackPhase += feedbackHarmonic / (factor * (delay[fs] + loopCoefficient[fs]));
            feedbackPhase -= MathF.Floor(feedbackPhase);
            mix += MathF.Sin(2f * MathF.PI * feedbackPhase) * feedbackAmount;
        }
        var amp = AmpSample(mix, ceiling);
        doubleLine[doublePos] = amp;
        doublePhase += doubleStep;
        if (doublePhase >= 2f * MathF.PI)
        {
            doublePhase -= 2f * MathF.PI;
        }
        var doubled = ReadLinear(doubleLine, doublePos, doubleMask, (doubleDelay.X + (doubleDelay.Y * MathF.Sin(doublePhase))) * sr);
        doublePos = (doublePos + 1) & doubleMask;
        // The oldest sample, a full echo time back, must be read before the line below overwrites
        // its slot.
        var tap = echoLine[echoPos];
        // Low-passes what is fed back, so each repeat is duller than the one before.
        echoState += (tap - echoState) * 0.4f;
        echoLine[echoPos] = amp + (echoState * echoFeedback);
        if (++echoPos >= echoLine.Length)
        {
            echoPos = 0;
        }
        var reverb = RoomSample(amp + (tap * echo));
        duckEnvelope *= duckRecovery;
        // Just after a pluck the envelope is 1 and the default duck leaves 40 % of the echo and
        // room.
        var wet = ((t * tap * echo) + (reverb * room)) * (1f - (duckEnvelope * duck));
        var drums = beat.BeatSample(drumsOn);
        var left = drums + (level * ((amp * t) + wet));
        // The right side blends in the delayed copy while the left keeps the plain signal; that
        // difference gives the width. The drums bypass level on both sides.
        var right = drums + (level * (wet + (t * (amp + (doubleWidth * (doubled - amp))))));
        return (left, right);
    }

    /// <summary>
    /// Fills the string's line with one loop of shaped noise, then sets the gains that decide how
    /// long it rings. Runs on the frame where the note falls due.
    /// </summary>
    private void StartNote(int s, in SynthEvent note)
    {
        var isMuted = note.muted;
        var d = isMuted ? 0.5f : damping;
        loopCoefficient[s] = d;
        var f = note.value;
        var decay = isMuted ? muteRing : Lerp(ringLow, ringHigh, Math.Clamp(MathF.Log2(f / OpenStrings[0]) / 3f, 0f, 1f));
        var n = DelayForFrequency(f, d);
        // Despite its name, a larger value gives a darker burst, since the noise filter steps by 1
        // - brightness. Harder notes move toward 0.5, and a pinch is sharpest at 0.25.
        var brightness = isMuted ? 0.85f : note.pinch ? 0.25f : Lerp(0.85f, 0.5f, note.velocity);
        var pickPosition = note.pinch ? 0.1f : pickAt;
        var pick = Math.Max(1, (int)MathF.Round(pickPosition * n));
        // Covers the whole loop plus the points ReadLagrange takes beyond it, so the first pass
        // reads only the new burst.
        var count = (int)MathF.Floor(n) + 3;
        var last = 0f;
        for (var k = 0; k < count; k++)
        {
            var w = (2f * NextRandom()) - 1f;
            last += (1f - brightness) * (w - last);
            excitation[k] = last;
        }
        var line = lines[s];
        for (var k = 0; k < count; k++)
        {
            // Subtracting the burst delayed by the pick distance imitates plucking at that point;
            // before that distance there is nothing to subtract.
            var combed = excitation[k] - (k >= pick ? excitation[k - pick] : 0f);
            line[(writePos - count + k) & lineMask] = combed * note.velocity;
        }
        LastExcitation = count;
        gain[s] = LoopGainFor(decay, f, d);
        heldGain[s] = LoopGainFor(2f * decay, f, d);
        // A muted note also damps the other ringing strings, as a palm would. Taking the smaller
        // gain keeps a string that already fades faster from ringing longer.
        if (isMuted)
        {
            for (var o = 0; o < Strings; o++)
            {
                if (o != s && active[o] && !muted[o])
                {
                    muted[o] = true;
                    gain[o] = Math.Min(gain[o], LoopGainFor(muteRing, frequency[o], loopCoefficient[o]));
                }
            }
        }
        // Both are set so a new note starts in tune instead of gliding from the last pitch.
        delay[s] = targetDelay[s] = n;
        prev[s] = 0f;
        active[s] = true;
        frequency[s] = f;
        muted[s] = isMuted;
        lastPluckMuted = isMuted;
        sinceLastPluck = 0;
        duckEnvelope = 1f;
        if (note.pinch)
        {
            pinchLeft = (long)(pinchShake * sr);
        }
    }

    /// <summary>
    /// A decay of t seconds makes t * f trips round the loop that together must reach a thousandth;
    /// dividing by the filter's loss makes up for it. For 5 s at 82.41 Hz that is 412 trips and a
    /// gain of about 0.983. The cap below 1 keeps long notes from growing.
    /// </summary>
    private float LoopGainFor(float decay, float f, float d) =>
        MathF.Min(0.99999f, MathF.Pow(10f, -3f / (decay * f)) / LoopFilterGain(f, d));

    /// <summary>The loop delay that tunes a string to <paramref name="f"/>: the loop filter adds about d samples.</summary>
    public float DelayForFrequency(float f, float d) => Math.Clamp((sr / f) - d, 2f, lineLength - 5);

    /// <summary>The magnitude of the loop filter (1 - d) + d z^-1 at <paramref name="f"/>.</summary>
    public float LoopFilterGain(float f, float d)
    {
        // At 0 Hz c is 1 and the result 1; at half the sample rate c is -1 and the result |1 -
        // 2d|, 0.1 for d = 0.45, so treble dies first.
        var c = MathF.Cos(2f * MathF.PI * f / sr);
        return MathF.Sqrt((d * d) + ((1f - d) * (1f - d)) + (2f * d * (1f - d) * c));
    }

    /// <summary>
    /// Cubic interpolation through four neighbours, with the wanted point between p1 and p2; a
    /// whole-number delay returns p1 exactly. At a delay of 2 the newest point is the last frame's
    /// sample, hence the lower limit of 2 on stored delays.
    /// </summary>
    private float ReadLagrange(float[] line, float at)
    {
        var n = (int)at;
        var x = at - n;
        var p0 = line[(writePos - n + 1) & lineMask];
        var p1 = line[(writePos - n) & lineMask];
        var p2 = line[(writePos - n - 1) & lineMask];
        var p3 = line[(writePos - n - 2) & lineMask];
        return (-x * (x - 1f) * (x - 2f) / 6f * p0)
            + ((x + 1f) * (x - 1f) * (x - 2f) / 2f * p1)
            - ((x + 1f) * x * (x - 2f) / 2f * p2)
            + ((x + 1f) * x * (x - 1f) / 6f * p3);
    }

    private static float ReadLinear(float[] line, int position, int mask, float at)
    {
        var n = (int)at;
        var a = line[(position - n) & mask];
        var b = line[(position - n - 1) & mask];
        return a + ((at - n) * (b - a));
    }

    private void ApplySlide(float ratio)
    {
        // Restarts the wait for vibrato and feedback, as a pluck does.
        sinceLastPluck = 0;
        // Finger noise is heard only when the pitch changes while the guitar is still sounding.
        if (slideLevel > 0f && ratio != 1f && outputPeak > 4f * gateLevel)
        {
            slideTotal = slideLeft = Math.Max(1, (long)MathF.Round(slideTime * sr));
            slideUp = ratio > 1f;
        }
        if (!float.IsFinite(ratio) || ratio <= 0f)
        {
            return;
        }
        for (var s = 0; s < Strings; s++)
        {
            if (pending[s])
            {
                // Changes the stored event in place, so a note still waiting starts at the new
                // pitch.
                pendingNote[s].value *= ratio;
            }
            if (active[s])
            {
                // A shorter loop is a higher pitch: a ratio of 2 halves the delay and raises the
                // string an octave.
                targetDelay[s] = Math.Clamp(targetDelay[s] / ratio, 2f, lineLength - 5);
            }
        }
    }

    /// <summary>
    /// Band-passed noise whose centre rises or falls with the slide, chopped between 1 and 0.55 at
    /// 0.12 times that centre. It fades in over 8 ms and falls linearly to zero at the last sample.
    /// </summary>
    private float SlideNoiseSample()
    {
        var elapsed = slideTotal - slideLeft;
        slideLeft--;
        var progress = elapsed / (float)slideTotal;
        var centre = slideUp ? Lerp(1200f, 3200f, progress) : Lerp(3200f, 1200f, progress);
        var f = MathF.Min(0.9f, centre * 2f * MathF.PI / sr);
        var w = (2f * NextRandom()) - 1f;
        slideLow += f * slideBand;
        slideBand += f * (w - slideLow - (0.3f * slideBand));
        chopPhase += centre * 0.12f / sr;
        if (chopPhase >= 1f)
        {
            chopPhase -= 1f;
        }
        var chop = chopPhase < 0.5f ? 1f : 0.55f;
        return chop * slideBand * MathF.Min(1f, elapsed / (0.008f * sr)) * (slideLeft / (float)slideTotal) * slideLevel;
    }

    private void StartScrape(in SynthEvent e)
    {
        var speed = Math.Clamp(e.velocity, 0f, 1f);
        var duration = Lerp(scrapeTime.X, scrapeTime.Y, speed);
        scrapeTotal = scrapeLeft = Math.Max(1, (long)MathF.Floor(duration * sr));
        scrapeAttack = Math.Max(1, sr / 100);
        var (from, to) = e.value > 0 ? (scrapeHz.X, scrapeHz.Y) : (scrapeHz.Y, scrapeHz.X);
        scrapeFrequency = from;
        // Per-sample factor that reaches the end frequency after exactly scrapeTotal steps, so the
        // sweep covers equal musical intervals in equal times.
        scrapeFactor = MathF.Pow(to / from, 1f / scrapeTotal);
        scrapeGain = scrapeLevel * Lerp(0.5f, 1f, speed);
        busyUntil = clock + scrapeTotal;
    }

    /// <summary>
    /// A sawtooth with 40 % smoothed noise, faded in over about 10 ms and out to zero by the last
    /// sample.
    /// </summary>
    private float ScrapeSample()
    {
        scrapeFrequency *= scrapeFactor;
        sawPhase += scrapeFrequency / sr;
        if (sawPhase >= 1f)
        {
            sawPhase -= 1f;
        }
        scrapeLeft--;
        scrapeNoise += ((2f * NextRandom()) - 1f - scrapeNoise) * 0.5f;
        var envelopeNow = MathF.Min(1f, (scrapeTotal - scrapeLeft) / (float)scrapeAttack) * (scrapeLeft / (float)scrapeTotal);
        return (((2f * sawPhase) - 1f) * 0.6f + (scrapeNoise * 0.4f)) * envelopeNow * scrapeGain;
    }

    private float AmpSample(float x, float ceiling)
    {
        // Removes any constant offset, which would otherwise push the clipper to one side.
        var y = x - dcIn + (0.995f * dcOut);
        dcIn = x;
        dcOut = y;
        midLow += midF * midBand;
        midBand += midF * (y - midLow - midBand);
        y += mid * midBand;
        var e = MathF.Abs(y);
        envelope = e > envelope ? e : envelope + ((e - envelope) * envelopeRelease);
        // Compressor gain that brings the envelope to about 0.25, limited by the ceiling: an
        // envelope of 0.5 gives 0.5, while 0.05 would give 5 and is held to 4 for open notes.
        var c = MathF.Min(ceiling, 0.25f / (envelope + 0.0001f));
        var gateTarget = envelope > gateLevel ? 1f : 0f;
        gateGain += (gateTarget - gateGain) * (gateTarget > gateGain ? gateOpen : gateClose);
        var s = (SoftClip((c * y * drive) + asymmetry) - SoftClip(asymmetry)) * gateGain;
        // Resonant low-pass that takes its output from cabinetLow; a smaller cabinetPeak means
        // less damping and a stronger peak at the cabinet frequency.
        cabinetLow += cabinetF * cabinetBand;
        var high = s - cabinetLow - (cabinetPeak * cabinetBand);
        cabinetBand += cabinetF * high;
        speaker1 += speakerCoefficient * (cabinetLow - speaker1);
        speaker2 += speakerCoefficient * (speaker1 - speaker2);
        // The hiss follows the signal's own level, so it fades out with the notes and does not
        // keep the engine awake.
        hissLevel += (MathF.Abs(speaker2) - hissLevel) * 0.001f;
        return speaker2 + (((2f * NextRandom()) - 1f) * hiss * hissLevel);
    }

    /// <summary>A smooth clipper that reaches ±1 at ±3.</summary>
    public static float SoftClip(float x) => x > 3f ? 1f : x < -3f ? -1f : x * (27f + (x * x)) / (27f + (9f * x * x));

    /// <summary>
    /// Four parallel combs build the tail, then two all-pass stages in series blur their separate
    /// repeats.
    /// </summary>
    private float RoomSample(float x)
    {
        var input = 0.3f * x;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            var comb = combs[i];
            var output = comb[combPos[i]];
            combDamp[i] = (0.75f * output) + (0.25f * combDamp[i]);
            // roomSize must stay below 1, or the feedback would not die away.
            comb[combPos[i]] = input + (combDamp[i] * roomSize);
            if (++combPos[i] >= comb.Length)
            {
                combPos[i] = 0;
            }
            sum += output;
        }
        for (var i = 0; i < 2; i++)
        {
            var ap = allpasses[i];
            var v = ap[allpassPos[i]];
            ap[allpassPos[i]] = sum + (0.5f * v);
            sum = v - sum;
            if (++allpassPos[i] >= ap.Length)
            {
                allpassPos[i] = 0;
            }
        }
        return sum;
    }

    /// <summary>Uniform in [0, 1).</summary>
    private float NextRandom() => noise.Next24() * (1f / (1 << 24));

    /// <summary>
    /// Does not clamp t, so a value outside 0 to 1 extrapolates.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
