using KartRace.Engine.Objects;
using KartRace.Engine.UI;

namespace KartRace.Game.Kart;

/// <summary>
/// The store's kart statistics: shows the selected kart's stat objects (its bars) and writes its three ratings
/// beside the captions <see cref="Captions"/>.
/// </summary>
public sealed class CarStatesManager : Behaviour
{
    public static readonly string[] Captions = { "Speed", "Acceleration", "Handling" };

    /// <summary>Ratings by kart (1 ATV, 2 kart, 3 racer), in the order of <see cref="Captions"/>.</summary>
    public static readonly string[][] Ratings =
    {
        new[] { "5", "10", "7" },
        new[] { "10", "4", "5" },
        new[] { "5", "8", "9" },
    };

    /// <summary>The best rating a kart can have.</summary>
    public const int MostRating = 10;

    public static CarStatesManager? instance;

    /// <summary>Rating <paramref name="stat"/> of kart <paramref name="carIndex"/> as a share of the best, 0 to 1; 0 for anything unknown.</summary>
    public static float Share(int carIndex, int stat)
    {
        if (carIndex is < 1 or > 3 || stat < 0 || stat >= Captions.Length) return 0f;
        return int.TryParse(Ratings[carIndex - 1][stat], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int r)
            ? Math.Clamp(r / (float)MostRating, 0f, 1f)
            : 0f;
    }

    public SceneObject[] car1States = Array.Empty<SceneObject>();
    public SceneObject[] car2States = Array.Empty<SceneObject>();
    public SceneObject[] car3States = Array.Empty<SceneObject>();
    public Text?[] carStates = new Text?[3];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SwitchStates(int carIndex)
    {
        if (carIndex is < 1 or > 3) return;
        Show(car1States, carIndex == 1);
        Show(car2States, carIndex == 2);
        Show(car3States, carIndex == 3);
        var ratings = Ratings[carIndex - 1];
        for (int i = 0; i < carStates.Length && i < ratings.Length; i++)
        {
            if (carStates[i] is { } label) label.text = ratings[i];
        }
    }

    private static void Show(SceneObject[] objects, bool shown)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i].IsAlive()) objects[i].SetActive(shown);
        }
    }
}
