using System.Globalization;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race.Finish;

namespace KartRace.Game.Race.Hud;

/// <summary>One row of the standings as the HUD builder made it.</summary>
public sealed class StandingsRow
{
    public SceneObject? root;
    public Image? back, chip, portrait;
    public Text? place, name, gap;
}

/// <summary>
/// The ranked list of the karts down the left side: place, paint chip and rider portrait, name, and the gap to
/// the player (the player's own row: to the leader), read at the checkpoints both karts passed (<see cref="GapClock"/>).
/// Shows from "GO!" in an offline race of two or more karts; with the on-screen controls up it keeps to three rows
/// so the lifted minimap stays clear.
/// </summary>
public sealed class Standings : Behaviour
{
    public const int MaxRows = 8, RowsWithTouchControls = 3;

    /// <summary>Gap texts made as the scene loads: the tenths of the first minute, where gaps change fastest.</summary>
    public const float PreparedGapSeconds = 60f;

    public StandingsRow[] rows = Array.Empty<StandingsRow>();
    public SceneObject? panel;
    public Func<bool>? compact;
    /// <summary>Shown in the list's place for a while in a new player's first race; the list waits for it.</summary>
    public SceneObject? hints;
    public Color rowColor, playerRowColor;
    /// <summary>The rider portraits by skin.</summary>
    public IReadOnlyList<Sprite> portraits = Array.Empty<Sprite>();

    private static readonly string[] Places = BuildPlaces();

    private PlayerCar[]? _for;
    private GapClock? _clock;
    private float[] _progress = Array.Empty<float>();
    private int[] _arrival = Array.Empty<int>(), _order = Array.Empty<int>();
    private string[] _names = Array.Empty<string>();
    private Color[] _colors = Array.Empty<Color>();
    private MySkin?[] _skins = Array.Empty<MySkin?>();
    private int _player = -1, _pointsPerLap;
    private float _raceTime;

    // PERF: arrays are made when the field changes; a frame ranks in place and swaps cached strings.
    protected override void Update()
    {
        var gm = GameManager.gamemanager;
        var cars = GameManager.cars;
        var points = PlayerCar.pointList;
        bool racing = gm.IsAlive() && !gm!.multiplayer && gm.LevelGameMode != GameManager.levelMode.timeTrial
            && cars is { Length: > 1 } && points is { Count: > 0 } && GameManager.count <= 1f;
        // The gaps are measured from "GO!" even while the first race's key hints hold the list back.
        bool show = racing && !(hints.IsAlive() && hints!.activeInHierarchy);
        if (panel is not null && panel.activeSelf != show) panel.SetActive(show);
        if (!racing) return;
        if (!ReferenceEquals(cars, _for) || points!.Count != _pointsPerLap) Setup(cars!, points!.Count, gm!.laps);
        _raceTime += Time.deltaTime;
        Measure(cars!, gm!.arrivals);
        if (!show) return;
        StandingsOrder.Rank(_progress, _arrival, _order);
        Show();
    }

    private void Setup(PlayerCar[] cars, int pointsPerLap, int laps)
    {
        _for = cars;
        _pointsPerLap = pointsPerLap;
        int n = cars.Length;
        // A lap past the last, for karts that drive on over the line before the finish is noted.
        _clock = new GapClock(n, (Math.Max(1, laps) + 2) * pointsPerLap);
        _progress = new float[n];
        _arrival = new int[n];
        _order = new int[n];
        _names = new string[n];
        _colors = new Color[n];
        _skins = new MySkin?[n];
        _player = -1;
        _raceTime = 0f;
        for (int i = 0; i < n; i++)
        {
            var car = cars[i];
            if (!car.IsAlive()) continue;
            if (car.IsLocalPlayer) _player = i;
            _names[i] = RaceResult.NameOf(car);
            _colors[i] = car.GetComponent<MinimapColor>()?.color ?? Color.white;
            _skins[i] = car.GetComponent<MySkin>();
        }
    }

    private void Measure(PlayerCar[] cars, RaceArrivals arrivals)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            _arrival[i] = -1;
            for (int a = 0; a < arrivals.Count; a++)
            {
                if (ReferenceEquals(arrivals[a].Car, car))
                {
                    _arrival[i] = a;
                    break;
                }
            }
            _progress[i] = car.positionPoint;
            if (_arrival[i] < 0) _clock!.Note(i, GapClock.Index(car.positionPoint, _pointsPerLap), _raceTime);
        }
    }

    private void Show()
    {
        int n = _order.Length;
        int fit = compact is not null && compact() ? RowsWithTouchControls : MaxRows;
        int shown = Math.Min(Math.Min(n, fit), rows.Length);
        int playerRank = Math.Max(0, Array.IndexOf(_order, _player));
        int start = StandingsOrder.WindowStart(n, shown, playerRank);
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            bool on = r < shown;
            if (row.root is not null && row.root.activeSelf != on) row.root.SetActive(on);
            if (!on) continue;
            int rank = n <= shown ? r : r == 0 ? 0 : start + r - 1;
            Fill(row, rank, _order[rank]);
        }
    }

    private void Fill(StandingsRow row, int rank, int kart)
    {
        bool isPlayer = kart == _player;
        Set(row.place, Places[Math.Min(rank, Places.Length - 1)]);
        Set(row.name, _names[kart]);
        string gap;
        if (_player < 0) gap = string.Empty;
        else if (isPlayer) gap = rank == 0 ? string.Empty : GapText.Format(_clock!.Gap(kart, _order[0], _raceTime));
        else gap = GapText.Format(_clock!.Gap(kart, _player, _raceTime));
        Set(row.gap, gap);
        if (row.back is not null)
        {
            var c = isPlayer ? playerRowColor : rowColor;
            if (row.back.color != c) row.back.color = c;
        }
        if (row.chip is not null && row.chip.color != _colors[kart]) row.chip.color = _colors[kart];
        if (row.portrait is not null && portraits.Count > 0)
        {
            int skin = _skins[kart] is { } s ? StoreRules.InRange(s.SelectedSkinPlayer, portraits.Count) : 0;
            var sprite = portraits[skin];
            if (!ReferenceEquals(row.portrait.sprite, sprite)) row.portrait.sprite = sprite;
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && !ReferenceEquals(text.text, value)) text.text = value;
    }

    private static string[] BuildPlaces()
    {
        var texts = new string[64];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
