using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Character;

namespace Game.Items.Tools;

/// <summary>
/// One kind of tool in the content, kept under "Tools/" by its name: the icon the screens show, the template of the
/// held item and the on-screen layout shown while it is in hand. Main thread.
/// </summary>
public sealed class ToolData
{
    /// <summary>The content folder of the tools.</summary>
    public const string Folder = "Tools/";

    public const string DefaultLayout = "Tool";

    // Refused names are reported once each; the set is bounded so a peer cannot grow it without end.
    private const int MaxReported = 64;
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public string name { get; set; } = string.Empty;

    public Sprite? icon { get; set; }

    /// <summary>The template carrying the tool's <see cref="ToolItem"/>.</summary>
    public GameObject? itemTemplate { get; set; }

    public string layout { get; set; } = DefaultLayout;

    /// <summary>
    /// The tool of that name, or null for an empty or unknown one. The name comes from a peer, so only a plain
    /// content name is looked up: a path ("../x", a rooted or over-long name) resolves to nothing.
    /// </summary>
    public static ToolData? LoadToolData(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!RootCharacter.IsSafeItemName(name))
        {
            Report(name);
            return null;
        }

        return Assets.Load<ToolData>(Folder + name);
    }

    private static void Report(string name)
    {
        var shown = name.Length > 64 ? name[..64] + "…" : name;
        lock (Reported)
        {
            if (Reported.Count >= MaxReported || !Reported.Add(shown))
            {
                return;
            }
        }

        Log.Warning($"[Character] The tool name \"{shown}\" is not a content name; no tool is taken out.");
    }
}
