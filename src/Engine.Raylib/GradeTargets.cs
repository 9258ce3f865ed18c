using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The off-screen pictures graded cameras draw into before their grade lays them over their place: one per size and
/// slot (a screenshot at another size draws several before it lays any), made again when a viewport changes size (a
/// resized window), and freed once unused for a while. Main thread, window open.
/// </summary>
internal sealed class GradeTargets : IDisposable
{
    /// <summary>Frames a picture may go unused before it is freed.</summary>
    public const int KeepFrames = 120;

    private readonly Dictionary<(int Width, int Height, int Slot), Entry> pictures = new();
    private readonly List<(int, int, int)> stale = new();
    private int frame;

    /// <summary>Pictures held right now.</summary>
    public int Count => pictures.Count;

    /// <summary>A picture of that size for <paramref name="slot"/>, with depth; null when it could not be made.</summary>
    public RenderTexture2D? Get(int width, int height, int slot)
    {
        var key = (width, height, slot);
        if (pictures.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            return entry.Target;
        }
        var made = LoadRenderTexture(width, height);
        if (made.Id == 0)
        {
            Engine.Diagnostics.Log.Error($"[Render] could not make a {width}x{height} picture to grade; the view is shown ungraded");
            return null;
        }
        SetTextureFilter(made.Texture, TextureFilter.Point);
        pictures[key] = new Entry(made) { LastUsed = frame };
        return made;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var pair in pictures)
        {
            if (frame - pair.Value.LastUsed > KeepFrames)
            {
                stale.Add(pair.Key);
            }
        }
        foreach (var key in stale)
        {
            UnloadRenderTexture(pictures[key].Target);
            pictures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in pictures.Values)
        {
            UnloadRenderTexture(entry.Target);
        }
        pictures.Clear();
    }

    private sealed class Entry(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; } = target;

        public int LastUsed;
    }
}
