using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Game.Race.Hud;

/// <summary>The colour a kart's dot has on the minimap (its body paint); a kart without one shows white.</summary>
public sealed class MinimapColor : Behaviour
{
    public Color color = Color.white;
}
