/*
 * Turns the argument list into one checked options object or one error message. Parse walks the
 * arguments, finds the value of each option that takes one, and hands name and value to Apply,
 * which checks, converts and stores it. The first wrong argument ends the parse, while rules that
 * span two options run after the loop. The setters are private, so a caller gets either null with
 * an error or an object whose values have passed the checks.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the game, parsed and checked.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinSize = 64;
    public const int MaxSize = 16384;

    /// <summary>
    /// The window defaults are typed into this text, so a change to DefaultWidth or DefaultHeight
    /// must be made here too.
    /// </summary>
    public const string Usage = """
        usage: Game.Desktop [options]

          --server URL       connect to the game server at URL (http, https, ws or wss);
                             without it a local server starts on 127.0.0.1 on a free port
          --data-dir DIR     keep settings and logs under DIR instead of the per-user folders
          --headless         run without a window (nothing is drawn; for scripted runs)
          --frames N         quit after N frames
          --screenshot PATH  write the last frame drawn to PATH (a .png file; needs the window)
          --width W          window width in pixels (default 1280)
          --height H         window height in pixels (default 720)
          --scene NAME       open the scene NAME instead of the game (see the list below)
          --link URL         open the game through the link URL, as a link from outside would
                             (zelvar://redirect?t=TARGET)
          --phone-links-after SECONDS
                             with the local server (no --server): complete a phone link SECONDS after
                             it starts, as if its SMS came (a try-out on one machine)
          --stats            print the run's figures at exit: frames, frames per second and frame-time
                             percentiles after the first frame, start-up time to the end of the first
                             frame and peak memory
          --version          print the game's version and exit
          --help             show this text

        environment:
          ZYVEL_API_KEY      the game server's API key (wins over the key in zyvel.json)
        """;

    /// <summary>The usage text with the scenes that --scene can open.</summary>
    public static string UsageWithScenes()
    {
        // Names are padded to 17 characters to line up the descriptions; a name that long or
        // longer would run straight into its description. The last line break is trimmed because
        // callers print the text with a line write.
        var text = new System.Text.StringBuilder(Usage);
        text.AppendLine();
        text.AppendLine();
        text.AppendLine("scenes:");
        foreach (var (name, description) in Game.Content.DemoScenes.List())
        {
            text.Append("  ").Append(name.PadRight(17)).AppendLine(description);
        }
        return text.ToString().TrimEnd();
    }

    /// <summary>
    /// Null when the option is absent; otherwise an absolute address with a host.
    /// </summary>
    public Uri? Server { get; private set; }

    /// <summary>
    /// A full path, resolved against the directory that was current during parsing, or null.
    /// </summary>
    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// At least 1 when given; null sets no limit.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>Full path of the picture to write, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public bool Help { get; private set; }

    /// <summary>Print the version (<see cref="Protocol.Hosting.ProgramInfo.VersionLine"/>) and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>Print the run's figures (<see cref="RunStatistics"/>) at exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>The link the game was opened through, or null.</summary>
    public string? Link { get; private set; }

    /// <summary>Seconds after which the local server completes a started phone link on its own, or null (it waits for an SMS).</summary>
    public int? PhoneLinksAfter { get; private set; }

    /// <summary>The scene to open.</summary>
    public string Scene { get; private set; } = Game.Content.DemoScenes.Default;

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="error"/> set when they are wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inlineValue = null;
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (name.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = name[(equals + 1)..];
                name = name[..equals];
            }
            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on after a flag, so "--help --bogus" still ends in an error.
                    options.Help = true;
                    continue;
                case Protocol.Hosting.ProgramInfo.VersionOption:
                    options.Version = true;
                    continue;
                case "--headless":
                    options.Headless = true;
                    continue;
                case "--stats":
                    options.Stats = true;
                    continue;
                // These options leave the switch to fetch a value, where the flags above continue
                // with the next argument. A name added here also needs a case in Apply, or it is
                // refused there.
                case "--server" or "--data-dir" or "--frames" or "--screenshot" or "--width" or "--height" or "--scene" or "--link" or "--phone-links-after":
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
            string value;
            // An empty inline value, as in "--data-dir=", is not null, so it reaches Apply and is
            // judged there. The inline form is also the way to pass a value that itself starts
            // with "--". A single dash does not stop the next argument being taken: "--frames -5"
            // gets the message about whole numbers.
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // "--data-dir --headless" forgot the directory; taking the next option as one would hide that.
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value";
                return null;
            }
            // Null means the value was stored, so error is null again after each good option. A
            // repeated option overwrites the earlier value.
            error = options.Apply(name, value);
            if (error is not null)
            {
                return null;
            }
        }
        // Checked after the loop, so the order of the two options does not matter. The test is for
        // null because 0 seconds is a valid setting.
        if (options.PhoneLinksAfter is not null && options.Server is not null)
        {
            error = "--phone-links-after sets up the local server: it cannot be used with --server";
            return null;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless";
            return null;
        }
        return options;
    }

    /// <summary>
    /// Stores one value and returns null, or returns the message and leaves the property as it was.
    /// </summary>
    private string? Apply(string name, string value)
    {
        switch (name)
        {
            case "--server":
                // The scheme test catches a forgotten prefix: "localhost:5000" parses as an
                // absolute URI whose scheme is "localhost".
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "ws" or "wss") || string.IsNullOrEmpty(uri.Host))
                {
                    return $"--server needs an http, https, ws or wss address, not '{value}'";
                }
                Server = uri;
                return null;
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return "--data-dir needs a directory";
                }
                DataDir = Path.GetFullPath(value);
                return null;
            case "--frames":
                // NumberStyles.None takes digits alone: "+5", " 5" and "1,000" fail, as does a
                // number too large for an int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return $"--frames needs a whole number of at least 1, not '{value}'";
                }
                Frames = frames;
                return null;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return "--screenshot needs a file name";
                }
                var path = Path.GetFullPath(value);
                // Case is ignored, so "shot.PNG" passes.
                if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
                {
                    return $"--screenshot writes PNG files: '{value}' does not end in .png";
                }
                ScreenshotPath = path;
                return null;
            case "--scene":
                if (!Game.Content.DemoScenes.Exists(value))
                {
                    return $"--scene: there is no scene '{value}' (the scenes: {string.Join(", ", Game.Content.DemoScenes.List().Select(s => s.Name))})";
                }
                Scene = value;
                return null;
            case "--link":
                // Any scheme is accepted here; the text is kept exactly as typed.
                if (!Uri.TryCreate(value, UriKind.Absolute, out _))
                {
                    return $"--link needs a whole link such as zelvar://redirect?t=shop, not '{value}'";
                }
                Link = value;
                return null;
            case "--phone-links-after":
                // No lower bound is tested because a minus sign already fails to parse.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > LocalServer.StandaloneServer.MaxPhoneLinkSeconds)
                {
                    return $"--phone-links-after needs a whole number of seconds from 0 to {LocalServer.StandaloneServer.MaxPhoneLinkSeconds}, not '{value}'";
                }
                PhoneLinksAfter = seconds;
                return null;
            case "--width":
                // A null from ParseSize lets ?? run Set, which assigns the width and returns null.
                // For "63" the message comes back instead, and the width is left alone.
                return ParseSize(name, value, out var width) ?? Set(() => Width = width);
            case "--height":
                return ParseSize(name, value, out var height) ?? Set(() => Height = height);
            default:
                return $"unknown option '{name}'";
        }
    }

    /// <summary>
    /// Both bounds are allowed. The size is meant for use only when null is returned: it is 0 after
    /// a failed parse, but holds the refused number when out of range.
    /// </summary>
    private static string? ParseSize(string name, string value, out int size)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < MinSize || size > MaxSize)
        {
            return $"{name} needs a number of pixels from {MinSize} to {MaxSize}, not '{value}'";
        }
        return null;
    }

    /// <summary>
    /// Wraps an assignment as an expression that yields null, to fit the right side of ??.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }
}
