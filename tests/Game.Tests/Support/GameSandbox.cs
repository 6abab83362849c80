using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Support;

/// <summary>
/// What every game scene test stands on: a fresh headless host (whose engine reset resets the game's statics
/// too), the game's scenes registered, optional seeds for the random tuning, and a throwaway save folder so no
/// test sees another's keys.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("kartrace-test-").FullName;

    /// <param name="tuningSeed">Seeds the karts' random tuning.</param>
    /// <param name="sharedSeed">Seeds the shared random numbers as well.</param>
    /// <param name="registerGame">Off for a fixture that registers only its own scenes and content.</param>
    /// <param name="items">Builds coins, pickups, boost pads and throws into races; off, races run as before they existed.</param>
    public GameSandbox(int? tuningSeed = null, int? sharedSeed = null, bool registerGame = true, bool items = true)
    {
        GameReset.Register();
        Host = new HeadlessHost(clearRegistrations: true);
        // After the host: its engine reset puts the switch back to the launch default.
        TrackItems.Enabled = items;
        Prefs.UseFolder(_saveDir);
        if (sharedSeed is int shared) Rng.InitState(shared);
        if (tuningSeed is int tuning) PlayerCar.TuningRandom = new Rng(tuning);
        if (registerGame) GameScenes.RegisterAll();
    }

    public HeadlessHost Host { get; }

    public string SaveDir => _saveDir;

    /// <summary>Runs even when a test's assert failed, so nothing the test set reaches the next one.</summary>
    public void Dispose()
    {
        Host.Dispose();
        GameReset.All();
        Prefs.Unload();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }
}
