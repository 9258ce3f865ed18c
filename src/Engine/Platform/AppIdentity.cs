namespace Engine.Platform;

/// <summary>
/// The name of the application the engine runs, as its per-user folders and its log files carry it. The engine
/// knows no game: the game gives its name once at start-up, before the directories or the log are first used
/// (until then they are named "app"). Any thread; set on the main thread at start.
/// </summary>
public static class AppIdentity
{
    private const string Unnamed = "app";
    private static volatile string name = Unnamed;

    /// <summary>The application's name: lower-case letters, digits and dashes.</summary>
    public static string Name => name;

    /// <summary>Gives the application's name.</summary>
    /// <exception cref="ArgumentException">The name is empty or holds anything but lower-case ASCII letters, digits and dashes.</exception>
    public static void Configure(string applicationName)
    {
        ArgumentNullException.ThrowIfNull(applicationName);
        if (applicationName.Length == 0 || !applicationName.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
        {
            throw new ArgumentException($"'{applicationName}' is not an application name (lower-case letters, digits and dashes)", nameof(applicationName));
        }
        name = applicationName;
    }
}
