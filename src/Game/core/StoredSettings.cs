using KartRace.Engine.Storage;

namespace KartRace.Game.Core;

/// <summary>The stored player settings the race reads at its start.</summary>
public static class StoredSettings
{
    public const string ControlSettingKey = "ControlSetting";

    /// <summary>0 (or absent): the default scheme, throttle by hand; 1: automatic throttle.</summary>
    public static int ControlSetting => Prefs.GetInt(ControlSettingKey, 0);
}
