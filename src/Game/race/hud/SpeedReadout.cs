using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// The local kart's speed from its rigidbody, as km/h and a bar that fills at a nitro's top
/// speed. Lifts above the on-screen pedals while they show.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>The bar is full at this share of the kart's top speed (a nitro runs past the top speed).</summary>
    public const float GaugeTopShare = 1.4f;

    public Text? text;
    public Image? gauge;
    /// <summary>The panel to lift, and where it stands with and without the on-screen controls.</summary>
    public RectTransform? panel;
    public Vector2 restPosition, liftedPosition;
    /// <summary>Whether the on-screen controls show; set once as the HUD is built.</summary>
    public Func<bool>? lifted;

    private int _shownKmh = -1;

    // PERF: cached strings; the text changes only when the whole number does.
    protected override void Update()
    {
        var player = PlayerCar.player;
        float speed = 0f, top = 0f;
        if (player.IsAlive() && player!.body is { } body)
        {
            // A kart held for its reset keeps the velocity it will resume with, but stands still.
            speed = body.isKinematic ? 0f : body.velocity.Length();
            top = player.maxSpeed * GaugeTopShare;
        }
        int kmh = SpeedText.Kmh(speed);
        if (kmh != _shownKmh && text is not null)
        {
            _shownKmh = kmh;
            text.text = SpeedText.Text(kmh);
        }
        if (gauge is not null) gauge.fillAmount = SpeedText.Fill(speed, top);
        if (panel is not null)
        {
            var at = lifted is not null && lifted() ? liftedPosition : restPosition;
            if (panel.anchoredPosition != at) panel.anchoredPosition = at;
        }
    }
}
