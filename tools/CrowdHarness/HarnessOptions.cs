using System.Globalization;

namespace CrowdHarness;

/// <summary>The command line: how many bots, how often each sends, for how long, how far apart they stand.</summary>
public sealed record HarnessOptions(int Bots, double Rate, double Seconds, float Spread, float ViewRadius)
{
    public const string Usage =
        "usage: CrowdHarness [--bots N] [--rate HZ] [--seconds S] [--spread M] [--view M]\n" +
        "  --bots N      bot clients (default 100, 1 to 2000)\n" +
        "  --rate HZ     states each bot sends a second (default 10, 0.5 to 60)\n" +
        "  --seconds S   how long the bots walk; the harness then stops (default 10, 1 to 120)\n" +
        "  --spread M    metres between neighbouring bots on a square; 0 puts them all in one spot (default 20)\n" +
        "  --view M      each bot's view radius (default 150)";

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static HarnessOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HarnessOptions(100, 10, 10, 20, 150);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (i + 1 >= args.Count || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            {
                error = $"{args[i]} needs a number";
                return null;
            }

            switch (args[i])
            {
                case "--bots" when v is >= 1 and <= 2000 && v == Math.Floor(v):
                    o = o with { Bots = (int)v };
                    break;
                case "--rate" when v is >= 0.5 and <= 60:
                    o = o with { Rate = v };
                    break;
                case "--seconds" when v is >= 1 and <= 120:
                    o = o with { Seconds = v };
                    break;
                case "--spread" when v is >= 0 and <= 1000:
                    o = o with { Spread = (float)v };
                    break;
                case "--view" when v is > 0 and <= 100000:
                    o = o with { ViewRadius = (float)v };
                    break;
                default:
                    error = $"{args[i]} {args[i + 1]}: unknown option or out of range";
                    return null;
            }

            i++;
        }

        return o;
    }
}
