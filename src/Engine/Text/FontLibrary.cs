/*
 * Locates font files on disk and builds the engine's default TextFont from them. LoadDefault
 * drives the work: it gets paths from FindFontFolder and FindDejaVu, opens them through TryLoad,
 * then chooses the main face by what loaded. A missing file travels through these steps as null,
 * not as an exception. Nothing is cached, so each call searches and loads again.
 */
using Engine.Diagnostics;

namespace Engine.Text;

/// <summary>
/// Finds the game's font files: Vazirmatn where the set-up puts it (a <c>.deps/fonts</c> folder
/// above the program, or <c>fonts</c> beside it) and DejaVu Sans where Debian installs it. Any thread.
/// </summary>
public static class FontLibrary
{
    public const string RegularFile = "Vazirmatn-Regular.ttf";
    public const string BoldFile = "Vazirmatn-Bold.ttf";

    /// <summary>
    /// Searched in this order; the first folder holding the requested file wins.
    /// </summary>
    private static readonly string[] DejaVuFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
    ];

    /// <summary>The folder that holds the Vazirmatn files, or null.</summary>
    public static string? FindFontFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        // Only the regular file is tested, so a folder without the bold one is still accepted and
        // LoadDefault gets null for bold.
        if (File.Exists(Path.Combine(beside, RegularFile)))
        {
            return beside;
        }
        // Climbs from the program's own folder until Parent is null at the root, so the nearest
        // match wins: from /game/bin/Debug, /game/.deps/fonts is found on the third pass.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".deps", "fonts");
            if (File.Exists(Path.Combine(candidate, RegularFile)))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The path of a DejaVu Sans file (for instance "DejaVuSans.ttf"), or null.</summary>
    public static string? FindDejaVu(string file)
    {
        foreach (var folder in DejaVuFolders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    internal static TextFont? LoadDefault()
    {
        var folder = FindFontFolder();
        var regular = folder is null ? null : TryLoad(Path.Combine(folder, RegularFile));
        var bold = folder is null ? null : TryLoad(Path.Combine(folder, BoldFile));
        var dejaVu = FindDejaVu("DejaVuSans.ttf") is { } d ? TryLoad(d) : null;
        var dejaVuBold = FindDejaVu("DejaVuSans-Bold.ttf") is { } db ? TryLoad(db) : null;
        // Tests the loaded face, not the folder: a regular file that exists but cannot be read
        // also falls through to DejaVu Sans, even if bold loaded.
        if (regular is not null)
        {
            if (dejaVu is null)
            {
                Log.Warning("[Text] DejaVu Sans was not found: characters Vazirmatn lacks are drawn as boxes");
            }
            return new TextFont(regular, bold, dejaVu is null ? [] : [dejaVu]);
        }
        if (dejaVu is not null)
        {
            Log.Warning("[Text] the Vazirmatn font was not found (run scripts/setup.sh); DejaVu Sans is used");
            return new TextFont(dejaVu, dejaVuBold);
        }
        Log.Error("[Text] no font was found: neither Vazirmatn (.deps/fonts) nor DejaVu Sans (fonts-dejavu-core); texts are not drawn");
        return null;
    }

    private static FontFace? TryLoad(string path)
    {
        // An absent file, such as an optional bold, gives null silently; only one that exists but
        // fails to load is logged.
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return FontFace.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"[Text] could not read the font {path}: {e.Message}");
            return null;
        }
    }
}
