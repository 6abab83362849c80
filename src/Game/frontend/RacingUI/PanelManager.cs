using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Game.Frontend.RacingUI;

/// <summary>
/// The scene's panel registry and back history: each recorded opening pushes the panels that were open just
/// before it, and <see cref="Back"/> reopens them.
/// </summary>
public sealed class PanelManager : Behaviour
{
    public const string MissingLog = "The scene needs one active PanelManager and has none";

    public readonly List<UiPanel> panels = new();
    public readonly Stack<List<UiPanel>> history = new();
    /// <summary>The race scene's pause panel (hidden by the skip).</summary>
    public SceneObject? PausePanel;

    public const string SkipRewardText = "this level passed";

    /// <summary>A level can be passed by a break here: an offline career race that is not over.</summary>
    public static bool SkipByBreakOffered()
    {
        var gm = Race.GameManager.gamemanager;
        return gm.IsAlive() && !gm!.multiplayer && !Race.GameManager.finish
            && Loading.SceneRoles.IsCareerLevel(Engine.Scenes.SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>The pause screen's skip: a bonus break, then the current race controller passes the level.</summary>
    public void WatchAdToSkipLvl()
    {
        if (!SkipByBreakOffered()) return;
        Services.admanager.instance.ShowRewardedVideAdGeneric(() =>
        {
            var gm = Race.GameManager.gamemanager;
            if (gm.IsAlive()) gm!.RewardSkip();
        }, SkipRewardText);
    }

    private static PanelManager? m_instance;

    /// <summary>The registered manager; else the first active one in the scene; else an error line and none.</summary>
    public static PanelManager? Inst
    {
        get
        {
            if (m_instance.IsAlive()) return m_instance;
            m_instance = SceneObject.FindObjectOfType<PanelManager>();
            if (m_instance is null) Log.Error(MissingLog);
            return m_instance;
        }
    }

    /// <summary>The manager of the current scene, or null, without the error line (for code that works without one).</summary>
    public static PanelManager? Current
    {
        get
        {
            if (m_instance.IsAlive()) return m_instance;
            m_instance = SceneObject.FindObjectOfType<PanelManager>();
            return m_instance;
        }
    }

    protected override void Awake()
    {
        if (!m_instance.IsAlive()) m_instance = this;
    }

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }

    /// <summary>Adds a panel once; a second panel under a name already registered is logged (lookups by name find the first).</summary>
    public void Register(UiPanel panel)
    {
        if (panels.Contains(panel)) return;
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].IsAlive() && panels[i].gameObject.name == panel.gameObject.name)
            {
                Log.Warning("Duplicate panel name: " + panel.gameObject.name);
                break;
            }
        }
        panels.Add(panel);
    }

    /// <summary>A new list of the registered panels that are open, each once, in registration order.</summary>
    public List<UiPanel> openedPanels
    {
        get
        {
            var open = new List<UiPanel>();
            for (int i = 0; i < panels.Count; i++)
            {
                var p = panels[i];
                if (p.IsAlive() && p.isOpen && !open.Contains(p)) open.Add(p);
            }
            return open;
        }
    }

    /// <summary>The history has nothing to go back to: the screen shown is the root.</summary>
    public bool AtRoot => history.Count == 0;

    public UiPanel? GetByName(string name)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].IsAlive() && panels[i].gameObject.name == name) return panels[i];
        }
        Log.Info("No panel found by name : " + name);
        return null;
    }

    /// <summary>As <see cref="GetByName"/>, without the log line when there is none (for code that polls).</summary>
    public UiPanel? GetByNameQuiet(string name)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].IsAlive() && panels[i].gameObject.name == name) return panels[i];
        }
        return null;
    }

    public void JustOpenPanel(UiPanel panel) => OpenPanel(panel, false, false);

    public void OpenPanel(UiPanel? panel, bool _forceAdditive, bool fromHistory)
    {
        if (!panel.IsAlive() || panel!.isOpen) return;
        if (!fromHistory) history.Push(openedPanels);
        panel.gameObject.SetActive(true);
        panel.Open(_forceAdditive);
    }

    public void OpenPanels(List<UiPanel> list, bool fromHistory)
    {
        for (int i = 0; i < list.Count; i++) OpenPanel(list[i], false, fromHistory);
    }

    public void OpenPanelFromComponent(Component component, bool _forceAdditive)
    {
        if (!component.gameObject.activeSelf) component.gameObject.SetActive(true);
        var panel = component.GetComponent<UiPanel>();
        if (panel is null) Log.Info("No UiPanel attached");
        else OpenPanel(panel, _forceAdditive, false);
    }

    /// <summary>Reopens what was open before the last recorded opening; false (and nothing done) when the history is empty.</summary>
    public bool Back()
    {
        if (history.Count == 0) return false;
        var previous = history.Pop();
        OpenPanels(previous, true);
        return true;
    }

    public void ClosePanel(UiPanel? panel)
    {
        if (panel.IsAlive()) panel!.Close(0f);
    }

    public void ClosePanel(Component component)
    {
        var panel = component.GetComponent<UiPanel>();
        if (panel is null) Log.Info("No UiPanel attached");
        else panel.Close(0f);
    }

    public void ClosePanels(List<UiPanel> list)
    {
        for (int i = 0; i < list.Count; i++) ClosePanel(list[i]);
    }

    public void CloseAll()
    {
        for (int i = 0; i < panels.Count; i++) ClosePanel(panels[i]);
    }

    public void CloseAllExcept(UiPanel[] keep)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            if (Array.IndexOf(keep, panels[i]) < 0) ClosePanel(panels[i]);
        }
    }

    /// <summary>Tells every registered panel that <paramref name="panel"/> opened (non-additive ones close).</summary>
    public void OnPanelOpened(UiPanel panel)
    {
        // A panel closing may open others (openOthersOnClose), which can add to the list.
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.IsAlive() && p != panel) p.OtherPanelOpened(panel);
        }
    }

    /// <summary>Registers every active panel not yet registered; drops dead entries and later panels sharing a name.</summary>
    public void FindAllPanels()
    {
        var found = SceneObject.FindObjectsOfType<UiPanel>();
        for (int i = 0; i < found.Length; i++)
        {
            if (!panels.Contains(found[i])) panels.Add(found[i]);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < panels.Count; i++)
        {
            if (!panels[i].IsAlive() || !names.Add(panels[i].gameObject.name))
            {
                panels.RemoveAt(i);
                i--;
            }
        }
    }
}
