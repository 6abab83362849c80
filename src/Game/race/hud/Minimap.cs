using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// The minimap: the track's outline drawn once the race's points are known, a dot per kart in its colour (the
/// local player's larger, ringed and on top), and a chequered goal in a race level. Lifts above the on-screen
/// steering while it shows.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>The outline texture holds this many pixels per HUD unit, so it stays sharp on a large window.</summary>
    public const int Supersample = 2;
    public const float Margin = 10f, DotSize = 12f, PlayerDotSize = 18f, PlayerRingSize = 28f, GoalSize = 16f;

    public Image? outline;
    /// <summary>The rectangle the track is fitted into, its size in HUD units.</summary>
    public RectTransform? area;
    public Vector2 size;
    public RectTransform? panel;
    public Vector2 restPosition, liftedPosition;
    public Func<bool>? lifted;

    private MinimapFit _fit;
    private List<Vector3>? _drawnFor;
    private PlayerCar[]? _dotsFor;
    private RectTransform[] _dots = Array.Empty<RectTransform>();
    private RectTransform? _playerRing, _goal;

    // PERF: the outline and the dots are made once per race (again only when the field changes); a frame moves them.
    protected override void Update()
    {
        var points = PlayerCar.pointList;
        if (points is { Count: > 1 } && !ReferenceEquals(points, _drawnFor)) DrawOutline(points);
        var cars = GameManager.cars;
        if (_drawnFor is null || area is null) return;
        if (!ReferenceEquals(cars, _dotsFor)) MakeDots(cars);
        PlaceDots();
        PlaceGoal(points);
        if (panel is not null)
        {
            var at = lifted is not null && lifted() ? liftedPosition : restPosition;
            if (panel.anchoredPosition != at) panel.anchoredPosition = at;
        }
    }

    private void DrawOutline(List<Vector3> points)
    {
        _drawnFor = points;
        _fit = MinimapFit.Create(points, size, Margin);
        if (outline is null) return;
        int w = Math.Max(1, (int)(size.X * Supersample)), h = Math.Max(1, (int)(size.Y * Supersample));
        var tex = new Texture2D(w, h, "minimap");
        var texFit = MinimapFit.Create(points, new Vector2(w, h), Margin * Supersample);
        var gm = GameManager.gamemanager;
        bool closed = !(gm.IsAlive() && gm!.LevelGameMode == GameManager.levelMode.race);
        MinimapRaster.Draw(tex, points, texFit, closed, 2.5f * Supersample);
        tex.Apply();
        outline.sprite = Sprite.Whole(tex);
        outline.color = Color.white;
    }

    private void MakeDots(PlayerCar[]? cars)
    {
        _dotsFor = cars;
        foreach (var old in _dots) Destroy(old.gameObject);
        if (_playerRing is not null) Destroy(_playerRing.gameObject);
        _playerRing = null;
        int n = cars?.Length ?? 0;
        _dots = new RectTransform[n];
        int playerIndex = -1;
        for (int i = 0; i < n; i++)
        {
            var car = cars![i];
            bool local = car.IsAlive() && ReferenceEquals(car, PlayerCar.player);
            if (local) playerIndex = i;
            var color = car.IsAlive() && car.GetComponent<MinimapColor>() is { } c ? c.color : Color.white;
            float s = local ? PlayerDotSize : DotSize;
            _dots[i] = Dot(local ? "PlayerDot" : "Dot" + i, UISprites.circle, color, s);
        }
        if (playerIndex >= 0)
        {
            _playerRing = Dot("PlayerRing", UISprites.ring, Color.white, PlayerRingSize);
            // Drawn last, so the player's dot stands over the others.
            _dots[playerIndex].transform.SetAsLastSibling();
        }
    }

    private RectTransform Dot(string name, Sprite sprite, Color color, float s)
    {
        var image = UIFactory.CreateImage(area!, name, color, sprite, new Vector2(s, s));
        image.raycastTarget = false;
        image.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        return image.rectTransform;
    }

    private void PlaceDots()
    {
        var cars = _dotsFor;
        if (cars is null) return;
        for (int i = 0; i < _dots.Length && i < cars.Length; i++)
        {
            var car = cars[i];
            bool alive = car.IsAlive();
            if (_dots[i].gameObject.activeSelf != alive) _dots[i].gameObject.SetActive(alive);
            if (!alive) continue;
            var at = _fit.Map(car.transform.position);
            _dots[i].anchoredPosition = at;
            if (_playerRing is not null && ReferenceEquals(car, PlayerCar.player)) _playerRing.anchoredPosition = at;
        }
    }

    private void PlaceGoal(List<Vector3>? points)
    {
        var gm = GameManager.gamemanager;
        bool show = points is { Count: > 1 } && gm.IsAlive() && gm!.LevelGameMode == GameManager.levelMode.race;
        if (!show)
        {
            if (_goal is not null && _goal.gameObject.activeSelf) _goal.gameObject.SetActive(false);
            return;
        }
        _goal ??= Goal();
        int finish = Math.Clamp(gm!.finishPoint, 0, points!.Count - 1);
        _goal.anchoredPosition = _fit.Map(points[finish]);
        if (!_goal.gameObject.activeSelf) _goal.gameObject.SetActive(true);
    }

    private RectTransform Goal()
    {
        var tex = new Texture2D(4, 4, "minimap-goal") { filterSmooth = false };
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : Color.black);
        }
        tex.Apply();
        var goal = Dot("Goal", Sprite.Whole(tex), Color.white, GoalSize);
        goal.transform.SetAsFirstSibling();
        return goal;
    }
}
