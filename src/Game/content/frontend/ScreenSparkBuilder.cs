/*
 * Builds the sparkle as one parent rect holding eight inactive star images, then hands the images
 * as an array to the ScreenSpark component on that rect.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Frontend.Widgets;

namespace KartRace.Game.Content.Frontend;

/// <summary>The front end's sparkle: eight stars over every panel, hidden until a purchase or reward plays them.</summary>
public static class ScreenSparkBuilder
{
    public const string Name = "ScreenSpark";
    private const int Stars = 8;

    public static ScreenSpark Build(Transform canvas)
    {
        var rect = UIFactory.CreateRect(canvas, Name, Vector2.Zero);
        // The rect has no size of its own: the stars are centred on this single point, so moving
        // the rect carries them along.
        rect.Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var stars = new Image?[Stars];
        for (int i = 0; i < Stars; i++)
        {
            // Even stars take the title colour and odd ones the body colour, four of each with
            // eight stars.
            var colour = i % 2 == 0 ? MenuUI.Title : MenuUI.Body;
            var star = UIFactory.CreateImage(rect, "Star" + i, colour, CareerScreen.StarSprite, new Vector2(ScreenSpark.StarSize, ScreenSpark.StarSize));
            star.raycastTarget = false;
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ScreenSpark.StarSize, ScreenSpark.StarSize));
            star.gameObject.SetActive(false);
            stars[i] = star;
        }
        var spark = rect.gameObject.AddComponent<ScreenSpark>();
        spark.stars = stars;
        return spark;
    }
}
