using Engine.Core;

namespace Game.Content.City;

/// <summary>
/// Which other people are among the few nearest the camera: each tells its distance every frame, and is told the
/// distance the last frame's <see cref="Count"/>th nearest stood at, so that only that many draw their whole body
/// however many gather (one frame late, which a walk does not show). One list a host; no allocation once the
/// crowd has stood at its largest. Main thread.
/// </summary>
public sealed class NearestBodies
{
    /// <summary>How many of the others draw their whole body at most.</summary>
    public const int Count = 8;

    private float[] distances = new float[64];
    private float[] order = new float[64];
    private int told;
    private int frame = int.MinValue;
    private float limit = float.MaxValue;

    public static NearestBodies For(EngineHost host) => host.Services.GetOrAdd(static () => new NearestBodies());

    /// <summary>
    /// Tells this frame's squared distance of one person and whether it is within the last frame's nearest
    /// <see cref="Count"/>.
    /// </summary>
    public bool IsNear(int frameNumber, float distanceSquared)
    {
        if (frameNumber != frame)
        {
            Close(frameNumber);
        }
        if (told == distances.Length)
        {
            Array.Resize(ref distances, told * 2);
            Array.Resize(ref order, told * 2);
        }
        distances[told++] = distanceSquared;
        return distanceSquared <= limit;
    }

    /// <summary>The last frame's told distances set the limit for this one.</summary>
    private void Close(int frameNumber)
    {
        if (told > Count)
        {
            Array.Copy(distances, order, told);
            Array.Sort(order, 0, told);
            limit = order[Count - 1];
        }
        else
        {
            limit = float.MaxValue;
        }
        told = 0;
        frame = frameNumber;
    }
}
