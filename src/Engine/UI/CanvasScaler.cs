using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the canvas on its object. With scale-with-screen-size, match 0 follows the width
/// (screen width / reference width), match 1 the height (screen height / reference height), and values between
/// blend the two ratios geometrically. It applies at once when a setting changes and again every layout stage.
/// </summary>
[RequiresRectTransform]
public sealed class CanvasScaler : ScriptComponent
{
    private CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    private Vector2 referenceResolution = new(800f, 600f);
    private ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float match;
    private float constantScaleFactor = 1f;
    private float referencePixelsPerUnit = 100f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            Apply();
        }
    }

    /// <summary>The resolution the UI is designed for; both sides positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the reference resolution of the canvas scaler on \"{Name}\" needs a positive width and height");
            referenceResolution = value;
            Apply();
        }
    }

    public ScreenMatchMode MatchMode
    {
        get => matchMode;
        set
        {
            matchMode = value;
            Apply();
        }
    }

    /// <summary>0 matches the width, 1 the height; kept within 0..1.</summary>
    public float Match
    {
        get => match;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"the match of the canvas scaler on \"{Name}\" must be a number, got NaN", nameof(value));
            match = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The factor of constant-pixel-size mode.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            constantScaleFactor = PositiveNumber.Checked(value, "the scale factor of the canvas scaler on", Name);
            Apply();
        }
    }

    /// <summary>Sprite pixels that make one canvas unit for a sprite of 100 pixels per unit.</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set
        {
            referencePixelsPerUnit = PositiveNumber.Checked(value, "the reference pixels per unit of the canvas scaler on", Name);
            Apply();
        }
    }

    /// <summary>The scale factor these settings give for a screen size in pixels.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor;
        float byWidth = screenWidth / referenceResolution.X;
        float byHeight = screenHeight / referenceResolution.Y;
        return matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => match <= 0f ? byWidth : match >= 1f ? byHeight : MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match)),
        };
    }

    /// <summary>Sets the canvas's scale factor from the screen size now.</summary>
    public void Apply()
    {
        if (IsDestroyed || !Enabled) return;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas == null || !canvas.IsRootCanvas) return;
        var app = SceneObject.Scene.Host.App;
        if (app.ScreenWidth <= 0 || app.ScreenHeight <= 0) return;
        canvas.ReferencePixelsPerUnit = referencePixelsPerUnit;
        canvas.ScaleFactor = ScaleFactorFor(app.ScreenWidth, app.ScreenHeight);
    }

    protected override void OnCreated() => Apply();
}
