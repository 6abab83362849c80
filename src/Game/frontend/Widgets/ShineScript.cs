/*
 * Steps ImShine along X on unscaled time from PosLeft towards PosRight, then jumps it back to
 * start over; Start and disabling also put it at PosLeft, so a sweep begins from there.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>Sweeps a shine image across a button from left to right, again and again.</summary>
public sealed class ShineScript : Behaviour
{
    public RectTransform? PosLeft, PosRight, ImShine;
    public float Speed = 10f;
    /// <summary>A rewarded-video button keeps still.</summary>
    public bool IsRewardedButton;
    public Vector3 CurrentPos;

    protected override void Start()
    {
        Reset();
        if (IsRewardedButton) enabled = false;
    }

    protected override void OnDisable() => Reset();

    private void Reset()
    {
        if (ImShine is null || PosLeft is null) return;
        ImShine.transform.position = PosLeft.transform.position;
        CurrentPos = ImShine.transform.position;
    }

    protected override void Update()
    {
        if (ImShine is null || PosLeft is null || PosRight is null) return;
        var p = ImShine.transform.position;
        float right = PosRight.transform.position.X;
        // The step is capped at the distance left, and is zero when already past the right marker,
        // so x never overshoots.
        float x = p.X + MathF.Min(MathF.Max(0f, right - p.X), Speed * Time.unscaledDeltaTime);
        ImShine.transform.position = new Vector3(x, p.Y, p.Z);
        // With right at 10, a step from 9.7 to 9.86 passes 9.8 and restarts at PosLeft.
        if (x > right - 0.2f) ImShine.transform.position = PosLeft.transform.position;
        CurrentPos = ImShine.transform.position;
    }
}
