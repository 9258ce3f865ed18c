using System.Collections;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Data;
using Game.Ui.Screens.SignIn;

namespace Game.Ui.Screens.Social;

/// <summary>
/// The terms popup: one set of terms (a title and a long text) and whether the player accepted it. Acceptance is
/// kept per terms key in the client data ("terms_conditions" / key: "accept" and "version"), so it follows the
/// account. The tick can only be set once the text was read to its end; a feature that needs the terms asks
/// <see cref="Require"/> first and goes on once they are accepted. One popup per game client. Main thread.
/// </summary>
public sealed class UITerms_Conditions : AccountPopup
{
    public const string ObjectName = "UITerms_Conditions";

    /// <summary>How long the scroll hint grows in.</summary>
    public const float HintSeconds = 0.35f;

    /// <summary>How long the tick row shakes.</summary>
    public const float ShakeSeconds = 0.45f;

    private static readonly ServiceKey<UITerms_Conditions> Slot = new("UITerms_Conditions.Instance");

    private Action? callback;
    private bool ticked;
    private Coroutine? shake;
    private Coroutine? hint;

    public string key { get; private set; } = "";

    public string? title { get; private set; }

    public string? desc { get; private set; }

    /// <summary>The version the player must have accepted.</summary>
    public int version { get; private set; } = 1;

    public LUIText? termsTitleTxt { get; set; }

    public LUIText? descriptionTxt { get; set; }

    public Toggle? acceptToggle { get; set; }

    public CanvasGroup? acceptGroup { get; set; }

    public RectTransform? toggleRow { get; set; }

    public ScrollRect? scroll { get; set; }

    public CanvasGroup? toggleGroup { get; set; }

    public RectTransform? scrollHint { get; set; }

    public GameObject? acceptedNote { get; set; }

    /// <summary>The acceptance record of the current key.</summary>
    public DataNode? Node { get; private set; }

    /// <summary>The player has seen the end of the text.</summary>
    public bool unlocked { get; private set; }

    /// <summary>How many shakes started (a running one is stopped first).</summary>
    public int Shakes { get; private set; }

    /// <summary>How many shakes run now: never more than one.</summary>
    public int ShakesRunning { get; private set; }

    /// <summary>Whether the scroll hint shows.</summary>
    public bool HintShown => scrollHint is { } h && h.GameObject.ActiveSelf;

    /// <summary>The popup of this game client: the scene's when it has one, else one made now.</summary>
    public static UITerms_Conditions Instance
    {
        get
        {
            if (Slot.Value is { } live && EngineObject.IsAlive(live))
            {
                return live;
            }
            var obj = new GameObject(ObjectName);
            obj.SetActive(false);
            var made = obj.AddComponent<UITerms_Conditions>();
            Slot.Value = made;
            return made;
        }
    }

    /// <summary>Whether the tick is set. A popup built without a tick box takes an accept as its own tick.</summary>
    public bool Ticked => acceptToggle?.IsOn ?? ticked;

    /// <summary>Whether the record counts as accepted for <paramref name="required"/>: "accept" and max(1, "version") ≥ required.</summary>
    public static bool IsAccepted(DataNode? record, int required) =>
        record is not null && record.Has("accept") && record.Child("accept").GetBool(false)
        && Math.Max(1, record.Has("version") ? record.Child("version").GetInt(0) : 0) >= required;

    /// <summary>
    /// Loads the terms; true (showing nothing) when they count as accepted, else opens the popup and answers false:
    /// <paramref name="onAccepted"/> then runs once the player accepts.
    /// </summary>
    public static bool Require(string key, string? title, string? text, int version, Action? onAccepted)
    {
        var popup = Instance;
        popup.Load(key, title, text, version, onAccepted);
        if (IsAccepted(popup.Node, version))
        {
            return true;
        }
        popup.Open();
        return false;
    }

    /// <summary>Loads the terms and opens the popup whatever the record says.</summary>
    public static void Show(string key, string? title, string? text, int version)
    {
        var popup = Instance;
        popup.Load(key, title, text, version, null);
        popup.Open();
    }

    public static bool CheckAccepted(string key, string? title, string? desc, int version, Action? onAccepted) => Require(key, title, desc, version, onAccepted);

    public static void ShowTerms(string key, string? title, string? desc, int version) => Show(key, title, desc, version);

    /// <summary>Wires the tick, the accept button and the scroll view; call once, when the popup is built.</summary>
    public void Attach(Button? accept)
    {
        acceptToggle?.OnValueChanged.AddListener(_ => ToggleStatus());
        accept?.OnClick.AddListener(Accept);
        scroll?.OnValueChanged.AddListener(_ => OnScrolled());
    }

    /// <summary>The tick's change handler.</summary>
    public void ToggleStatus()
    {
        if (Ticked && !unlocked)
        {
            SetTick(false);
            ShowHint();
        }
        if (acceptGroup is not null)
        {
            acceptGroup.Alpha = Ticked ? 1f : 0.45f;
        }
    }

