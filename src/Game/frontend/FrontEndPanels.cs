using KartRace.Engine.Objects;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Frontend;

/// <summary>
/// The front end's screens by panel name. The front-end scene builds every registered panel under its panel root,
/// so a screen made elsewhere (the store, the level grid, the daily reward, online) only registers its builder under
/// the name the main panel opens; a later registration replaces the "coming" panel the front end puts there.
/// </summary>
public static class FrontEndPanels
{
    /// <summary>Panel names the main panel's entries open.</summary>
    public const string Main = "GameMode", Career = "Level", Store = "Store", DailyReward = "DailyReward", Online = "Online",
        Settings = "Settings", Controls = "Controls", Leaderboard = "Leaderboard";

    private static readonly List<(string Name, Func<Transform, UiPanel> Build)> Builders = new();

    /// <summary>Registered panels in registration order (the order they are built and registered with the panel manager).</summary>
    public static int Count => Builders.Count;

    /// <summary>Registers (or replaces) the builder of a panel; it makes the panel's object under the given parent and returns its panel.</summary>
    public static void Register(string name, Func<Transform, UiPanel> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        for (int i = 0; i < Builders.Count; i++)
        {
            if (Builders[i].Name != name) continue;
            Builders[i] = (name, build);
            return;
        }
        Builders.Add((name, build));
    }

    public static bool Has(string name)
    {
        for (int i = 0; i < Builders.Count; i++)
        {
            if (Builders[i].Name == name) return true;
        }
        return false;
    }

    /// <summary>Builds every registered panel under <paramref name="parent"/>; each object is named after its panel.</summary>
    public static void BuildAll(Transform parent)
    {
        for (int i = 0; i < Builders.Count; i++)
        {
            var panel = Builders[i].Build(parent);
            panel.gameObject.name = Builders[i].Name;
        }
    }
}
