using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Support;

/// <summary>
/// What every game scene test stands on: a fresh headless host with the game's scenes registered, race statics
/// cleared, optional seeds for the random tuning, and a throwaway save folder so no test sees another's keys.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    private readonly string _saveDir = Directory.CreateTempSubdirectory("kartrace-test-").FullName;

    /// <param name="tuningSeed">Seeds the karts' random tuning.</param>
    /// <param name="sharedSeed">Seeds the shared random numbers as well.</param>
    /// <param name="items">Builds coins, pickups, boost pads and throws into races; off, races run as before they existed.</param>
    public GameSandbox(int? tuningSeed = null, int? sharedSeed = null, bool items = true)
    {
        TrackItems.Enabled = items;
        Host = new HeadlessHost(clearRegistrations: true);
        Prefs.UseFolder(_saveDir);
        GameManager.isStarted = false;
        PlayerCar.player = null;
        if (sharedSeed is int shared) Rng.InitState(shared);
        if (tuningSeed is int tuning) PlayerCar.TuningRandom = new Rng(tuning);
        GameScenes.RegisterAll();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        TrackItems.Enabled = true;
        GameManager.isStarted = false;
        PlayerCar.TuningRandom = Rng.Shared;
        Prefs.Unload();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }
}
