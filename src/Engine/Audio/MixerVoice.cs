using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// One playing source as the mixer sees it: a clip with its transport (play, stop, pause, seek), overlapping one-shots,
/// level, pitch, 2D pan or 3D position with roll-off, an optional sample callback and an output bus. Made by
/// <see cref="AudioEngine.CreateVoice"/>; the audio source component drives one.
/// <para>
/// Threads: every public member is for the MAIN THREAD. Settings are published to the audio thread through volatile
/// fields and generation counters and take effect at its next block; what the audio thread reports back (playing,
/// sample position) is read the same way, so no call here ever blocks on the audio thread.
/// </para>
/// </summary>
public sealed class MixerVoice
{
    /// <summary>Overlapping one-shots a voice plays at once; a further one replaces the one nearest its end.</summary>
    public const int MaxOneShots = 8;

    /// <summary>One-shots that can wait for the audio thread between two blocks; more are dropped.</summary>
    public const int OneShotQueueLength = 16;

    /// <summary>Frames of output kept for <see cref="GetOutputData"/>.</summary>
    public const int OutputHistoryFrames = 4096;

    private const float DistanceEpsilon = 1e-4f;

    private readonly AudioEngine engine;
    private readonly float[] scratch;

    // Written by the main thread, read by the audio thread.
    private volatile AudioClip? clip;
    private volatile IAudioSampleProvider? provider;
    private volatile AudioMixerGroup? outputGroup;
    private volatile AudioRolloffCurve? customCurve;
    private volatile AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    private volatile float volume = 1f;
    private volatile float pitch = 1f;
    private volatile float spatialBlend;
    private volatile float panStereo;
    private volatile float spread;
    private volatile float minDistance = 1f;
    private volatile float maxDistance = 500f;
    private volatile float posX, posY, posZ;
    private volatile bool loop;
    private volatile bool mute;
    private volatile bool paused;
    private volatile bool wantPlaying;
    private volatile int restartGeneration;
    private volatile int stopEpoch;
    private volatile int seekGeneration;
    private double seekTarget;
    private readonly OneShotRequest[] requests = new OneShotRequest[OneShotQueueLength];
    private volatile int requestsWritten;
    private volatile OutputTap? tap;

    // Main thread only.
    private bool seekSinceStop;
    private int writtenAtStop;

    // Written by the audio thread, read by the main thread.
    private long publishedPosition;
    private volatile int endedGeneration;
    private volatile int appliedSeekGeneration;
    private volatile int publishedStopEpoch;
    private volatile int requestsRead;
    private volatile int activeOneShots;

    // Audio thread only.
    private int seenRestartGeneration;
    private int seenSeekGeneration;
    private bool mainActive;
    private double position;
    private readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    private int oneShotCount;
    private bool gainsValid;
    private float lastGainLeft, lastGainRight;
    private IAudioSampleProvider? failedProvider;

    internal MixerVoice(AudioEngine engine)
    {
        this.engine = engine;
        scratch = new float[engine.BlockFrames * AudioEngine.Channels];
    }

    /// <summary>The engine that mixes this voice.</summary>
    public AudioEngine Engine => engine;

