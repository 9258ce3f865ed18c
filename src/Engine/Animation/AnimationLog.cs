using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>
/// Reports bad animation content once: a broken clip shared by two hundred characters is one line, not two
/// hundred a frame. Any thread.
/// </summary>
internal static class AnimationLog
{
    public const string Tag = "[Animation] ";

    /// <summary>Past this many distinct reports the rest are dropped, so a stream of bad names cannot grow the set forever.</summary>
    private const int MaxRemembered = 4096;

    private static readonly ConcurrentDictionary<string, byte> reported = new(StringComparer.Ordinal);

    public static void ErrorOnce(string message)
    {
        if (reported.Count >= MaxRemembered || !reported.TryAdd(message, 0))
        {
            return;
        }
        Log.Error(Tag + message);
    }
}
