using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Framework;

/// <summary>
/// The one-line message any code can raise with <see cref="ShowToast"/>. A new toast replaces the one on screen and
/// restarts the "show" animation, which decides how long it stays. The message's own renderer becomes a soft shadow
/// and a child "face" shows the message above it. Texts are shown as given: never looked up, never read as markup.
/// Main thread.
/// </summary>
public sealed class UIToast : Behaviour
{
    public const string ShowTrigger = "show";

    public LUIText? toastText;

    public UiAnimator? animator;

    /// <summary>How much the face's glyphs are thickened.</summary>
    public float faceDilate;

    public Color shadowColor = new(0, 0, 0, 0.57f);

    public Vector2 shadowOffset = new(1.5f, -2.2f);

    public UiText? shadowText { get; private set; }

    public UiText? faceText { get; private set; }

    private static readonly ServiceKey<ShownListeners> ShownSlot = new("UIToast.Shown");

    public static UIToast? Instance => HostSingleton<UIToast>.Live();

    /// <summary>Raised in this host with each text a toast shows, after it is on screen.</summary>
    public static event Action<string>? AnyShown
    {
        add => ShownSlot.GetOrCreate(static () => new ShownListeners()).Add(value);
        remove => ShownSlot.GetOrCreate(static () => new ShownListeners()).Remove(value);
    }

    /// <summary>Shows <paramref name="text"/> (already localized) on the toast of the current scene; nothing without one.</summary>
    public static void ShowToast(string? text) => Instance?.Show(text);

    public void Show(string? text)
    {
        animator?.SetTrigger(ShowTrigger);
        UiTexts.SetPlain(toastText, text);
        if (shadowText is { } shadow && faceText is { } face)
        {
            face.Enabled = shadow.Enabled;
            face.RichText = false;
            // The message widget picks the reading direction by language at each write; the face follows it.
            face.RightToLeft = shadow.RightToLeft;
            face.FixOptions = shadow.FixOptions;
            face.Alignment = shadow.Alignment;
            face.Text = shadow.Text;
        }
        if (ShownSlot.GetOrCreate(static () => new ShownListeners()).Handlers is { } shown)
        {
            SafeRaise.Raise(shown, text ?? string.Empty, "[UIToast] AnyShown");
        }
    }

    protected override void Awake()
    {
        if (!HostSingleton<UIToast>.Claim(this))
        {
            Engine.Diagnostics.Log.Warning("[UIToast] a second toast stays unused: " + GameObject.Name);
        }
        BuildShadow();
    }

    protected override void OnDestroy() => HostSingleton<UIToast>.Release(this);

    private void BuildShadow()
    {
        if (toastText is null || faceText is not null)
        {
            return;
        }
        var shadow = toastText.Graphic;
        shadowText = shadow;
        var faceObject = new GameObject("face");
        faceObject.Transform.SetParent(shadow.Transform, false);
        var rect = faceObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = -shadowOffset;
        rect.OffsetMax = -shadowOffset;
        var face = faceObject.AddComponent<UiText>();
        face.Font = shadow.Font;
        face.FontSize = shadow.FontSize;
        face.Alignment = shadow.Alignment;
        face.VerticalAlignment = shadow.VerticalAlignment;
        face.Overflow = shadow.Overflow;
        face.AutoSize = shadow.AutoSize;
        face.Wrap = shadow.Wrap;
        face.Margins = shadow.Margins;
        face.LineSpacing = shadow.LineSpacing;
        face.RightToLeft = shadow.RightToLeft;
        face.FixOptions = shadow.FixOptions;
        face.Color = shadow.Color;
        face.RaycastTarget = false;
        // The shadow is drawn by a renderer of its own, not by the text's underlay.
        face.Underlay = false;
        shadow.Underlay = false;
        if (faceDilate > 0)
        {
            face.OutlineColor = shadow.Color;
            face.OutlineWidth = faceDilate;
            shadow.OutlineColor = shadowColor;
            shadow.OutlineWidth = faceDilate;
        }
        shadow.Color = shadowColor;
        faceText = face;
    }

    private sealed class ShownListeners
    {
        private Action<string>? handlers;

        public Action<string>? Handlers => handlers;

        public void Add(Action<string>? handler) => AtomicDelegate.Add(ref handlers, handler);

        public void Remove(Action<string>? handler) => AtomicDelegate.Remove(ref handlers, handler);
    }
}
