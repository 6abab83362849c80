using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part shows, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

/// <summary>A sprite (or a plain rectangle without one) in a colour, whole or filled part way.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much shows when filled, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Side the fill starts from: 0 left/bottom, 1 right/top for bars; 0 bottom, 1 right, 2 top, 3 left for radial.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle, placed by the pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new System.Numerics.Vector2(sprite.rect.width, sprite.rect.height);
    }

    /// <summary>The fill handed to the painter.</summary>
    public ImageFill fill => type == ImageType.Filled && fillMethod != FillMethod.None
        ? new ImageFill(fillMethod, _fillAmount, fillOrigin, fillClockwise)
        : ImageFill.Full;

    protected internal override void Paint(IPainter2D painter, RectF screenRect, float alpha, float pixelScale)
    {
        Color c = PaintColor(alpha);
        if (c.a <= 0f) return;
        var f = fill;
        if (f.method != FillMethod.None && f.amount <= 0f) return;
        RectF r = preserveAspect && sprite is not null ? FitAspect(screenRect, sprite.rect.width, sprite.rect.height, rectTransform.pivot) : screenRect;
        painter.DrawSprite(sprite, r, c, f);
    }

    /// <summary>The largest rectangle of the sprite's aspect inside the box, the spare room shared out by the pivot.</summary>
    public static RectF FitAspect(RectF box, float spriteWidth, float spriteHeight, System.Numerics.Vector2 pivot)
    {
        if (spriteWidth <= 0f || spriteHeight <= 0f || box.width <= 0f || box.height <= 0f) return box;
        float aspect = spriteWidth / spriteHeight;
        float w = box.width, h = box.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        // Pivot y counts up from the bottom; screen y counts down from the top.
        return new RectF(box.x + (box.width - w) * pivot.X, box.y + (box.height - h) * (1f - pivot.Y), w, h);
    }
}
