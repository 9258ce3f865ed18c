using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// The standard button with a guard against double taps: a click within 0.2 s (unscaled) of the last accepted click
/// of any such button is dropped (a tap on a button that is not interactable is no click and arms nothing); pointer
/// down and up pass through. Main thread.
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
        // Only a press that happens arms the guard: a tap on a disabled button must not hold back a real one.
        if (eventData.Button != PointerButton.Left || !IsInteractable())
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
