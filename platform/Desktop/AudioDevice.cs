namespace Varnhold.Platform.Desktop;

/// <summary>Whether sound can be had here at all, asked before raylib's audio is opened.</summary>
public static class AudioDevice
{
    /// <summary>
    /// Why there surely is no audio device, or null when there may be one. On Linux a machine
    /// without a sound card or a sound server (a CI box, a container) has neither ALSA playback
    /// devices nor a PulseAudio or PipeWire socket; opening the audio there only fills the console
    /// with the sound library's complaints, so it is not tried.
    /// </summary>
    public static string? Why
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            return LinuxWhy(Environment.GetEnvironmentVariable, Directory.Exists, d => Directory.EnumerateFileSystemEntries(d), File.Exists);
        }
    }

    /// <summary>The Linux rule for a given machine; separated out so it can be checked anywhere.</summary>
    public static string? LinuxWhy(Func<string, string?> env, Func<string, bool> dirExists, Func<string, IEnumerable<string>> entries,
        Func<string, bool> fileExists)
    {
        if (dirExists("/dev/snd") && entries("/dev/snd").Any(e => Path.GetFileName(e).StartsWith("pcmC", StringComparison.Ordinal) &&
                                                                    e.EndsWith('p')))
            return null;
        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return null;
        return "no sound card (no playback device in /dev/snd) and no sound server";
    }
}
