/*
 * Follows the terms window from its first showing, through acceptance, to a second load of the
 * front end. StartFrontEnd loads scene 0 and lets it run briefly, and Window looks the canvas up
 * afresh after each load. The terms address has to be set before the load, since without any
 * address no window is built.
 */
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Engine.UI.Events;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Progress;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services;

/// <summary>The terms window of the front end: once, until accepted, and the acceptance saved at once.</summary>
public sealed class TermsWindowTests
{
    private static OpenLink? Window()
    {
        var canvas = Engine.Objects.SceneObject.Find(TermsWindowBuilder.CanvasName);
        // Inactive children are included so that a closed window is still found; null means the
        // canvas itself was not built.
        return canvas?.GetComponentInChildren<OpenLink>(includeInactive: true);
    }

    private static void StartFrontEnd(GameSandbox sandbox)
    {
        SceneManager.LoadScene(0);
        sandbox.Host.RunSeconds(0.3f);
    }

    [Fact]
    public void TheWindowShowsUntilAccepted_TheAcceptanceIsSaved_AndItNeverShowsAgain()
    {
        using var sandbox = new GameSandbox();
        ServiceSettings.TermsAddress = "https://maker.example/terms";
        StartFrontEnd(sandbox);
        var window = Window()!;
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Same(window.transform, EventSystem.current!.modalRoot);

        window.AceptTerms();
        Assert.False(window.gameObject.activeInHierarchy);
        Assert.Null(EventSystem.current!.modalRoot);
        // Unloading first means the stored 1 cannot come from values still held in memory.
        Prefs.Unload();
        Assert.Equal(1, PlayerKeys.GDPR_Window.Get());

        StartFrontEnd(sandbox);
        Assert.False(Window()!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void WithoutAnyDocumentAddress_ThereIsNoWindow()
    {
        using var sandbox = new GameSandbox();
        StartFrontEnd(sandbox);
        Assert.Null(Window());
    }
}
