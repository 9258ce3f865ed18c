using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Protocol.Hosting;

/// <summary>
/// What the game's and the server's executables say about themselves on the command line and at the head of a log:
/// <c>--version</c>, and one line of version, .NET, operating system, processors and arguments (secrets left out).
/// Any thread.
/// </summary>
public static class ProgramInfo
{
    /// <summary>The option that prints <see cref="VersionLine"/> and exits.</summary>
    public const string VersionOption = "--version";

    private const string Hidden = "***";

    // An option whose value is a secret by its name; its value never reaches a line.
    private static readonly string[] SecretWords = ["key", "token", "password", "secret"];

    /// <summary>The program's version as its assembly carries it (the build's informational version, without the commit).</summary>
    public static string Version(Assembly program)
    {
        ArgumentNullException.ThrowIfNull(program);
        var version = program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? program.GetName().Version?.ToString()
            ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    /// <summary>"NAME VERSION (.NET X)", as <c>--version</c> prints it.</summary>
    public static string VersionLine(string name, Assembly program) =>
        $"{name} {Version(program)} ({RuntimeInformation.FrameworkDescription})";

    /// <summary>
    /// The first line of a run's log: name and version, .NET, operating system and architecture, processors, and the
    /// arguments with the values of secret options and the user part of addresses replaced by "***".
    /// </summary>
    public static string HeaderLine(string name, Assembly program, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return string.Create(CultureInfo.InvariantCulture,
            $"{VersionLine(name, program)}, {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {Environment.ProcessorCount} cores, arguments: {(args.Count == 0 ? "(none)" : string.Join(' ', Redacted(args)))}");
    }

    /// <summary>The arguments as a log may show them.</summary>
    public static IEnumerable<string> Redacted(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var hideNext = false;
        foreach (var arg in args)
        {
            if (hideNext)
            {
                hideNext = false;
                yield return Hidden;
                continue;
            }
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var option = arg.StartsWith("--", StringComparison.Ordinal) ? (equals > 2 ? arg[..equals] : arg) : null;
            if (option is not null && SecretWords.Any(w => option.Contains(w, StringComparison.OrdinalIgnoreCase)))
            {
                if (equals > 2)
                {
                    yield return option + "=" + Hidden;
                }
                else
                {
                    hideNext = true;
                    yield return arg;
                }
                continue;
            }
            yield return WithoutUserInfo(arg);
        }
    }

    // "https://user:pass@host/" keeps its host and loses the user part.
    private static string WithoutUserInfo(string arg)
    {
        var value = arg;
        var prefix = string.Empty;
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
        {
            prefix = arg[..(equals + 1)];
            value = arg[(equals + 1)..];
        }
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.UserInfo))
        {
            return arg;
        }
        var at = value.IndexOf('@', StringComparison.Ordinal);
        var scheme = value.IndexOf("://", StringComparison.Ordinal);
        return scheme < 0 || at < scheme ? arg : prefix + value[..(scheme + 3)] + Hidden + value[at..];
    }
}
