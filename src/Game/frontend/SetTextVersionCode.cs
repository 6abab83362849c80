using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.UI;

namespace KartRace.Game.Frontend;

/// <summary>The version label: "v" and the application's version, then "." and the build's version code when there is one.</summary>
public sealed class SetTextVersionCode : Behaviour
{
    /// <summary>The build's version code; a desktop build has none (0), and then the label shows the version alone.</summary>
    public static int versionCode { get; set; }

    public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text is not null) text.text = Label(Application.version, versionCode);
        Log.Info("versionCode:" + versionCode.ToString(CultureInfo.InvariantCulture));
    }

    public static string Label(string? version, int code) =>
        "v" + (version ?? string.Empty) + (code > 0 ? "." + code.ToString(CultureInfo.InvariantCulture) : string.Empty);
}
