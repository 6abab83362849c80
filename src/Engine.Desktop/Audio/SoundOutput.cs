namespace KartRace.Desktop.Audio;

/// <summary>
/// Whether the machine has anywhere to play sound. On Linux that is a sound server's socket (PulseAudio or PipeWire,
/// local or named by PULSE_SERVER) or a sound card under /dev/snd; other systems always have a default output.
/// </summary>
internal static class SoundOutput
{
    public static bool Exists() => !OperatingSystem.IsLinux() || Exists(Environment.GetEnvironmentVariable, File.Exists, HasSoundCard);

    internal static bool Exists(Func<string, string?> env, Func<string, bool> fileExists, Func<bool> hasSoundCard)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return hasSoundCard();
    }

    /// <summary>A card's control device; a /dev/snd with no card in it (a timer, a sequencer) plays nowhere.</summary>
    private static bool HasSoundCard()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "controlC*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: let the library try the device itself.
            return true;
        }
    }
}
