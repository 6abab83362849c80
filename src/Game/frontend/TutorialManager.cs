using KartRace.Engine.Objects;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend;

/// <summary>The first-run tutorial: its pages one after another (the next-page button), only on the first start of its scene.</summary>
public sealed class TutorialManager : Behaviour
{
    public SceneObject?[] screens = Array.Empty<SceneObject?>();
    /// <summary>The page before the first one shown (the first shown is the next).</summary>
    public int pageIndex = -1;

    protected override void Start()
    {
        if (PlayerKeys.tutorial.Get() == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        PlayerKeys.tutorial.Set(0);
        NextStep();
    }

    public void NextStep()
    {
        for (int i = 0; i < screens.Length; i++) screens[i]?.SetActive(false);
        pageIndex++;
        if (pageIndex >= 0 && pageIndex < screens.Length && screens[pageIndex] is { } page) page.SetActive(true);
        else gameObject.SetActive(false);
    }
}
