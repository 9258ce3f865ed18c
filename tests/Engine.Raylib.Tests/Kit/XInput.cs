using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Engine.Raylib.Tests.Kit;

/// <summary>
/// Real X input for the shared window: pointer and key events sent to the virtual display with xdotool, which
/// reach raylib, our input device and the widgets as a player's would.
/// </summary>
internal static class XInput
{
    public const string Missing = "xdotool is missing (scripts/setup.sh installs it)";

    /// <summary>The window's title, as the fixture opened it.</summary>
    public const string WindowTitle = "^window tests$";

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>Runs xdotool and returns what it printed; a failure throws.</summary>
    public static string Xdotool(params string[] args) => Xdotool(args, false);

    /// <summary>Runs xdotool and returns what it printed; a failure throws unless <paramref name="allowFailure"/>.</summary>
    public static string Xdotool(string[] args, bool allowFailure)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        if (process.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }
        return output;
    }

    /// <summary>The X id of the shared window.</summary>
    public static string TestWindow(bool allowFailure = false) =>
        Xdotool(["search", "--name", WindowTitle], allowFailure).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>X pixel column of a screen point.</summary>
    public static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);

    /// <summary>X counts rows from the top; our screen points from the bottom.</summary>
    public static string Y(Vector2 p, CapturedImage picture) => ((int)MathF.Round(picture.Height - p.Y)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the pointer to a screen point of the window.</summary>
    public static void Move(string window, Vector2 p, CapturedImage picture) => Xdotool("mousemove", "--window", window, X(p), Y(p, picture));

    /// <summary>Press and release a few frames apart: raylib sees only the state at each poll.</summary>
    public static void Click(EngineHost host, string button)
    {
        Xdotool("mousedown", button);
        WindowTestKit.Frames(host, 3);
        Xdotool("mouseup", button);
        WindowTestKit.Frames(host, 3);
    }

    /// <summary>Presses the button at <paramref name="from"/> and drags it in eight steps of <paramref name="step"/>, two frames apart.</summary>
    public static void Drag(EngineHost host, string window, Vector2 from, Vector2 step, CapturedImage picture)
    {
        Move(window, from, picture);
        WindowTestKit.Frames(host, 3);
        Xdotool("mousedown", "1");
        WindowTestKit.Frames(host, 3);
        for (var i = 1; i <= 8; i++)
        {
            Move(window, from + step * i, picture);
            WindowTestKit.Frames(host, 2);
        }
        Xdotool("mouseup", "1");
    }
}
