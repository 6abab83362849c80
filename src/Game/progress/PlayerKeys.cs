using System.Globalization;
using KartRace.Engine.Storage;

namespace KartRace.Game.Progress;

/// <summary>
/// Every key the game keeps about the player, in one place: text (or the pattern that forms it), type, the value
/// assumed when absent, and meaning. Every reader and writer goes through these. Keys built from parts join
/// decimal numbers with no separators or leading zeros ("Atv_Bought_" + 1 + 12 = "Atv_Bought_112").
/// </summary>
public static class PlayerKeys
{
    // Money and consumables
    public static readonly IntKey Current_Money = new("Current_Money", 0, "the player's coins");
    /// <summary>Coins a fresh install starts with (set by the store when the key is absent; a stored 0 stays 0).</summary>
    public const int StartingMoney = 50;
    public static readonly IntKey Nitro = new("Nitro", 0, "nitro charges in stock");
    public static readonly IntKey AttackNo = new("AttackNo", 0, "kind of the attack item in hand, 0 to 2");
    public static readonly IntKey ZiviCoinsCollected = new("ZiviCoinsCollected", 0, "most coins collected in one won race");

    // Vehicles, colours and rider skins
    public static readonly IntKey SelectedCar = new("SelectedCar", 0, "the vehicle type the player drives: 0 ATV, 1 kart, 2 racer");
    public static readonly IntKey Selected_ATV_Skin = new("Selected_ATV_Skin", 0, "index of the chosen colour of the selected vehicle type");
    public static readonly IntKey Selected_Player_Skin = new("Selected_Player_Skin", 0, "index of the chosen rider skin");

    /// <summary>1 when that vehicle type is owned (despite the name).</summary>
    public static IntKey IsLockedCar(int vehicleType) => new("IsLockedCar" + Num(vehicleType), 0, "1: that vehicle type is owned");

    public static IntKey Atv_Bought(int vehicleType, int colour) =>
        new("Atv_Bought_" + Num(vehicleType) + Num(colour), 0, "1: that colour of that vehicle type is owned");

    public static IntKey Player_Bought(int skin) => new("Player_Bought_" + Num(skin), 0, "1: that rider skin is owned");

    // Career progress
    /// <summary>Highest level won in world w (1-5); 0 means open with only its first level. Absent: 0 for the finish.</summary>
    public static IntKey World_Levels(int world) =>
        new("World_" + Num(world) + "_Levels", 0, "highest level won in that world; 0: open with its first level playable");

    /// <summary>What the world carousel assumes when a world's key is absent: worlds 2 to 5 are closed (-1).</summary>
    public static int WorldLevelsAbsentForCarousel(int world) => world is >= 2 and <= 5 ? -1 : 0;

    /// <summary>Best place in level l of world w; absent reads 6 (no result) for the finish and the stars, 0 for the level grid.</summary>
    public static IntKey World_Place(int world, int level) =>
        new("World_" + Num(world) + Num(level), NoPlace, "best place reached in that level of that world");

    public const int NoPlace = 6;
    public const int NoPlaceForGrid = 0;

    /// <summary>Best place reached in a level scene, keyed by the scene's name.</summary>
    public static IntKey ScenePlace(string sceneName) => new(sceneName, 100, "best place reached in that level scene");

    /// <summary>What a stand-alone level button assumes for an absent scene place.</summary>
    public const int ScenePlaceAbsentForButton = 1000;

    /// <summary>Best race time of a level scene in seconds; absent is the largest float.</summary>
    public static FloatKey SceneTime(string sceneName) => new(sceneName + "Time", float.MaxValue, "best race time in that level scene, in seconds");

