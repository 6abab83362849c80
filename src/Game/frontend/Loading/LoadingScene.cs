using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend.Loading;

/// <summary>
/// The stand-alone "loading" scene: after a short wait it asks the loader for the level in
/// <see cref="GameManager.levelnum"/>, once, as a race; until then its bar grows with the wait.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>Real seconds before the level is requested.</summary>
    public float startDelay = 1f;
    public Transform? progressBar;

    private float _started;
    private bool _requested;

    protected override void Start()
    {
        Time.timeScale = 1f;
        _started = Time.realtimeSinceStartup;
    }

    protected override void Update()
    {
        float waited = Time.realtimeSinceStartup - _started;
        if (!_requested && waited >= startDelay)
        {
            _requested = true;
            int level = GameManager.levelnum;
            if (!SceneManager.HasScene(level) || !Loading_Manager.instance.Load_Level(level, 0f, true, false))
            {
                // Nothing to go on to: back to the front end rather than a loading screen forever.
                Loading_Manager.instance.Load_Level(SceneRoles.FrontEnd);
            }
        }
        if (progressBar is not null)
        {
            float k = startDelay > 0f ? Math.Clamp(waited / startDelay, 0f, 1f) : 1f;
            var s = progressBar.localScale;
            progressBar.localScale = new System.Numerics.Vector3(k, s.Y, s.Z);
        }
    }
}
