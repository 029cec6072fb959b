namespace Ringside.Desktop.Audio;

/// <summary>
/// Whether asking for an audio device can succeed. On Linux with neither a sound card nor a sound server
/// (containers, CI under Xvfb) the audio libraries would only fill the terminal with their failures.
/// </summary>
static class AudioDevicePresence
{
    public static bool Likely()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
