using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Sets the scale of the canvas on its object so that one layout fits every screen: with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale is a geometric blend of width ratio and height
/// ratio to the reference resolution, <see cref="MatchWidthOrHeight"/> 0 following the width, 1 the height and
/// 0.5 both equally (a 1920×1080 layout at 1280×720 scales by 2/3, at 2560×1440 by 4/3). Main thread.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField]
    private System.Numerics.Vector2 referenceResolution = new(1920, 1080);
    [SerializeField]
    private float match = 0.5f;
    [SerializeField]
    private float scaleFactor = 1;

    [field: SerializeField]
    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!UiLog.Accept(this, nameof(ReferenceResolution), value))
            {
                return;
            }
            if (value.X <= 0 || value.Y <= 0)
            {
                UiLog.WarnOnce(this, "resolution<=0", $"'{Name}': refused reference resolution {value} (must be above 0); the previous value is kept");
                return;
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 follows the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            if (UiLog.Accept(this, nameof(MatchWidthOrHeight), value))
            {
                match = Math.Clamp(value, 0, 1);
            }
        }
    }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (UiLog.Accept(this, nameof(ScaleFactor), value) && value > 0)
            {
                scaleFactor = value;
            }
        }
    }

    /// <summary>The canvas scale for a screen of this size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }
        var w = MathF.Log2(Math.Max(1, screenWidth) / referenceResolution.X);
        var h = MathF.Log2(Math.Max(1, screenHeight) / referenceResolution.Y);
        return MathF.Pow(2, w + (h - w) * match);
    }
}