    /// <summary>True once <see cref="AudioEngine.DestroyVoice"/> removed it; it is no longer mixed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// The clip <see cref="Play"/> plays. Assigning a different clip stops the clip that was playing (one-shots go on)
    /// and resets the position.
    /// </summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }
            clip = value;
            if (wantPlaying)
            {
                wantPlaying = false;
                restartGeneration++;
            }
            seekSinceStop = false;
            WriteSeek(0);
        }
    }

    /// <summary>
    /// A callback run on the audio thread on this voice's output each block while it plays (see
    /// <see cref="IAudioSampleProvider"/>). With no clip, the voice plays the callback alone from <see cref="Play"/>
    /// until <see cref="Stop"/>.
    /// </summary>
    public IAudioSampleProvider? SampleProvider
    {
        get => provider;
        set => provider = value;
    }

    /// <summary>The bus the voice feeds; null is the master bus.</summary>
    /// <exception cref="ArgumentException">A bus of another engine's mixer.</exception>
    public AudioMixerGroup? OutputGroup
    {
        get => outputGroup;
        set
        {
            if (value is not null && value.Mixer != engine.Mixer)
            {
                throw new ArgumentException("The bus belongs to another mixer.", nameof(value));
            }
            outputGroup = value;
        }
    }

    /// <summary>Level, 0..1 (clamped; NaN is 0).</summary>
    public float Volume
    {
        get => volume;
        set => volume = AudioMath.Sanitize(value, 0f, 1f, 0f);
    }

    /// <summary>Playback speed and pitch: 2 plays an octave up in half the time. Clamped to 0..8 (NaN is 1); no reverse play.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = AudioMath.Sanitize(value, 0f, 8f, 1f);
    }

    /// <summary>Whether the clip starts over at its end (one-shots never loop).</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Silences the voice while it keeps playing.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>0 plays flat (2D, panned by <see cref="PanStereo"/>); 1 is fully 3D (roll-off and listener-relative pan); between, a blend.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = AudioMath.Sanitize(value, 0f, 1f, 0f);
    }

    /// <summary>Left-right balance of the 2D part, −1 (left) .. 1 (right).</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = AudioMath.Sanitize(value, -1f, 1f, 0f);
    }

    /// <summary>
    /// Spread of the 3D sound in degrees, 0..360: 0 pans fully by direction, 180 sounds from everywhere (no pan),
    /// 360 swaps the sides.
    /// </summary>
    public float Spread
    {
        get => spread;
        set => spread = AudioMath.Sanitize(value, 0f, 360f, 0f);
    }

    /// <summary>Distance within which the 3D part plays at full level, metres (at least 0).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = AudioMath.Sanitize(value, 0f, float.MaxValue, minDistance);
    }

    /// <summary>Distance where linear roll-off reaches silence and logarithmic roll-off stops falling, metres.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = AudioMath.Sanitize(value, 0f, float.MaxValue, maxDistance);
    }

    /// <summary>How the 3D level falls with distance.</summary>
    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set => rolloffMode = Enum.IsDefined(value) ? value : AudioRolloffMode.Logarithmic;
    }

    /// <summary>The curve used by <see cref="AudioRolloffMode.Custom"/>; without one the custom mode falls linearly.</summary>
    public AudioRolloffCurve? CustomRolloffCurve
    {
        get => customCurve;
        set => customCurve = value;
    }

    /// <summary>World position of the 3D part; non-finite values are ignored.</summary>
    public Vector3 Position
    {
        get => new(posX, posY, posZ);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                return;
            }
            posX = value.X;
            posY = value.Y;
            posZ = value.Z;
        }
    }

    /// <summary>
    /// True while the clip (or a callback without a clip) plays or a one-shot still sounds; false when paused. Becomes
    /// true at once on <see cref="Play"/> and false at the end of the block in which a clip that does not loop ends.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }
            var c = clip;
            if (wantPlaying && endedGeneration != restartGeneration && ((c is not null && c.Samples > 0) || provider is not null))
            {
                return true;
            }
            var written = requestsWritten;
            var queued = written != requestsRead && written != writtenAtStop;
            var stopPending = publishedStopEpoch != stopEpoch;
            return queued || (!stopPending && activeOneShots > 0);
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or the next play or stop).</summary>
    public bool IsPaused => paused;

    /// <summary>
    /// Playback position of the clip in sample frames of the clip. Reads what the audio thread last reported (exact to
    /// a block), or the position just set when the audio thread has not taken it yet. Setting it clamps to the clip
    /// (0 .. samples − 1); set before <see cref="Play"/>, play starts there.
    /// </summary>
    public int TimeSamples
    {
        get => (int)ReadPosition();
        set => Seek(value);
    }

    /// <summary>Playback position in seconds (see <see cref="TimeSamples"/>).</summary>
    public float Time
    {
        get
        {
            var c = clip;
            return c is null ? 0f : (float)(ReadPosition() / c.Frequency);
        }
        set
        {
            var c = clip;
            if (c is not null && float.IsFinite(value))
            {
                Seek(value * (double)c.Frequency);
            }
        }
    }

    /// <summary>Starts the clip from the beginning (or from a position set since the last stop); also ends a pause.</summary>
    public void Play()
    {
        var start = seekSinceStop ? Volatile.Read(ref seekTarget) : 0;
        seekSinceStop = false;
        WriteSeek(start);
        paused = false;
        wantPlaying = true;
        restartGeneration++;
    }

    /// <summary>Stops the clip and every one-shot and rewinds to the start.</summary>
    public void Stop()
    {
        wantPlaying = false;
        paused = false;
        seekSinceStop = false;
        writtenAtStop = requestsWritten;
        stopEpoch++;
        restartGeneration++;
        WriteSeek(0);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => paused = true;

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => paused = false;

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever else this voice plays, at the voice's level × <paramref name="volumeScale"/>,
    /// with its pitch, position and bus. A null or empty clip does nothing.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.Samples == 0)
        {
            return;
        }
        var written = requestsWritten;
        if (written - requestsRead >= OneShotQueueLength)
        {
            // Only when the audio thread has not run for a while (no device and no pump): nothing would be heard anyway.
            return;
        }
        requests[written & (OneShotQueueLength - 1)] = new OneShotRequest(oneShot, AudioMath.Sanitize(volumeScale, 0f, float.MaxValue, 0f), stopEpoch);
        requestsWritten = written + 1;
    }

    /// <summary>
    /// Copies the newest output samples of one channel (0 left, 1 right) of this voice, after its level, pan and callback,
    /// oldest first; at most <see cref="OutputHistoryFrames"/>. The first call starts the recording and reads zeros.
    /// Main thread (any thread once recording runs).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A channel other than 0 or 1.</exception>
    public void GetOutputData(Span<float> samples, int channel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channel, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channel, 1);
        var t = tap;
        if (t is null)
        {
            tap = new OutputTap(OutputHistoryFrames);
            samples.Clear();
            return;
        }
        t.Read(samples, channel);
    }

    private double ReadPosition()
    {
        if (seekGeneration != appliedSeekGeneration)
        {
            return Volatile.Read(ref seekTarget);
        }
        return Volatile.Read(ref publishedPosition);
    }

    private void Seek(double frames)
    {
        var c = clip;
        if (c is null || c.Samples == 0 || double.IsNaN(frames))
        {
            return;
        }
        frames = Math.Clamp(frames, 0, c.Samples - 1);
        seekSinceStop = !IsPlaying || seekSinceStop;
        WriteSeek(frames);
    }

    private void WriteSeek(double frames)
    {
        Volatile.Write(ref seekTarget, frames);
        seekGeneration++;
    }

    /// <summary>
    /// Audio thread: takes this block's requests, renders the voice and adds it to <paramref name="bus"/>.
    /// </summary>
    internal void Mix(in MixContext ctx, Span<float> bus)
    {
        var frames = ctx.Frames;
        TakeRequests();
        var t = tap;
        if (paused)
        {
            t?.WriteSilence(frames);
            return;
        }

        var c = clip;
        var p = provider;
        if (ReferenceEquals(p, failedProvider))
        {
            p = null;
        }
        var clipPlays = c is not null && c.Samples > 0;
        var mainPlays = mainActive && (clipPlays || p is not null);
        if (mainActive && !mainPlays)
        {
            FinishMain();
        }
        if (!mainPlays && oneShotCount == 0)
        {
            gainsValid = false;
            t?.WriteSilence(frames);
            return;
        }

        ComputeGains(in ctx, out var gainLeft, out var gainRight);
        if (!gainsValid)
        {
            lastGainLeft = gainLeft;
            lastGainRight = gainRight;
            gainsValid = true;
        }

        var generator = mainPlays && !clipPlays;
        // Without a callback or a recording the voice renders straight into its bus: one pass over the block.
        var direct = p is null && t is null;
        var block = scratch.AsSpan(0, frames * AudioEngine.Channels);
        var target = direct ? bus : block;
        if (!direct)
        {
            block.Clear();
        }
        var gains = generator
            ? new GainRamp(1f, 0f, 1f, 0f)
            : new GainRamp(lastGainLeft, (gainLeft - lastGainLeft) / frames, lastGainRight, (gainRight - lastGainRight) / frames);
        var blend = spatialBlend;
        var rate = ctx.SampleRate;
        var speed = (double)pitch;
        if (mainPlays && clipPlays)
        {
            var ended = Render(c!, ref position, speed * c!.Frequency / rate, loop, 1f, blend, target, gains);
            if (ended)
            {
                FinishMain();
            }
        }
        RenderOneShots(speed, rate, blend, target, gains);

        if (!direct)
        {
            if (p is not null)
            {
                try
                {
                    p.Read(block, AudioEngine.Channels, rate);
                }
                catch (Exception ex)
                {
                    // The audio thread must keep running: this callback is cut off and the voice goes on without it.
                    failedProvider = p;
                    block.Clear();
                    Log.Exception(ex, "[Audio] a sample callback failed and was switched off:");
                }
            }
            if (generator)
            {
                ApplyGains(block, gainLeft, gainRight);
            }
            t?.Write(block);
            for (var i = 0; i < block.Length; i++)
            {
                bus[i] += block[i];
            }
        }
        lastGainLeft = gainLeft;
        lastGainRight = gainRight;
        Volatile.Write(ref publishedPosition, (long)position);
    }

    /// <summary>Audio thread: the bus this voice adds to this block.</summary>
    internal AudioMixerGroup? ReadOutputGroup() => outputGroup;

    private void TakeRequests()
    {
        var epoch = stopEpoch;
        if (epoch != publishedStopEpoch)
        {
            for (var i = 0; i < oneShotCount; i++)
            {
                oneShots[i] = default;
            }
            oneShotCount = 0;
            activeOneShots = 0;
            publishedStopEpoch = epoch;
        }

        var restart = restartGeneration;
        if (restart != seenRestartGeneration)
        {
            seenRestartGeneration = restart;
            mainActive = wantPlaying;
            position = 0;
            gainsValid = false;
        }
        if (!wantPlaying)
        {
            mainActive = false;
        }

        var seek = seekGeneration;
        if (seek != seenSeekGeneration)
        {
            seenSeekGeneration = seek;
            var c = clip;
            var target = Volatile.Read(ref seekTarget);
            position = c is null || c.Samples == 0 ? 0 : Math.Clamp(target, 0, c.Samples - 1);
            Volatile.Write(ref publishedPosition, (long)position);
            appliedSeekGeneration = seek;
        }

        var written = requestsWritten;
        var read = requestsRead;
        while (read != written)
        {
            var request = requests[read & (OneShotQueueLength - 1)];
            requests[read & (OneShotQueueLength - 1)] = default;
            if (request.Epoch == epoch && request.Clip is not null)
            {
                StartOneShot(request);
            }
            read++;
            // The count goes up before the read index, so the main thread never sees the shot in neither place.
            activeOneShots = oneShotCount;
            requestsRead = read;
        }
    }

    private void StartOneShot(in OneShotRequest request)
    {
        var slot = oneShotCount;
        if (slot == MaxOneShots)
        {
            // Full: the shot nearest its end makes room.
            slot = 0;
            var best = -1.0;
            for (var i = 0; i < MaxOneShots; i++)
            {
                var progress = oneShots[i].Position / oneShots[i].Clip!.Samples;
                if (progress > best)
                {
                    best = progress;
                    slot = i;
                }
            }
        }
        else
        {
            oneShotCount++;
        }
        oneShots[slot] = new OneShot { Clip = request.Clip, Scale = request.Scale, Position = 0 };
    }

    private void RenderOneShots(double speed, int rate, float blend, Span<float> block, in GainRamp gains)
    {
        var i = 0;
        while (i < oneShotCount)
        {
            ref var shot = ref oneShots[i];
            var shotClip = shot.Clip!;
            var ended = Render(shotClip, ref shot.Position, speed * shotClip.Frequency / rate, false, shot.Scale, blend, block, gains);
            if (ended)
            {
                oneShotCount--;
                oneShots[i] = oneShots[oneShotCount];
                oneShots[oneShotCount] = default;
                continue;
            }
            i++;
        }
        activeOneShots = oneShotCount;
    }

    private void FinishMain()
    {
        mainActive = false;
        position = 0;
        Volatile.Write(ref publishedPosition, 0L);
        endedGeneration = seenRestartGeneration;
    }

    /// <summary>
    /// Adds the clip from <paramref name="pos"/> at <paramref name="step"/> clip frames per output frame, linearly
    /// interpolated, times <paramref name="scale"/> and the per-frame gains. Returns true when a clip that does not loop
    /// has ended.
    /// </summary>
    private static bool Render(AudioClip c, ref double pos, double step, bool looping, float scale, float blend, Span<float> block, in GainRamp gains)
    {
        var data = c.Data;
        var length = c.Samples;
        var last = length - 1;
        var frames = block.Length / 2;
        var stereo = c.Channels == 2;
        var keep = 1f - blend;
        var half = 0.5f * blend;
        float gl = gains.Left, gls = gains.LeftStep, gr = gains.Right, grs = gains.RightStep;
        var p = pos < 0 ? 0 : pos;
        var f = 0;
        while (f < frames)
        {
            if (p >= length)
            {
                if (!looping)
                {
                    pos = p;
                    return true;
                }
                p %= length;
            }
            var i0 = (int)p;
            if (i0 >= last)
            {
                // The last frame interpolates towards the loop's start (or holds, at the end of a clip).
                var j0 = looping ? 0 : last;
                var frac0 = (float)(p - i0);
                float l, r;
                if (stereo)
                {
                    l = data[2 * i0] + (data[2 * j0] - data[2 * i0]) * frac0;
                    r = data[2 * i0 + 1] + (data[2 * j0 + 1] - data[2 * i0 + 1]) * frac0;
                }
                else
                {
                    l = r = data[i0] + (data[j0] - data[i0]) * frac0;
                }
                Accumulate(block, f, l, r, keep, half, scale, gl, gls, gr, grs);
                f++;
                p += step;
                continue;
            }
            // Frames left before the read passes the last sample: no end or wrap test inside the loop.
            var run = frames - f;
            if (step > 0)
            {
                run = (int)Math.Min(run, Math.Max(1.0, Math.Ceiling((last - p) / step)));
            }
            var end = f + run;
            if (stereo)
            {
                for (; f < end; f++)
                {
                    var i = (int)p;
                    var j = i < last ? i + 1 : last;
                    var frac = (float)(p - i);
                    var l0 = data[2 * i];
                    var r0 = data[2 * i + 1];
                    Accumulate(block, f, l0 + (data[2 * j] - l0) * frac, r0 + (data[2 * j + 1] - r0) * frac, keep, half, scale, gl, gls, gr, grs);
                    p += step;
                }
            }
            else
            {
                for (; f < end; f++)
                {
                    var i = (int)p;
                    var j = i < last ? i + 1 : last;
                    var a = data[i];
                    var s = (a + (data[j] - a) * (float)(p - i)) * scale;
                    var n = f + 1;
                    block[2 * f] += s * (gl + gls * n);
                    block[2 * f + 1] += s * (gr + grs * n);
                    p += step;
                }
            }
        }
        pos = p;
        return !looping && p >= length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Accumulate(Span<float> block, int f, float l, float r, float keep, float half, float scale, float gl, float gls, float gr, float grs)
    {
        // The 3D part of a stereo clip is heard from one point: it takes the mono sum.
        var mid = (l + r) * half;
        var n = f + 1;
        block[2 * f] += (l * keep + mid) * scale * (gl + gls * n);
        block[2 * f + 1] += (r * keep + mid) * scale * (gr + grs * n);
    }

    private void ApplyGains(Span<float> block, float gainLeft, float gainRight)
    {
        var frames = block.Length / 2;
        var fromLeft = lastGainLeft;
        var fromRight = lastGainRight;
        if (fromLeft == gainLeft && fromRight == gainRight)
        {
            for (var f = 0; f < frames; f++)
            {
                block[2 * f] *= gainLeft;
                block[2 * f + 1] *= gainRight;
            }
            return;
        }
        // Ramp across the block: a level that jumps between blocks clicks.
        var stepLeft = (gainLeft - fromLeft) / frames;
        var stepRight = (gainRight - fromRight) / frames;
        for (var f = 0; f < frames; f++)
        {
            block[2 * f] *= fromLeft + stepLeft * (f + 1);
            block[2 * f + 1] *= fromRight + stepRight * (f + 1);
        }
    }

    private void ComputeGains(in MixContext ctx, out float left, out float right)
    {
        if (mute)
        {
            left = right = 0f;
            return;
        }
        var level = volume;
        var blend = spatialBlend;
        var pan = panStereo;
        var flatLeft = pan > 0f ? 1f - pan : 1f;
        var flatRight = pan < 0f ? 1f + pan : 1f;
        if (blend <= 0f)
        {
            left = level * flatLeft;
            right = level * flatRight;
            return;
        }

        var offset = new Vector3(posX, posY, posZ) - ctx.ListenerPosition;
        var distance = offset.Length();
        var attenuation = Attenuation(distance);
        var pan3 = 0f;
        if (distance > DistanceEpsilon)
        {
            var local = Vector3.Transform(offset, ctx.ListenerInverseRotation);
            pan3 = Math.Clamp(local.X / distance, -1f, 1f) * (1f - spread / 180f);
        }
        var spaceLeft = attenuation * (pan3 > 0f ? 1f - pan3 : 1f);
        var spaceRight = attenuation * (pan3 < 0f ? 1f + pan3 : 1f);
        left = level * (flatLeft + (spaceLeft - flatLeft) * blend);
        right = level * (flatRight + (spaceRight - flatRight) * blend);
    }

    /// <summary>The 3D level at a distance for this voice's roll-off. Audio thread (pure apart from reading settings).</summary>
    internal float Attenuation(float distance)
    {
        var min = minDistance;
        var max = Math.Max(maxDistance, min);
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min)
                {
                    return 1f;
                }
                if (distance >= max)
                {
                    return 0f;
                }
                return 1f - (distance - min) / (max - min);
            case AudioRolloffMode.Custom:
                var curve = customCurve;
                if (max <= 0f)
                {
                    return distance <= 0f ? 1f : 0f;
                }
                if (curve is null)
                {
                    return AudioMath.Clamp01(1f - distance / max);
                }
                return curve.Evaluate(Math.Min(distance / max, 1f));
            default:
                // Inverse distance, clamped at both ends.
                if (min <= 0f)
                {
                    return distance <= 0f ? 1f : 0f;
                }
                return min / Math.Clamp(distance, min, max);
        }
    }

    private readonly record struct GainRamp(float Left, float LeftStep, float Right, float RightStep);

    private readonly record struct OneShotRequest(AudioClip? Clip, float Scale, int Epoch);

    private struct OneShot
    {
        public AudioClip? Clip;
        public float Scale;
        public double Position;
    }
}
