/*
 * Builds the window on a canvas of its own, with an OpenLink component on the shade behind the
 * card. ServiceSettings gives the two addresses, ExternalLinks decides which can be opened, and
 * the buttons call back into OpenLink to open a document or accept.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Services;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The terms window over the front end, until the player accepts. Only built when a terms or privacy address
/// is configured: without documents there is nothing to accept.
/// </summary>
public static class TermsWindowBuilder
{
    public const string CanvasName = "TermsWindow", AcceptLabel = "ACCEPT";

    public static void Build()
    {
        string terms = ServiceSettings.TermsAddress, privacy = ServiceSettings.PrivacyAddress;
        // An address counts only if Openable returns non-null, so one that is set but can't be
        // opened gets no button; with neither, nothing is built.
        bool hasTerms = ExternalLinks.Openable(terms) is not null, hasPrivacy = ExternalLinks.Openable(privacy) is not null;
        if (!hasTerms && !hasPrivacy) return;

        var canvas = MenuUI.CreateCanvas(CanvasName, 50);
        var shade = UIFactory.CreatePanel(canvas.transform, "Shade", new Engine.Maths.Color(0f, 0f, 0f, 0.7f));
        var window = shade.gameObject.AddComponent<OpenLink>();
        var card = MenuUI.CardRect(shade.transform, "Card", new Vector2(1100f, 560f));
        var c = card.transform;
        MenuUI.Label(c, "Title", "BEFORE YOU RACE", 60f, new Vector2(0f, 200f), new Vector2(1000f, 90f), MenuUI.Title, bold: true);
        MenuUI.Label(c, "Text", "Please read the documents below. Press ACCEPT to agree to them; this window will not show again.",
            36f, new Vector2(0f, 70f), new Vector2(1000f, 140f), MenuUI.Body);
        // Each button has a fixed half of the row, so with one document its button stays off
        // centre.
        if (hasTerms) MenuUI.MakeButton(c, "TermsButton", "TERMS OF USE", new Vector2(-250f, -70f), new Vector2(420f, 80f), () => window.Open(terms), MenuUI.QuietButton, 32f);
        if (hasPrivacy) MenuUI.MakeButton(c, "PrivacyButton", "PRIVACY POLICY", new Vector2(250f, -70f), new Vector2(420f, 80f), () => window.Open(privacy), MenuUI.QuietButton, 32f);
        // The component must exist before this button, whose handler is its method; it then
        // receives the button in return.
        window.acceptButton = MenuUI.MakeButton(c, "AcceptButton", AcceptLabel, new Vector2(0f, -200f), new Vector2(420f, 90f), window.AceptTerms, fontSize: 40f);
    }
}
