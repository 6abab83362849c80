/*
 * Holds the colours and font size that UIFactory falls back to when a caller gives none.
 * Properties are init-only, so a variant is made with a "with" expression and assigned to
 * UIFactory.theme.
 */
using KartRace.Engine.Maths;

namespace KartRace.Engine.UI;

/// <summary>The colours and sizes of the widgets <see cref="UIFactory"/> builds.</summary>
public sealed record UITheme
{
    /// <summary>
    /// The alpha of 0.92 lets a little of what lies behind a panel show through.
    /// </summary>
    public Color panel { get; init; } = new(0.08f, 0.1f, 0.16f, 0.92f);
    public Color button { get; init; } = new(0.16f, 0.46f, 0.86f);
    public Color buttonText { get; init; } = Color.white;
    public Color text { get; init; } = new(0.93f, 0.95f, 1f);
    public Color mutedText { get; init; } = new(0.6f, 0.65f, 0.75f);
    public Color field { get; init; } = new(0.94f, 0.95f, 0.97f);
    public Color fieldText { get; init; } = new(0.1f, 0.1f, 0.14f);
    public Color placeholder { get; init; } = new(0.45f, 0.47f, 0.55f);
    public Color track { get; init; } = new(0.25f, 0.28f, 0.36f);
    public Color accent { get; init; } = new(1f, 0.7f, 0.1f);
    public Color handle { get; init; } = Color.white;
    public Color listRow { get; init; } = new(0.14f, 0.17f, 0.25f);
    public float fontSize { get; init; } = 30f;

    /// <summary>
    /// One shared instance, and the theme UIFactory starts with.
    /// </summary>
    public static UITheme Default { get; } = new();
}
