namespace LocalServer;

/// <summary>
/// The catalog the server sends in the remote configuration at sign-in: the game's balance for the content the
/// client ships (resource kinds, chests, cards, characters, vehicles, weapons, tools, places and the economy's
/// tables). Kept as a JSON file beside the code so designers edit numbers, not C#.
/// </summary>
internal static class DefaultCatalog
{
    private const string ResourceName = "LocalServer.DefaultCatalog.json";

    public static string Json { get; } = Read();

    private static string Read()
    {
        using var stream = typeof(DefaultCatalog).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the server is built without " + ResourceName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
