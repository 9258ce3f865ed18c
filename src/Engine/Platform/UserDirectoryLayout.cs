namespace Engine.Platform;

/// <summary>The per-user directories of one run: settings in <see cref="ConfigDir"/>, logs and saved data under <see cref="DataDir"/>.</summary>
/// <param name="ConfigDir">Where the preference file lives.</param>
/// <param name="DataDir">Where data the game keeps between runs lives.</param>
/// <param name="LogDir">Where the per-run log files go (inside <paramref name="DataDir"/>).</param>
public sealed record UserDirectoryLayout(string ConfigDir, string DataDir, string LogDir);
