/*
 * Gives the probe a temporary root directory and a made-up environment lookup, so each case
 * decides which device files and variables it is shown.
 */
using Engine.Raylib.Audio;

namespace Engine.Raylib.Tests;

/// <summary>The sound device is looked for before the sound library is asked, so a machine without one hears nothing of it.</summary>
public sealed class SoundDeviceProbeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so no case sees another's files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("sound-probe-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A control node or a capture device (ending in c) is not enough; a playback device (ending in
    /// p), a server socket or PULSE_SERVER is.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("dev/snd/controlC0", "", false)]
    [InlineData("dev/snd/pcmC0D0c", "", false)]
    [InlineData("dev/snd/pcmC0D0p", "", true)]
    [InlineData("run/pulse/native", "run", true)]
    [InlineData("run/pipewire-0", "run", true)]
    [InlineData("", "PULSE_SERVER", true)]
    public void ADeviceIsThereOnlyWithAPlaybackDeviceOrASoundServer(string file, string variable, bool present)
    {
        if (file.Length > 0)
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, string.Empty);
        }
        // Names other than these two read as unset.
        string? Environment(string name) => name switch
        {
            "XDG_RUNTIME_DIR" when variable == "run" => Path.Combine(root, "run"),
            "PULSE_SERVER" when variable == "PULSE_SERVER" => "tcp:127.0.0.1:4713",
            _ => null,
        };

        Assert.Equal(present, SoundDeviceProbe.Present(Environment, root));
    }
}
