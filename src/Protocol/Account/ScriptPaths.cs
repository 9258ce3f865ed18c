namespace Protocol.Account;

/// <summary>Server script paths ("folder/Name") and the script-file extension every sent path carries.</summary>
public static class ScriptPaths
{
    /// <summary>The server's script-file extension.</summary>
    public const string Extension = ".script";

    public const string ReportManager = "main/ReportManager";
    public const string ServerSwitcherManager = "main/ServerSwitcherManager";
    public const string WorldCache = "sessions/WorldCache";
    public const string PhoneNumber = "main/PhoneNumberV2";
    public const string PublicChatHandler = "chat/PublicChatHandler";
    public const string ClanManager = "clan/ClanManager";
    public const string LeaderboardManager = "leaderboard/LeaderboardManager";
    public const string ShopManager = "main/ShopManager";
    public const string ProfileManager = "main/ProfileManager";
    public const string EconomyManager = "main/EconomyManager";

    /// <summary>The path as sent: with the extension, added once.</summary>
    public static string WithExtension(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.EndsWith(Extension, StringComparison.Ordinal) ? path : path + Extension;
    }

    /// <summary>The path without the extension (unchanged when it has none).</summary>
    public static string WithoutExtension(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.EndsWith(Extension, StringComparison.Ordinal) ? path[..^Extension.Length] : path;
    }

    /// <summary>The script's name: the last segment without the extension ("main/ReportManager.script" → "ReportManager").</summary>
    public static string NameOf(string path)
    {
        var bare = WithoutExtension(path);
        var slash = bare.LastIndexOf('/');
        return slash < 0 ? bare : bare[(slash + 1)..];
    }
}
