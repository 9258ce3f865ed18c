using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Data;

namespace Game.Tests.Core.Audio;

/// <summary>An audio manager on a headless host with a record "door" of four clips, recording what it plays.</summary>
internal sealed class AudioKit : IDisposable
{
    private readonly TestHost? test;
    private readonly Action<double> step;

    public AudioKit()
    {
        test = new TestHost();
        step = s => test.Step(s);
        Build();
    }

    /// <summary>On the host of a world client, which the client disposes.</summary>
    public AudioKit(Game.Tests.Net.World.WorldKit hostOf)
        : this(s => hostOf.Step(s))
    {
    }

    /// <summary>On the current host, which its owner steps (with <paramref name="step"/>) and disposes.</summary>
    public AudioKit(Action<double> step)
    {
        this.step = step;
        Build();
    }

    private void Build()
    {
        Clips = Enumerable.Range(0, 4).Select(i => SynthClips.Tone(300 + (100 * i), 0.05f, name: $"door{i}")).ToArray();
        Door = new SfxData { name = "door", clips = Clips, Random = new Random(7) };
        Assets.Register(AudioManager.SfxFolder + "door", Door);
        var obj = new GameObject("AudioManager");
        Source = obj.AddComponent<AudioSource>();
        Manager = obj.AddComponent<AudioManager>();
        Manager.audioEffectSource = Source;
        Manager.Played += (source, clip, volume) => Plays.Add((source, clip, volume));
        step(0.02);
    }

    public TestHost Test => test ?? throw new InvalidOperationException("the audio kit runs on a world client's host");

    public AudioClip[] Clips { get; private set; } = [];

    public SfxData Door { get; private set; } = null!;

    public AudioSource Source { get; private set; } = null!;

    public AudioManager Manager { get; private set; } = null!;

    public List<(AudioSource Source, AudioClip Clip, float Volume)> Plays { get; } = new();

    public void Dispose() => test?.Dispose();
}
