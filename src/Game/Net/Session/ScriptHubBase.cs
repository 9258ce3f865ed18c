using Protocol.Account;

namespace Game.Net.Session;

/// <summary>
/// A named handle of one server script: its path (with the script-file extension), its name and the hub's kind.
/// Holds no connection and no state; made anew each time it is obtained.
/// </summary>
/// <remarks>Main thread.</remarks>
public abstract class ScriptHubBase
{
    /// <summary>The script's path as sent, with the script-file extension.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>The last segment of the path without its extension ("ReportManager").</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The name of the hub's class.</summary>
    public string Kind { get; set; } = string.Empty;

    /// <summary>Makes the hub for <paramref name="path"/> ("main/ReportManager") and hands it to the continuation at once.</summary>
    public static T GetHub<T>(string path, Action<T>? continuation = null)
        where T : ScriptHubBase, new()
    {
        ArgumentNullException.ThrowIfNull(path);
        var hub = new T
        {
            Path = ScriptPaths.WithExtension(path),
            Name = ScriptPaths.NameOf(path),
            Kind = typeof(T).Name,
        };
        continuation?.Invoke(hub);
        return hub;
    }

    /// <summary>The same hub as a task that is already complete (or failed with what went wrong making it).</summary>
    public static Task<T> GetHubAsync<T>(string path)
        where T : ScriptHubBase, new()
    {
        try
        {
            return Task.FromResult(GetHub<T>(path));
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    public override string ToString() => Kind + "(" + Path + ")";
}
