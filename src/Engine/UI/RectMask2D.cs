using KartRace.Engine.Objects;

namespace KartRace.Engine.UI;

/// <summary>Clips the drawing of everything below its element to the element's rectangle, and its hit tests too.</summary>
public sealed class RectMask2D : Behaviour
{
    protected internal override void OnEngineEnable() => UILayoutVersion.Bump();

    protected internal override void OnEngineDisable() => UILayoutVersion.Bump();
}
