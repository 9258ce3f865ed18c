using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// The sound device output: one raylib audio stream (32-bit float stereo) whose callback, on raylib's audio thread,
/// pulls blocks from the <see cref="AudioEngine"/>. raylib has one audio device per process, so only one output can be
/// open at a time. Open it with <see cref="Open"/>, which falls back to the <see cref="NullAudioOutput"/> when no
/// device is ready (normal on servers and CI).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The stream callback has no user pointer: it finds its output here.
    private static RaylibAudioOutput? active;

    private readonly AudioStream stream;
    private AudioEngine? engine;
    private float[] block = Array.Empty<float>();
    private int blockRead;
    private int blockFilled;
    private bool failed;
    private bool disposed;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        this.stream = stream;
        SampleRate = sampleRate;
    }

    /// <inheritdoc/>
    public bool IsDevice => true;

    /// <inheritdoc/>
    public int SampleRate { get; }

    /// <summary>
    /// Opens the sound device and a stream at <paramref name="sampleRate"/>; when no device is ready, or another output
    /// holds it, returns a <see cref="NullAudioOutput"/> instead. Main thread.
    /// </summary>
    public static IAudioOutput Open(int sampleRate = 48_000, int blockFrames = AudioEngine.DefaultBlockFrames)
    {
        if (Volatile.Read(ref active) is not null)
        {
            Log.Warning("[Audio] the sound device is already in use: this engine mixes to the null output");
            return new NullAudioOutput(sampleRate);
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            if (!SoundDeviceProbe.Present())
            {
                Log.Info("[Audio] no sound device on this machine: mixing to the null output");
                return new NullAudioOutput(sampleRate);
            }
            Raylib_cs.Raylib.InitAudioDevice();
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info("[Audio] no sound device: mixing to the null output");
            return new NullAudioOutput(sampleRate);
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, AudioEngine.Channels);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("[Audio] the sound device refused a float stereo stream: mixing to the null output");
            Raylib_cs.Raylib.CloseAudioDevice();
            return new NullAudioOutput(sampleRate);
        }
        Log.Info($"[Audio] sound device open: {sampleRate} Hz float stereo, {blockFrames}-frame blocks");
        return new RaylibAudioOutput(stream, sampleRate);
    }

    /// <summary>Attaches an engine to <paramref name="host"/> on the sound device (or the null output without one). Main thread.</summary>
    public static AudioEngine Attach(EngineHost host) => AudioEngine.Attach(host, Open());

    /// <inheritdoc/>
    public void Start(AudioEngine engine)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        this.engine = engine;
        block = new float[engine.BlockFrames * AudioEngine.Channels];
        blockRead = blockFilled = 0;
        Volatile.Write(ref active, this);
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(stream);
    }

    /// <inheritdoc/>
    public void Pump(double elapsedSeconds)
    {
        // The device pulls blocks itself, on its audio thread.
    }

    /// <summary>Stops the stream and closes the device. Main thread.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Interlocked.CompareExchange(ref active, null, this);
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        engine = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioEngine.Channels);
        // An exception must not unwind into native code: that ends the process.
        try
        {
            var self = Volatile.Read(ref active);
            if (self is null || self.failed)
            {
                output.Clear();
                return;
            }
            self.Serve(output);
        }
        catch (Exception e)
        {
            output.Clear();
            if (Volatile.Read(ref active) is { } self)
            {
                self.failed = true;
            }
            Log.Exception(e, "[Audio] mixing failed; the device plays silence from now on:");
        }
    }

    // Audio thread: the device asks for any number of frames; the mixer works in whole blocks.
    private void Serve(Span<float> output)
    {
        var mixer = engine;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        while (!output.IsEmpty)
        {
            if (blockRead == blockFilled)
            {
                mixer.MixBlock(block);
                blockRead = 0;
                blockFilled = block.Length;
            }
            var count = Math.Min(output.Length, blockFilled - blockRead);
            var from = block.AsSpan(blockRead, count);
            for (var i = 0; i < count; i++)
            {
                var s = from[i];
                // The device gets no more than full scale, and never a NaN.
                output[i] = s > 1f ? 1f : (s < -1f ? -1f : (float.IsNaN(s) ? 0f : s));
            }
            blockRead += count;
            output = output[count..];
        }
    }
}
