using Engine;
using Engine.Audio;
using Engine.Core;

namespace Game.Content.TestScene;

/// <summary>A short click each time the walker has covered one stride, heard wherever a sound device exists.</summary>
public sealed class StepSounds : Behaviour
{
    private static readonly AudioClip Click = SynthClips.Click();
    private TestWalker? walker;
    private float lastStepAt;

    /// <summary>Metres between two clicks.</summary>
    public float Stride { get; set; } = 0.8f;

    public float Volume { get; set; } = 0.5f;

    /// <summary>Clicks played so far.</summary>
    public int Steps { get; private set; }

    protected override void Awake() => walker = GetComponent<TestWalker>();

    protected override void LateUpdate()
    {
        if (walker is null || !EngineObject.IsAlive(walker) || EngineHost.Current is not { } host)
        {
            return;
        }
        if (walker.DistanceWalked - lastStepAt < Stride)
        {
            return;
        }
        // Strides are counted from where the last one ended, so the clicks keep the walk's own rhythm.
        lastStepAt = Math.Max(lastStepAt + Stride, walker.DistanceWalked - Stride);
        Steps++;
        AudioEngine.ForHost(host).PlayOneShot(Click, Volume);
    }
}