    /// <summary>The accept button.</summary>
    public void Accept()
    {
        if (acceptToggle is null)
        {
            ticked = true;
            Done();
            return;
        }
        if (!unlocked)
        {
            if (Ticked)
            {
                Done();
            }
            else
            {
                ShowHint();
            }
            return;
        }
        if (Ticked)
        {
            Done();
            return;
        }
        SignIn.ScreenWidgets.ToastKey("terms_tick_first");
        if (shake is not null)
        {
            StopCoroutine(shake);
            ShakesRunning--;
        }
        Shakes++;
        ShakesRunning++;
        shake = StartCoroutine(Shake());
    }

    /// <summary>Unlocks the tick: the player has seen the end of the text.</summary>
    public void Unlock()
    {
        unlocked = true;
        if (toggleGroup is not null)
        {
            toggleGroup.Alpha = 1f;
        }
        scrollHint?.GameObject.SetActive(false);
    }

    /// <summary>The scroll hint's scale at <paramref name="t"/> seconds: an ease-out-back from 0 that ends at exactly 1.</summary>
    public static float HintScale(float t)
    {
        if (t >= HintSeconds)
        {
            return 1f;
        }
        var x = t / HintSeconds - 1f;
        return 1f + 2.7f * x * x * x + 1.7f * x * x;
    }

    /// <summary>The tick row's turn in degrees at <paramref name="t"/> seconds of a shake.</summary>
    public static float ShakeAngle(float t) => t >= ShakeSeconds ? 0f : 4f * MathF.Sin(40f * t) * (1f - t / ShakeSeconds);

    protected override void OnCreate() => Slot.Value ??= this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Slot.Value == this)
        {
            Slot.Value = null;
        }
    }

    protected override void OnOpened()
    {
        var accepted = IsAccepted(Node, version);
        SetTick(accepted);
        unlocked = accepted;
        acceptedNote?.SetActive(accepted);
        toggleRow?.GameObject.SetActive(!accepted);
        acceptGroup?.GameObject.SetActive(!accepted);
        if (acceptGroup is not null)
        {
            acceptGroup.Alpha = accepted ? 1f : 0.45f;
        }
        scrollHint?.GameObject.SetActive(false);
        if (toggleGroup is not null)
        {
            toggleGroup.Alpha = unlocked ? 1f : 0.5f;
        }
        if (termsTitleTxt is not null)
        {
            termsTitleTxt.Text = title ?? string.Empty;
        }
        if (descriptionTxt is not null)
        {
            descriptionTxt.Text = desc ?? string.Empty;
        }
        if (scroll is not null)
        {
            scroll.VerticalNormalizedPosition = 1f;
            StartCoroutine(CheckFitNextFrame());
        }
    }

    protected override void OnClosing()
    {
        // Every close writes the record, so a later opening starts from what the player left.
        if (Node is not null)
        {
            var on = Ticked;
            Node.Child("accept").SetBool(on);
            Node.Child("version").SetInt(on ? version : 0);
        }
        var run = on_accepted;
        on_accepted = null;
        run?.Invoke();
    }

    private Action? on_accepted;

    private void Done()
    {
        var run = callback;
        callback = null;
        on_accepted = run;
        Close();
    }

    private void Load(string textKey, string? textTitle, string? text, int required, Action? onAccepted)
    {
        ArgumentNullException.ThrowIfNull(textKey);
        key = textKey;
        title = textTitle;
        desc = text;
        version = required;
        callback = onAccepted;
        ticked = false;
        Node = ServerHandlerRoot().Child("terms_conditions").Child(textKey);
    }

    private static DataNode ServerHandlerRoot() => PlayerState.Root;

    private void SetTick(bool on)
    {
        ticked = on;
        acceptToggle?.SetIsOnWithoutNotify(on);
    }

    private void OnScrolled()
    {
        if (!unlocked && !Fits() && scroll is not null && scroll.VerticalNormalizedPosition <= 0.02f)
        {
            Unlock();
        }
    }

    private bool Fits()
    {
        if (scroll?.Content is not { } content)
        {
            return true;
        }
        return content.Rect.Height <= scroll.ViewRect.Rect.Height + 1f;
    }

    private IEnumerator CheckFitNextFrame()
    {
        yield return null;
        if (scroll?.Content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        if (!unlocked && Fits())
        {
            Unlock();
        }
    }

    private void ShowHint()
    {
        if (scrollHint is null)
        {
            return;
        }
        scrollHint.GameObject.SetActive(true);
        if (hint is not null)
        {
            StopCoroutine(hint);
        }
        hint = StartCoroutine(GrowHint());
    }

    private IEnumerator GrowHint()
    {
        for (var t = 0f; t < HintSeconds; t += Time.UnscaledDeltaTime)
        {
            scrollHint!.Transform.LocalScale = new Vector3(HintScale(t));
            yield return null;
        }
        scrollHint!.Transform.LocalScale = Vector3.One;
    }

    private IEnumerator Shake()
    {
        for (var t = 0f; t < ShakeSeconds; t += Time.UnscaledDeltaTime)
        {
            toggleRow?.Transform.LocalRotation = MathX.Euler(0, 0, ShakeAngle(t));
            yield return null;
        }
        if (toggleRow is not null)
        {
            toggleRow.Transform.LocalRotation = Quaternion.Identity;
        }
        shake = null;
        ShakesRunning--;
    }
}
