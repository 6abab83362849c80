using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Game.Frontend;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Race;
using KartRace.Game.Race.Cameras;
using KartRace.Game.Race.Hud;

namespace KartRace.Game;

/// <summary>
/// The game's statics back to their start values, all in one place. Registered with the engine's reset, so every
/// new headless host (tests, benchmarks, bots) starts from a clean game; a race scene's load clears the part a
/// scene does not keep. A static added to the game gets its start value here; a class's private statics (caches,
/// its own queues) are its own business.
/// </summary>
public static class GameReset
{
    private static readonly ResetHook Hook = new();

    /// <summary>From now on every engine reset resets the game too; calling it again changes nothing.</summary>
    public static void Register() => GameLoop.AddSystem(Hook);

    /// <summary>
    /// What a race scene's load clears. Everything else outlives the scene: <see cref="GameManager.isStarted"/>,
    /// so later offline races count down at once, the mode and level the menus chose, the online statics.
    /// </summary>
    public static void Scene()
    {
        PlayerCar.pointList = null;
        GameManager.pointTS = null;
        GameManager.count = 5f;
        GameManager.finish = false;
        GameManager.playernum = 0;
        GameManager.playerPosition = 0;
        // The last race's point would otherwise show as this race's progress until the first checkpoint.
        GameManager.playerPoint = 0;
        GameManager.cars = null;
        // A connection of the last scene says nothing about this one's.
        GameManager.OnlineConnectionEnd = null;
        GameManager.SyncReceived = false;
    }

    /// <summary>Every static as at process start.</summary>
    public static void All()
    {
        Scene();
        GameManager.gamemanager = null;
        GameManager.isStarted = false;
        GameManager.playerLap = 1;
        GameManager.mute = false;
        GameManager.DefaultControls = false;
        GameManager.pointsParent = null;
        World.createlevel.instance = null;
        World.createlevel.realWorldName = "";
        World.createlevel.levelImageS = null;
        World.createlevel.lapsS = 1;
        World.createlevel.tablar = null;
        GameManager.Mode = GameManager.gameMode.career;
        GameManager.level = string.Empty;
        GameManager.levelnum = 0;
        GameManager.multiplayerLevel = -1;
        GameManager.MatchFinished = false;
        GameManager.ComingFromMultiplayer = false;
        GameManager.multiplayerCountdown = -1f;
        GameManager.onlineTime = 0f;
        GameManager.readyPlayers = 0;
        GameManager.lastSync = 0f;
        GameManager.namePromptShowing = false;
        GameManager.mixerS = null;

        // The kart first, so clearing the wanted input does not reach a kart of the last run.
        PlayerCar.player = null;
        PlayerCar.verticalS = 0f;
        PlayerCar.horizontalS = 0f;
        PlayerCar.TuningRandom = Rng.Shared;
        // The command line's difficulty outlives resets, as its kart count does.
        RaceDifficulty.Reset();
        Progress.MySkin.ResetLooks();
        CarStatesManager.instance = null;

        Chronometer.chrono = null;
        Chronometer.tiempo = 0f;
        CameraCode.Instance = null;
        Pooler.instance = null;
        sfx.instance = null;
        coin.instance = null;
        coin.coinTextS = null;
        RandomReward.instance = null;
        PlayerThrow.instance = null;
        ThrowObjects.attackCount = 0;
        ThrowObjects.KindRandom = Rng.Shared;
        TrackItems.Enabled = TrackItems.LaunchDefault;
        World.Editor_SetSplineY.Authoring = false;

        Store.gameMode = Store.GameMode.None;
        Store.PlayReady = false;
        Store.timeTrial = false;
        Store.instance = null;
        Frontend.Widgets.ScreenSpark.instance = null;
        Frontend.Widgets.ScreenSpark.prepared = false;
        MainMenu.FromStore = false;
        selectLevels.instance = null;
        Store.openStoreInmediatelly = false;
        Store.LevelToLoad = 1;
        MainMenu.SelectedLevel = 0;
        Frontend.Settings.changeSoundSettings.audioMixer = null;
        TCPClient.Instance = null;
        TCPClient.onActions.Clear();
        TCPClient.actionObjects.Clear();
        MultiplayerStandings.Reset();
        MultiplayerCountdown.seconds = 60f;
        MultiplayerCountdown.instance = null;
        MultiplayerSpawns.instance = null;
        MultiplayerStartRace.instance = null;
        OnlineWorld.instance = null;
        Services.GPG.Reset();
        Services.admanager.Reset();
        Services.AppOpen.Reset();
        Services.BonusBreak.current = null;
        Services.Video_Ad_Store.instance = null;
        Content.Frontend.BonusBreakProvider.ResetShowcases();
        // The service holds the save folder it was made with; a test's new folder needs a new one.
        Services.GamesServices.Reset();
        Services.ServiceSettings.Reset();
        Services.CrossPromo.Reset();
        Services.ExternalLinks.Reset();
    }

    private sealed class ResetHook : IEngineSystem
    {
        void IEngineSystem.OnReset() => All();
    }
}
