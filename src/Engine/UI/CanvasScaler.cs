using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI;

/// <summary>How a canvas scales with the window.</summary>
public enum ScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.scaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale so a layout made for <see cref="CanvasScaler.referenceResolution"/> fits the window.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The largest scale at which the whole reference rectangle fits the window: a window of another shape gets more
    /// canvas on its long side, never less on either, so nothing laid out inside the reference is cut off.
    /// </summary>
    Expand,
}

/// <summary>
/// Sets a canvas's scale factor. With a reference resolution, <see cref="matchWidthOrHeight"/> 0 follows the width,
/// 1 the height, and values between blend the two in log space, so doubling one side and halving the other at 0.5
/// leaves the scale unchanged.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set
        {
            _uiScaleMode = value;
            UILayoutVersion.Bump();
        }
    }

    private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the layout was made for.</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            UILayoutVersion.Bump();
        }
    }

    private Vector2 _referenceResolution = new(1920f, 1080f);

    /// <summary>0 follows the window's width, 1 its height.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            UILayoutVersion.Bump();
        }
    }

    private float _matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = value;
            UILayoutVersion.Bump();
        }
    }

    private float _scaleFactor = 1f;

    protected internal override void OnEngineEnable() => UILayoutVersion.Bump();

    protected internal override void OnEngineDisable() => UILayoutVersion.Bump();

    /// <summary>The scale factor for a window of the given size in pixels.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || width <= 0 || height <= 0) return 1f;
        if (uiScaleMode == ScaleMode.Expand) return MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);
        float logW = MathF.Log2(width / referenceResolution.X);
        float logH = MathF.Log2(height / referenceResolution.Y);
        float match = Maths.Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
