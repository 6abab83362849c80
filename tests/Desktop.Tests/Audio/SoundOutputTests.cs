using KartRace.Desktop.Audio;

namespace KartRace.Desktop.Tests.Audio;

/// <summary>No GL and no audio device here: only the decision whether the machine has anywhere to play sound.</summary>
public class SoundOutputTests
{
    public static TheoryData<string, string?, string?, string[], bool, bool> Machines => new()
    {
        // A desktop session: the sound server's socket under the runtime folder.
        { "pulse socket", null, "/run/user/1000", new[] { "/run/user/1000/pulse/native" }, false, true },
        { "pipewire socket", null, "/run/user/1000", new[] { "/run/user/1000/pipewire-0" }, false, true },
        // A remote sound server named in the environment, no local socket.
        { "named server", "tcp:10.0.0.2", null, Array.Empty<string>(), false, true },
        // A bare card, no server.
        { "sound card", null, null, Array.Empty<string>(), true, true },
        // A build machine or a virtual screen: nothing would ever be heard.
        { "nothing", null, "/run/user/0", Array.Empty<string>(), false, false },
        { "empty settings", "", "", Array.Empty<string>(), false, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Exists_OnlyWhereSoundCanBeHeard(string machine, string? pulseServer, string? runtimeDir, string[] files, bool card, bool expected)
    {
        string? Env(string name) => name switch { "PULSE_SERVER" => pulseServer, "XDG_RUNTIME_DIR" => runtimeDir, _ => null };
        bool found = SoundOutput.Exists(Env, path => Array.IndexOf(files, path) >= 0, () => card);
        Assert.True(expected == found, machine);
    }
}
