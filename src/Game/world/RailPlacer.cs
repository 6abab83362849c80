using KartRace.Engine.Objects;

namespace KartRace.Game.World;

/// <summary>The rails laid along a track: once enabled with <see cref="MakeStatic"/> set, they are marked as never moving.</summary>
public sealed class RailPlacer : Behaviour
{
    public bool MakeStatic = true;
    public readonly List<SceneObject> Rails = new();

    protected override void OnEnable()
    {
        if (!MakeStatic) return;
        for (int i = 0; i < Rails.Count; i++)
        {
            if (Rails[i].IsAlive()) Rails[i].isStatic = true;
        }
    }
}
