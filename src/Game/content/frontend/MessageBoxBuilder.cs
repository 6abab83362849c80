using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;

namespace KartRace.Game.Content.Frontend;

/// <summary>The "MessageBox" template: a dimmed screen that catches the pointer, a card with the text and two buttons.</summary>
public static class MessageBoxBuilder
{
    /// <summary>Above everything, the loading screen included.</summary>
    public const int SortOrder = 300;

    public static void Register() => Templates.Register(MessageBox.TemplateName, Build);

    public static SceneObject Build()
    {
        var canvas = MenuUI.CreateCanvas(MessageBox.TemplateName, SortOrder);
        var root = canvas.transform;
        // The dim layer takes every click outside the card, so nothing under the box can be pressed.
        UIFactory.CreatePanel(root, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var card = MenuUI.CardRect(root, "Card", new Vector2(1100f, 520f));
        // Opaque: the screen under the question must not show through its text.
        if (card.GetComponent<Image>() is { } back) back.color = MenuUI.Card with { a = 1f };
        var box = canvas.gameObject.AddComponent<MessageBox>();
        box.text = MenuUI.Label(card.transform, "Text", "", 46f, new Vector2(0f, 80f), new Vector2(980f, 280f), MenuUI.Body);
        box.button1 = MenuUI.MakeButton(card.transform, "Button1", MessageBox.DefaultButton, new Vector2(-230f, -170f), new Vector2(400f, 100f), null);
        box.button2 = MenuUI.MakeButton(card.transform, "Button2", "", new Vector2(230f, -170f), new Vector2(400f, 100f), null, MenuUI.QuietButton);
        box.buttonText1 = MenuUI.ButtonText(box.button1);
        box.buttonText2 = MenuUI.ButtonText(box.button2);
        return canvas.gameObject;
    }
}
