using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The framework's confirm popup, toast, restriction label and countdown in the account screens' look, for scenes
/// that do not bring their own. Each is built hidden and wired before it first wakes. Main thread.
/// </summary>
public static class ScreenWidgets
{
    /// <summary>The framework's confirm popup over the whole of <paramref name="parent"/>, closed.</summary>
    public static UIConfirm_popup ConfirmPopup(RectTransform parent)
    {
        var root = ScreenKit.Fill("Confirm_popup", parent);
        root.GameObject.SetActive(false);
        ScreenKit.Paint(root, ScreenKit.DimColor);
        var panel = ScreenKit.Box("Panel", root, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 520));
        ScreenKit.Paint(panel, ScreenKit.PanelColor);
        var popup = root.GameObject.AddComponent<UIConfirm_popup>();
        popup.titleTxt = ScreenKit.Label("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(760, 70), string.Empty, 44, translate: false);
        popup.descriptionTxt = ScreenKit.Label("Body", panel, new Vector2(0.5f), new Vector2(0, 20), new Vector2(800, 220), string.Empty, 32, translate: false);
        popup.okButton = ScreenKit.Button("Ok", panel, new Vector2(0.5f, 0), new Vector2(-180, 80), new Vector2(320, 90), string.Empty, ScreenKit.AccentColor, null, translate: false);
        popup.cancelButton = ScreenKit.Button("Cancel", panel, new Vector2(0.5f, 0), new Vector2(180, 80), new Vector2(320, 90), string.Empty, ScreenKit.RowColor, null, translate: false);
        popup.closeButton = ScreenKit.Button("Close", panel, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(60, 60), "×", ScreenKit.RowColor, null, translate: false);
        popup.okText = ScreenKit.Caption(popup.okButton);
        popup.cancelText = ScreenKit.Caption(popup.cancelButton);
        root.GameObject.AddComponent<UiAnimator>().AddWindowStates();
        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>The framework's toast as a line near the bottom of <paramref name="parent"/>; it stays 2.5 s, then fades.</summary>
    public static UIToast Toast(RectTransform parent)
    {
        var rect = ScreenKit.Box("Toast", parent, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(1200, 80));
        rect.GameObject.SetActive(false);
        ScreenKit.Paint(rect, ScreenKit.DimColor, raycast: false);
        var toast = rect.GameObject.AddComponent<UIToast>();
        toast.toastText = ScreenKit.Label("Text", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(1180, 80), string.Empty, 34, translate: false);
        toast.animator = rect.GameObject.AddComponent<UiAnimator>();
        toast.animator.AddWindowStates();
        toast.animator.AddTransition(new UiAnimatorTransition(UIToast.ShowTrigger, "hide", [], ExitTime: ToastSeconds / UiAnimationClip.DefaultDuration));
        rect.GameObject.SetActive(true);
        return toast;
    }

    /// <summary>How long a toast of these screens stays before it fades.</summary>
    public const float ToastSeconds = 2.5f;

    /// <summary>A framework countdown on a text of its own under <paramref name="parent"/>, read on <paramref name="clock"/>.</summary>
    public static UITimer Timer(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TimeProvider? clock = null)
    {
        var rect = ScreenKit.Box(name, parent, anchor, position, size);
        rect.GameObject.SetActive(false);
        // A bare text, not a localized label: a label would write its own text over the countdown's each frame.
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.Color = ScreenKit.TextColor;
        text.RaycastTarget = false;
        text.RichText = false;
        var timer = rect.GameObject.AddComponent<UITimer>();
        timer.timeTxt = text;
        if (clock is not null)
        {
            timer.clock = clock;
        }
        rect.GameObject.SetActive(true);
        return timer;
    }

    /// <summary>Shows the text of <paramref name="key"/> on the scene's toast; logged where the scene has none.</summary>
    public static void ToastKey(string key) => Toast(ShareResource.Localize(key));

    /// <summary>Shows <paramref name="text"/>, already localized, on the scene's toast; logged where the scene has none.</summary>
    public static void Toast(string text)
    {
        if (UIToast.Instance is { } toast)
        {
            toast.Show(text);
            return;
        }
        Log.Info("[Toast] " + text);
    }
}
