using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Net.Session;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Ui.Hud.Tips;

/// <summary>
/// The HUD's tip button: a "+N" bubble that floats over the head of a nearby player's character. Tapping it sends
/// the tip through the server; when the server takes it, the player's character tosses coins to the other one.
/// Lies on a rect that covers the screen; runs after all updates. Main thread.
/// </summary>
public sealed class UITipButton : Behaviour
{
    public const string TipRequest = "SendTip";
    public const string CoinToss = "coins";

    public RectTransform? button;
    public UiText? amountText;
    public float range = 8f;
    public float within = 6f;
    public float aboveHead = 0.55f;
    public float gap = 1f;
    public float lookEvery = 0.2f;

    /// <summary>The interaction hub reports itself busy (a place's page is up): no button then. Null: never busy.</summary>
    public Func<bool>? isBusy;

    private RectTransform? ownRect;
    private float nextSearchTime;
    private float nextTapTime;
    private bool busy;
    private IDisposable? hook;

    /// <summary>Where requests go; the account socket when unset (a test's recorder).</summary>
    internal Action<string, object?[], Action<RequestResult<string>>>? transport;

    public RootCharacter? tipTarget { get; private set; }

    public string? tipKey { get; private set; }

    public int shownAmount { get; private set; } = -1;

    public bool sending { get; private set; }

    /// <summary>The button is up.</summary>
    public bool Wanted { get; private set; }

    /// <summary>Offers <paramref name="target"/> with the tip <paramref name="key"/> until the next search (tests and scripted scenes).</summary>
    internal void Offer(RootCharacter? target, string? key)
    {
        tipTarget = target;
        tipKey = key;
    }

    /// <summary>Places the button over <paramref name="character"/>'s head; false when there is no camera or it is behind.</summary>
    public bool PlaceOverHead(RootCharacter? character)
    {
        if (Camera.Main is not { } camera || character is null || !EngineObject.IsAlive(character) || character.Body is not { } body)
        {
            return false;
        }
        var head = body.Animator?.GetBoneTransform(HumanBone.Head) is { } bone ? bone.Position : character.Position + new Vector3(0, 1.8f, 0);
        var v = camera.WorldToViewportPoint(head + new Vector3(0, aboveHead, 0));
        if (v.Z <= 0)
        {
            return false;
        }
        if (button is not null && ownRect is not null)
        {
            var size = ownRect.Rect.Size;
            button.AnchoredPosition = new Vector2((v.X - 0.5f) * size.X, (v.Y - 0.5f) * size.Y);
        }
        return true;
    }

    /// <summary>The tap: refused within <see cref="gap"/> seconds, ignored while a tip is on its way.</summary>
    public void SendTip()
    {
        if (tipTarget is not { } target || !EngineObject.IsAlive(target) || sending)
        {
            return;
        }
        var now = Time.TimeSinceStart;
        if (now < nextTapTime)
        {
            UIToast.ShowToast(Localize("tip_wait"));
            return;
        }
        var key = tipKey ?? string.Empty;
        var amount = TipTargets.TipAmountFor(key);
        nextTapTime = now + gap;
        PhonenumberManager.Instance.RequirePhoneNumber(() => Send(target, key, amount));
    }

    /// <summary>One frame's look for a target and placement of the button (the frame calls it after all updates).</summary>
    internal void Step()
    {
        var local = WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } me ? me : null;
        var now = Time.TimeSinceStart;
        if (now >= nextSearchTime)
        {
            nextSearchTime = now + lookEvery;
            busy = isBusy?.Invoke() == true;
            if (local is null || local.Seat is not null)
            {
                tipTarget = null;
                tipKey = null;
            }
            else
            {
                tipTarget = TipTargets.FindTipTarget(local.Position, range, within, tipTarget, out var key);
                tipKey = key;
                if (ReferenceEquals(tipTarget, local))
                {
                    tipTarget = null;
                }
            }
        }
        var amount = TipTargets.TipAmountFor(tipKey);
        var wanted = tipTarget is not null && EngineObject.IsAlive(tipTarget) && !busy && PlaceOverHead(tipTarget) && amount > 0;
        if (wanted != Wanted || (button is not null && button.GameObject.ActiveSelf != wanted))
        {
            Wanted = wanted;
            button?.GameObject.SetActive(wanted);
        }
        if (wanted && amount != shownAmount)
        {
            shownAmount = amount;
            if (amountText is not null)
            {
                amountText.Text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void Awake()
    {
        ownRect = GetComponent<RectTransform>();
        button?.GetComponent<Button>()?.OnClick.AddListener(SendTip);
        button?.GameObject.SetActive(false);
    }

    protected override void OnEnable() => hook ??= EngineHost.Current?.AfterUpdates.Add(AfterUpdateOrder.Audio - 5, Step, "tip button");

    protected override void OnDisable()
    {
        hook?.Dispose();
        hook = null;
    }

    private void Send(RootCharacter target, string key, int amount)
    {
        sending = true;
        var id = target.PlayerId ?? string.Empty;
        Action<RequestResult<string>> reply = result =>
        {
            sending = false;
            var error = result.Ok ? result.Value ?? string.Empty : result.Error;
            if (error.Length > 0)
            {
                UIToast.ShowToast(Localize(error));
                return;
            }
            if (EngineObject.IsAlive(target) && WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } me)
            {
                me.SendFlyFx(CoinToss, target, amount);
            }
        };
        if (transport is not null)
        {
            transport(TipRequest, [id, key], reply);
        }
        else if (ServerHandler.Current is { } server)
        {
            server.Request(TipRequest, reply, id, key);
        }
        else
        {
            reply(RequestResult<string>.Failure(RequestFailure.NotConnected, 0));
        }
    }

    private static string Localize(string key) => ShareResource.IfPresent is null ? key : ShareResource.Localize(key);
}
