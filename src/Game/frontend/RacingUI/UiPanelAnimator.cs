/*
 * Gives a panel its open and close motion: UiPanel's coroutines call PlayOpen or PlayClose, then
 * wait frame by frame until isPlaying is false. Until uiAnimation is set, normally by Awake, a
 * play call only flips isOpened.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Animation;

namespace KartRace.Game.Frontend.RacingUI;

/// <summary>Plays a panel's open and close clips on the clip player of its object (on unscaled time).</summary>
public sealed class UiPanelAnimator : Behaviour
{
    public const string OpenClipName = "Open", CloseClipName = "Close";

    public ClipPlayer? uiAnimation;
    public UIClip? onOpenClip;
    public UIClip? onCloseClip;
    public bool isOpened;

    /// <summary>It has a clip player.</summary>
    public bool inited => uiAnimation.IsAlive();

    public bool isPlaying => uiAnimation.IsAlive() && uiAnimation!.isPlaying;

    /// <summary>
    /// A missing clip gives -1, which keeps it distinct from a clip of zero length.
    /// </summary>
    public float OpenTimeLenght => onOpenClip?.length ?? -1f;

    public float CloseTimeLenght => onCloseClip?.length ?? -1f;

    protected override void Awake()
    {
        uiAnimation = GetComponent<ClipPlayer>() ?? gameObject.AddComponent<ClipPlayer>();
        uiAnimation.playAutomatically = false;
        // Panels animate while a race is paused.
        uiAnimation.useUnscaledTime = true;
        // A clip the player already holds under this name stays in place.
        if (onOpenClip is not null && !uiAnimation.HasClip(OpenClipName)) uiAnimation.AddClip(onOpenClip, OpenClipName);
        if (onCloseClip is not null && !uiAnimation.HasClip(CloseClipName)) uiAnimation.AddClip(onCloseClip, CloseClipName);
    }

    public void PlayOpen()
    {
        isOpened = true;
        // With no clip nothing new starts, yet isOpened has already changed, so PlayToggle still
        // alternates.
        if (inited && onOpenClip is not null) uiAnimation!.Play(onOpenClip);
    }

    public void PlayClose()
    {
        isOpened = false;
        if (inited && onCloseClip is not null) uiAnimation!.Play(onCloseClip);
    }

    public void PlayToggle()
    {
        if (isOpened) PlayClose();
        else PlayOpen();
    }
}