    // Settings
    /// <summary>0 default scheme, 1 automatic throttle; absent means the first-choice screen has not been answered.</summary>
    public static readonly IntKey ControlSetting = new("ControlSetting", 0, "0: default control scheme; 1: automatic throttle");
    public static readonly FloatKey musicVolumen = new("musicVolumen", 0f, "music attenuation in dB, 0 (full) to -80 (silent)");
    public static readonly FloatKey SFXVolumen = new("SFXVolumen", 0f, "sound-effect attenuation in dB, 0 to -80");
    public static readonly IntKey Audio_Status = new("Audio_Status", 1, "1: sound on; 0: all sound off");
    /// <summary>The 3D view's render scale, 0.5 to 1; a desktop draws at full size unless the player chose less.</summary>
    public static readonly FloatKey resolution = new("resolution", 1f, "render scale: fraction of the window size the 3D view is drawn at, 0.5 to 1");
    public static readonly IntKey WindowMode = new("WindowMode", 0, "0: a window; 1: borderless full screen");
    public static readonly IntKey WindowWidth = new("WindowWidth", 1280, "width of the window out of full screen, in pixels");
    public static readonly IntKey WindowHeight = new("WindowHeight", 720, "height of the window out of full screen, in pixels");
    /// <summary>Absent: the window opens centred on the desktop.</summary>
    public static readonly IntKey WindowX = new("WindowX", 0, "left edge of the window on the desktop, in pixels");
    public static readonly IntKey WindowY = new("WindowY", 0, "top edge of the window on the desktop, in pixels");
    public static readonly IntKey GraphicsQuality = new("GraphicsQuality", 3, "graphics quality level, 0 (very low) to 5 (ultra)");
    public static readonly IntKey VSync = new("VSync", 1, "1: frames wait for the display's refresh; 0: they do not");
    public static readonly IntKey OnScreenControls = new("OnScreenControls", 0, "the touch controls in a race: 0 auto (after a press on the race view), 1 always, 2 never");
    public static readonly IntKey TimeTrialGhost = new("TimeTrialGhost", 1, "1: the best time-trial run drives as a ghost, with the split to it at each lap; 0: no ghost");
    public static readonly IntKey KeyHintsShown = new("KeyHintsShown", 0, "1: the first race's key hints have been shown");
    public static readonly IntKey Difficulty = new("Difficulty", 1, "how hard the computer karts race: 0 easy, 1 normal, 2 hard, 3 expert");
    public static readonly IntKey tutorial = new("tutorial", 1, "1: the tutorial pages have not been shown yet");

    // Daily reward
    public static readonly IntKey RewardDay = new("RewardDay", 1, "day of the month of the last collection");
    public static readonly IntKey RewardMonth = new("RewardMonth", 1, "month of the last collection");
    public static readonly IntKey RewardYear = new("RewardYear", 2018, "year of the last collection");
    public static readonly IntKey CollectedRewards = new("CollectedRewards", 0, "days collected in the current run of consecutive days");

    // Names and consent
    /// <summary>The online name; absent, each reader uses <see cref="DefaultUserName"/>.</summary>
    public static readonly StringKey userName = new("userName", "", "the name shown to other players online");
    public static readonly StringKey PlayerName = new("PlayerName", "", "name typed into the name prompt, trimmed");
    public static readonly StringKey InstallId = new("InstallId", "", "random id made once per installation; the default online name uses its start");
    public static readonly IntKey GDPR_Window = new("GDPR_Window", 0, "1: the terms window has been accepted");
    public static readonly IntKey BreakConsent = new("BreakConsent", 0, "bonus breaks: 0 not asked yet, 1 allowed, 2 refused");

    // Written, never read
    public static readonly IntKey RatedGame = new("RatedGame", 0, "1 when the player chose to rate the game");
    public static readonly IntKey RateUs = new("RateUs", 0, "1 when the store's rate button was pressed");
    public static readonly IntKey firstTime = new("firstTime", 0, "0 when a scene's black panel starts");
    public static readonly IntKey FirstTimeShop = new("FirstTimeShop", 0, "0 when the rewarded-video service starts");
    public static readonly IntKey CompletedSnow = new("CompletedSnow", 0, "0 by the store's reset");
    public static readonly IntKey CompletedGreen = new("CompletedGreen", 0, "0 by the store's reset");

    /// <summary>"Player_" and the first three characters of the device identifier.</summary>
    public static string DefaultUserName(string deviceId) =>
        "Player_" + (deviceId.Length >= 3 ? deviceId[..3] : deviceId);

    /// <summary>World (1-6) and level within it (1-5) of career level n (1-30).</summary>
    public static (int world, int level) CareerLevel(int n) => ((n - 1) / 5 + 1, (n - 1) % 5 + 1);

    /// <summary>
    /// The explicit save: makes every write so far durable at once. Writes without one are saved a few seconds
    /// later and at quit by the auto-save; the moments that must not wait (a finish, a purchase) call this.
    /// </summary>
    public static bool Save() => Prefs.Save();

    /// <summary>
    /// The explicit save for moments during a race (a finish while the field still drives): the same save, written
    /// by the save writer, so in a window the disk's flush never holds up a frame. It is on disk moments later,
    /// and before the program ends.
    /// </summary>
    public static void SaveSoon() => Prefs.SaveInBackground();

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
