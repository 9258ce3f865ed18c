namespace Game.Ui.Framework;

/// <summary>A window that slows the 3-D world's rendering to 0.3 of the target rate while it is open. Main thread.</summary>
public class UIMainWindow : UIWindowBase
{
    public const float WorldRate = 0.3f;

    public override void Open()
    {
        base.Open();
        SetWorldFrameRateFactor(WorldRate);
    }
}
