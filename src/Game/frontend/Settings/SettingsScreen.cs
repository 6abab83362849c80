/*
 * Polls the window mode and the render scale slider each frame and writes to a widget only when
 * what it shows differs.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend.Settings;

/// <summary>Keeps the settings page true to what changes behind it: F11 flips the window mode, the render scale's label follows its slider.</summary>
public sealed class SettingsScreen : Behaviour
{
    public Stepper? windowMode;
    public Slider? renderScale;
    public Text? renderScaleLabel;

    private static readonly string[] Percents = BuildPercents();

    protected override void Update()
    {
        int mode = Screen.fullScreen ? 1 : 0;
        // Set without notifying, so following the screen does not run the stepper's change
        // listeners as a player's step would.
        if (windowMode is not null && windowMode.index != mode) windowMode.SetIndexWithoutNotify(mode);
        if (renderScale is not null && renderScaleLabel is not null)
        {
            string text = Percent(renderScale.value);
            // Percent hands out strings from one prebuilt table, so comparing references is enough
            // to detect a change.
            if (!ReferenceEquals(renderScaleLabel.text, text)) renderScaleLabel.text = text;
        }
    }

    /// <summary>
    /// For example, 0.756 rounds to 76 and gives "76 %"; the clamp keeps the index inside the 101
    /// entries, so 1.2 gives "100 %".
    /// </summary>
    public static string Percent(float fraction) => Percents[Math.Clamp((int)MathF.Round(fraction * 100f), 0, 100)];

    private static string[] BuildPercents()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        return texts;
    }
}
