using KartRace.Engine.Objects;

namespace KartRace.Game.Frontend;

/// <summary>
/// The career's level selection. This part holds only the selected level the loader resets; the grid's own
/// behaviour goes in further parts of this class.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    /// <summary>The level picked on the grid; 0 for none.</summary>
    public static int SelectedLevel;
}
