using System.Globalization;
using System.Numerics;

namespace CrowdHarness;

/// <summary>
/// The command line: how many bots, how often each sends, for how long, how far apart they stand, and which server
/// they go to (one the harness starts, or one already running).
/// </summary>
public sealed record HarnessOptions
{
    public const string Usage =
        "usage: CrowdHarness [--bots N] [--rate HZ] [--seconds S] [--spread M] [--view M] [--walk M] [--warmup S]\n" +
        "                    [--origin X,Z|X,Y,Z] [--first K --of N] [--server URL [--server-pid PID] | --server-cores LIST]\n" +
        "                    [--client wire|game] [--actions on|off] [--beats apart|together]\n" +
        "  --bots N          bot clients (default 100, 1 to 2000)\n" +
        "  --rate HZ         states each bot sends a second (default 10, 0.5 to 60)\n" +
        "  --seconds S       how long the bots walk after the warm-up; the harness then stops (default 10, 1 to 3600)\n" +
        "  --warmup S        whole seconds of walking first, printed but not in the totals (default 3)\n" +
        "  --spread M        metres between neighbouring bots on a square; 0 puts them all in one spot (default 20)\n" +
        "  --view M          each bot's view radius (default 150)\n" +
        "  --walk M          radius of the circle each bot walks round its place (default 3; 0 stands still)\n" +
        "  --origin X,Z      the square's first corner in the world, metres (default 0,0); X,Y,Z also sets the height\n" +
        "  --first K         the first bot's place on the square, so several harnesses can share one (default 0)\n" +
        "  --of N            how many bots the shared square holds in all (default: K + N)\n" +
        "  --server URL      a standalone server already running (its address as it printed it); the API key\n" +
        "                    comes from LOCALSERVER_API_KEY, as the server's does. Without it the harness starts one.\n" +
        "  --server-pid PID  that server's process, for its CPU and memory\n" +
        "  --server-cores L  run the server the harness starts on these cores only (taskset list, e.g. 0-3)\n" +
        "  --client KIND     wire: each bot speaks the world protocol itself, sending at --rate (default);\n" +
        "                    game: each bot is a game client (the game's own session and world code, no window),\n" +
        "                    stepped at --rate frames a second, whose network code decides what it sends when\n" +
        "  --actions on|off  on: each bot also gets into a car of its own, drives, gets out and throws, every 20 s\n" +
        "                    (default); off: it only walks\n" +
        "  --beats KIND      apart: the wire bots' first states are spread over one period, as players' frames keep\n" +
        "                    no common beat (default); together: every bot sends in the same instant";

    public int Bots { get; init; } = 100;

    public double Rate { get; init; } = 10;

    public double Seconds { get; init; } = 10;

    /// <summary>Whole seconds of walking before the figures count.</summary>
    public int Warmup { get; init; } = 3;

    public float Spread { get; init; } = 20;

    public float ViewRadius { get; init; } = 150;

    public float Walk { get; init; } = 3;

    public Vector3 Origin { get; init; }

    public int First { get; init; }

    /// <summary>How many bots the whole square holds (every harness sharing it); null: this harness's alone, after <see cref="First"/>.</summary>
    public int? Of { get; init; }

    public Uri? Server { get; init; }

    public int? ServerPid { get; init; }

    public string? ServerCores { get; init; }

    /// <summary>Bots that are game clients (the game's session and world code, one engine host each) instead of wire-level ones.</summary>
    public bool GameClients { get; init; }

    /// <summary>Whether each bot also drives its car and throws (<see cref="BotScript"/>), not only walks.</summary>
    public bool Actions { get; init; } = true;

    /// <summary>Whether the wire bots send on beats of their own (spread over one period) rather than all at once.</summary>
    public bool BeatsApart { get; init; } = true;

    /// <summary>Bot <paramref name="index"/>'s place: the square is filled row by row, as many a row as the square root of the crowd.</summary>
    public Vector3 Home(int index)
    {
        var side = (int)Math.Ceiling(Math.Sqrt(Math.Max(Of ?? 0, First + Bots)));
        var k = First + index;
        return Origin + new Vector3(k % side * Spread, 0, k / side * Spread);
    }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static HarnessOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HarnessOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (i + 1 >= args.Count)
            {
                error = $"{args[i]} needs a value";
                return null;
            }

            var text = args[i + 1];
            var next = Apply(o, args[i], text);
            if (next is null)
            {
                error = $"{args[i]} {text}: unknown option or out of range";
                return null;
            }

            o = next;
            i++;
        }

        if (o.Server is not null && o.ServerCores is not null)
        {
            error = "--server-cores is for a server the harness starts; pin a running server with taskset yourself";
            return null;
        }

        if (o.Of is { } of && of < o.First + o.Bots)
        {
            error = $"--of {of} is fewer than --first {o.First} and --bots {o.Bots} together";
            return null;
        }

        if (o.ServerPid is not null && o.Server is null)
        {
            error = "--server-pid needs --server";
            return null;
        }

        return o;
    }

    private static HarnessOptions? Apply(HarnessOptions o, string name, string text)
    {
        var isNumber = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v);
        var whole = isNumber && v == Math.Floor(v);
        return name switch
        {
            "--bots" when whole && v is >= 1 and <= 2000 => o with { Bots = (int)v },
            "--rate" when isNumber && v is >= 0.5 and <= 60 => o with { Rate = v },
            "--seconds" when isNumber && v is >= 1 and <= 3600 => o with { Seconds = v },
            "--spread" when isNumber && v is >= 0 and <= 1000 => o with { Spread = (float)v },
            "--view" when isNumber && v is > 0 and <= 100000 => o with { ViewRadius = (float)v },
            "--walk" when isNumber && v is >= 0 and <= 100 => o with { Walk = (float)v },
            "--warmup" when whole && v is >= 0 and <= 60 => o with { Warmup = (int)v },
            "--first" when whole && v is >= 0 and <= 100000 => o with { First = (int)v },
            "--of" when whole && v is >= 1 and <= 100000 => o with { Of = (int)v },
            "--server-pid" when whole && v is >= 1 and <= int.MaxValue => o with { ServerPid = (int)v },
            "--origin" when ParsePoint(text) is { } p => o with { Origin = p },
            "--server" when ParseServer(text) is { } uri => o with { Server = uri },
            "--server-cores" when IsCoreList(text) => o with { ServerCores = text },
            "--client" when text is "wire" or "game" => o with { GameClients = text == "game" },
            "--actions" when text is "on" or "off" => o with { Actions = text == "on" },
            "--beats" when text is "apart" or "together" => o with { BeatsApart = text == "apart" },
            _ => null,
        };
    }

    // "X,Z" on the ground, or "X,Y,Z" with the height the bots stand at.
    private static Vector3? ParsePoint(string text)
    {
        var parts = text.Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]) || Math.Abs(values[i]) > 1e6f)
            {
                return null;
            }
        }

        return values.Length switch
        {
            2 => new Vector3(values[0], 0, values[1]),
            3 => new Vector3(values[0], values[1], values[2]),
            _ => null,
        };
    }

    // The server prints an http address; the bots talk to it over web sockets on the same authority.
    private static Uri? ParseServer(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "ws" && !string.IsNullOrEmpty(uri.Host) && uri.Port > 0
            ? uri
            : null;

    // Digits, commas and dashes only: the list goes to taskset as one argument, never through a shell.
    private static bool IsCoreList(string text) =>
        text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiDigit(c) || c is ',' or '-') && char.IsAsciiDigit(text[0]) && char.IsAsciiDigit(text[^1]);
}
