using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The confirm popup of the sign-in scene: a title, a text, an ok button, an optional cancel button and a close
/// button. Its texts come localized; the player's own texts never reach it. Main thread.
/// </summary>
public sealed class SignInPopup : Behaviour
{
    /// <summary>The scene's confirm popup, or null.</summary>
    public static SignInPopup? Instance => HostSingleton<SignInPopup>.Live();

    /// <summary>The request shown, or null while closed.</summary>
    public ConfirmRequest? Shown { get; private set; }

    public LUIText? TitleText { get; set; }

    public LUIText? BodyText { get; set; }

    public LUIText? OkText { get; set; }

    public LUIText? CancelText { get; set; }

    public Button? OkButton { get; private set; }

    public Button? CancelButton { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>The object that holds the panel; shown while a request is open.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>How many requests were shown since the popup was made.</summary>
    public int ShowCount { get; private set; }

    public bool IsOpen => Shown is not null;

    /// <summary>Builds the popup, hidden, over the whole of <paramref name="parent"/>.</summary>
    public static SignInPopup Build(RectTransform parent)
    {
        var root = ScreenKit.Fill("SignInPopup", parent);
        ScreenKit.Paint(root, ScreenKit.DimColor);
        var panel = ScreenKit.Box("Panel", root, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 520));
        ScreenKit.Paint(panel, ScreenKit.PanelColor);
        var popup = root.GameObject.AddComponent<SignInPopup>();
        popup.Panel = root.GameObject;
        popup.TitleText = ScreenKit.Label("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(760, 70), string.Empty, 44);
        popup.BodyText = ScreenKit.Label("Body", panel, new Vector2(0.5f), new Vector2(0, 20), new Vector2(800, 220), string.Empty, 32);
        var ok = ScreenKit.Button("Ok", panel, new Vector2(0.5f, 0), new Vector2(-180, 80), new Vector2(320, 90), string.Empty, ScreenKit.AccentColor, null);
        var cancel = ScreenKit.Button("Cancel", panel, new Vector2(0.5f, 0), new Vector2(180, 80), new Vector2(320, 90), string.Empty, ScreenKit.RowColor, null);
        var close = ScreenKit.Button("Close", panel, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(60, 60), "×", ScreenKit.RowColor, null, translate: false);
        popup.OkText = ScreenKit.Caption(ok);
        popup.CancelText = ScreenKit.Caption(cancel);
        popup.AttachButtons(ok, cancel, close);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>Replaces what is shown with <paramref name="request"/> and opens the popup.</summary>
    public void Show(ConfirmRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Shown = request;
        ShowCount++;
        SetText(TitleText, request.Title);
        SetText(BodyText, request.Text);
        SetText(OkText, request.OkLabel);
        SetText(CancelText, request.CancelLabel ?? string.Empty);
        CancelButton?.GameObject.SetActive(request.HasCancel);
        CloseButton?.GameObject.SetActive(request.ShowsClose);
        Panel?.SetActive(true);
    }

    /// <summary>The ok button: closes the popup, then runs the ok action.</summary>
    public void PressOk() => CloseThen(Shown?.OkAction);

    /// <summary>The cancel button: closes the popup, then runs the cancel action.</summary>
    public void PressCancel() => CloseThen(Shown?.CancelAction);

    /// <summary>The close button and Back: close the popup and run the cancel action, unless it is locked.</summary>
    public void PressClose()
    {
        if (Shown is null || Shown.Locked)
        {
            return;
        }
        CloseThen(Shown.CancelAction);
    }

    /// <summary>Closes without running anything.</summary>
    public void Hide()
    {
        Shown = null;
        Panel?.SetActive(false);
    }

    /// <summary>Wires the popup's buttons; call once, when the popup is built.</summary>
    public void AttachButtons(Button ok, Button? cancel, Button? close)
    {
        ArgumentNullException.ThrowIfNull(ok);
        OkButton = ok;
        CancelButton = cancel;
        CloseButton = close;
        ok.OnClick.AddListener(PressOk);
        cancel?.OnClick.AddListener(PressCancel);
        close?.OnClick.AddListener(PressClose);
    }

    protected override void Awake() => HostSingleton<SignInPopup>.Claim(this);

    protected override void OnDestroy() => HostSingleton<SignInPopup>.Release(this);

    private void CloseThen(Action? action)
    {
        if (Shown is null)
        {
            return;
        }
        Hide();
        action?.Invoke();
    }

    private static void SetText(LUIText? target, string value)
    {
        if (target is null)
        {
            return;
        }
        // The texts are localized already: looking them up again would show a key of the same spelling instead.
        target.autoTranslate = false;
        target.Text = value;
    }
}
