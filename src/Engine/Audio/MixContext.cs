using System.Numerics;

namespace Engine.Audio;

/// <summary>What every voice needs to know about the block being mixed. Audio thread.</summary>
internal readonly struct MixContext
{
    public MixContext(int frames, int sampleRate, Vector3 listenerPosition, Quaternion listenerInverseRotation)
    {
        Frames = frames;
        SampleRate = sampleRate;
        ListenerPosition = listenerPosition;
        ListenerInverseRotation = listenerInverseRotation;
    }

    public int Frames { get; }

    public int SampleRate { get; }

    public Vector3 ListenerPosition { get; }

    public Quaternion ListenerInverseRotation { get; }
}
