using System.Collections;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Frontend.RacingUI;

/// <summary>
/// A screen of the menus: opens and closes with its animators' clips (on unscaled time, so it works in a paused
/// race), closes the other panels unless one of the two is additive, and tells listeners when it opened or closed.
/// </summary>
public sealed class UiPanel : Behaviour
{
    public bool? mIsOpen;
    public CanvasGroup? canvasGroup;
    /// <summary>Closing only hides the panel and takes its input away; no close clip plays.</summary>
    public bool hideOnClose;
    /// <summary>Opening it closes no other panel, and others opening do not close it.</summary>
    public bool openAdditive;
    /// <summary>Opening it closes every other panel and closing it reopens them.</summary>
    public bool openOthersOnClose;
    public List<UiPanel> rememberedClosedPanels = new();
    public bool openOnAwake;
    public bool autoDissable = true;
    public bool autoFindAnimators = true;
    public List<UiPanelAnimator> uiAnimators = new();
    public UiPanelEvent OnOpenEvent { get; } = new();
    public UiPanelEvent OnCloseEvent { get; } = new();

    /// <summary>The widget keys and the gamepad start from when the panel opens.</summary>
    public Selectable? firstSelected;

    private Coroutine? _sequence;
    private Selectable? _lastSelected;
    private bool _registered;

    public bool isOpen
    {
        get => gameObject.activeInHierarchy && mIsOpen == true;
        set => mIsOpen = value;
    }

    public string localizedName => gameObject.name;

    /// <summary>An open or close clip is still playing.</summary>
    public bool isAnyAnimatorPlaying
    {
        get
        {
            for (int i = 0; i < uiAnimators.Count; i++)
            {
                if (uiAnimators[i].IsAlive() && uiAnimators[i].isPlaying) return true;
            }
            return false;
        }
    }

    protected override void Awake()
    {
        Register();
        mIsOpen = gameObject.activeSelf;
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        SetVisiable(mIsOpen == true);
        if (autoFindAnimators) FindAnimators();
        if (openOnAwake) Open(false);
        else CloseImmediate();
    }

    protected override void OnDisable()
    {
        mIsOpen = false;
        _sequence = null;
    }

    private void Register()
    {
        if (_registered) return;
        var manager = PanelManager.Inst;
        if (manager is null) return;
        manager.Register(this);
        _registered = true;
    }

    private void FindAnimators()
    {
        var below = gameObject.GetComponentsInChildren<UiPanelAnimator>(includeInactive: true);
        var inner = gameObject.GetComponentsInChildren<UiPanel>(includeInactive: true);
        for (int i = 0; i < below.Length; i++)
        {
            var animator = below[i];
            if (uiAnimators.Contains(animator) || OwnedByInnerPanel(animator, inner)) continue;
            uiAnimators.Add(animator);
        }
    }

    private bool OwnedByInnerPanel(UiPanelAnimator animator, UiPanel[] inner)
    {
        for (int i = 0; i < inner.Length; i++)
        {
            if (inner[i] != this && inner[i].uiAnimators.Contains(animator)) return true;
        }
        // An animator below a nested panel belongs to that panel even before it wakes.
        for (var t = animator.transform; t is not null && t != transform; t = t.parent)
        {
            var panel = t.gameObject.GetComponent<UiPanel>();
            if (panel is not null && panel != this) return true;
        }
        return false;
    }

    /// <summary>Opacity, input and ray hits all follow <paramref name="v"/>.</summary>
    public void SetVisiable(bool v)
    {
        if (canvasGroup is null) return;
        canvasGroup.alpha = v ? 1f : 0f;
        canvasGroup.interactable = v;
        canvasGroup.blocksRaycasts = v;
    }

    public void Open(bool _forceAdditive)
    {
        if (isOpen) return;
        isOpen = true;
        gameObject.SetActive(true);
        mIsOpen = true;
        SetVisiable(true);
        var manager = PanelManager.Inst;
        if (openOthersOnClose && manager is not null)
        {
            rememberedClosedPanels = manager.openedPanels;
            rememberedClosedPanels.Remove(this);
            manager.CloseAllExcept(new[] { this });
        }
        if (_forceAdditive) openAdditive = true;
        manager?.OnPanelOpened(this);
        if (gameObject.activeInHierarchy)
        {
            StopSequence();
            _sequence = StartCoroutine(OpenSequence());
        }
        SelectFirst();
        OnOpenEvent.Invoke(this);
    }

    /// <summary>Closes after <paramref name="waitForSec"/> seconds of real time, then plays the close clips.</summary>
    public void Close(float waitForSec = 0f)
    {
        if (!isOpen) return;
        RememberSelection();
        isOpen = false;
        if (openOthersOnClose) PanelManager.Inst?.OpenPanels(rememberedClosedPanels, false);
        OnCloseEvent.Invoke(this);
        if (hideOnClose)
        {
            SetVisiable(false);
            return;
        }
        // A closing panel takes no more input, so keys cannot press a button that is on its way out.
        if (canvasGroup is not null)
        {
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        StopSequence();
        if (gameObject.activeInHierarchy) _sequence = StartCoroutine(CloseSequence(waitForSec));
    }

    public void CloseImmediate()
    {
        StopSequence();
        isOpen = false;
        gameObject.SetActive(false);
    }

    /// <summary>Nothing happens when another panel opens if either is additive; otherwise this one closes.</summary>
    public void OtherPanelOpened(UiPanel panel)
    {
        if (panel == this || panel.openAdditive || openAdditive) return;
        Close(0f);
    }

    private void StopSequence()
    {
        if (_sequence is not null) StopCoroutine(_sequence);
        _sequence = null;
    }

    private IEnumerator OpenSequence()
    {
        for (int i = 0; i < uiAnimators.Count; i++)
        {
            if (uiAnimators[i].IsAlive()) uiAnimators[i].PlayOpen();
        }
        while (isAnyAnimatorPlaying) yield return null;
        _sequence = null;
    }

    private IEnumerator CloseSequence(float waitForSec)
    {
        if (waitForSec > 0f) yield return new WaitForSecondsRealtime(waitForSec);
        for (int i = 0; i < uiAnimators.Count; i++)
        {
            if (uiAnimators[i].IsAlive()) uiAnimators[i].PlayClose();
        }
        while (isAnyAnimatorPlaying) yield return null;
        _sequence = null;
        if (autoDissable) gameObject.SetActive(false);
    }

    /// <summary>Coming back to a panel, keys start from the widget they left it on; the first time, from <see cref="firstSelected"/>.</summary>
    private void SelectFirst()
    {
        var start = _lastSelected.IsAlive() && _lastSelected!.isActiveAndEnabled && _lastSelected.IsInteractable() ? _lastSelected : firstSelected;
        if (start.IsAlive() && start!.isActiveAndEnabled) EventSystem.Ensure().SetSelectedGameObject(start.gameObject);
    }

    private void RememberSelection()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected is null) return;
        for (var t = selected.transform; t is not null; t = t.parent)
        {
            if (t != transform) continue;
            _lastSelected = selected.GetComponent<Selectable>();
            return;
        }
    }

    /// <summary>Opens the invitation to the maker's chat group.</summary>
    public bool openDiscord() => Services.ExternalLinks.Open(Services.ServiceSettings.CommunityAddress);
}
