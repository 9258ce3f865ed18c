namespace Engine.Raylib.Audio;

/// <summary>
/// Whether this machine has anything a sound library could open, looked up without opening it: a sound server's
/// socket (PulseAudio, PipeWire) or a playback device of the kernel. Opening the device where there is none makes the
/// sound library print its own complaints to the console, which a machine without sound should not see. Any thread.
/// </summary>
public static class SoundDeviceProbe
{
    /// <summary>True when a sound server or a playback device is there, going by <paramref name="environment"/> and the files under <paramref name="root"/>.</summary>
    public static bool Present(Func<string, string?> environment, string root = "/")
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        var snd = Path.Combine(root, "dev", "snd");
        try
        {
            // Playback devices are named pcmC<card>D<device>p.
            return Directory.Exists(snd) && Directory.EnumerateFileSystemEntries(snd, "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The same for this process's environment and the real file system.</summary>
    public static bool Present() => Present(Environment.GetEnvironmentVariable);
}
