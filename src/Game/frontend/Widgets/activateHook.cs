using KartRace.Engine.Objects;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>Shows a list of objects while its own object is active, and hides them when it is not.</summary>
public sealed class activateHook : Behaviour
{
    public List<SceneObject?> objectsToHook = new();

    protected override void OnEnable() => SetAll(true);

    protected override void OnDisable() => SetAll(false);

    private void SetAll(bool active)
    {
        for (int i = 0; i < objectsToHook.Count; i++)
        {
            if (objectsToHook[i].IsAlive()) objectsToHook[i]!.SetActive(active);
        }
    }
}
