using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// The standard button with a guard against double taps: a click within 0.2 s (unscaled) of the last accepted click
/// of any such button is dropped; pointer down and up pass through. Main thread.
/// </summary>
public class ButtonPro : Button
{
    private static readonly ServiceKey<Box> LastClick = new("ButtonPro.lastClickTime");

    public static float lastClickTime
    {
        get => (LastClick.Value ??= new Box()).Time;
        set => (LastClick.Value ??= new Box()).Time = value;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        var now = Time.UnscaledTime;
        if (now - lastClickTime < SafeButton.ClickGuard)
        {
            return;
        }
        lastClickTime = now;
        base.OnPointerClick(eventData);
    }

    private sealed class Box
    {
        public float Time = float.NegativeInfinity;
    }
}
