using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Hud.Header;

namespace Game.Ui.Hud.Collector;

/// <summary>
/// The HUD's bursts of small icons that fly from where something was gained to the counter that grows: coins, gems,
/// experience, energy and salary into their counters (each landing icon moves the counter on, the last completes
/// it), and resources into the inventory button's panel. Bursts overlap freely, each its own timed step on real
/// time. One per host. Main thread.
/// </summary>
public sealed class UIItemCollector : Behaviour
{
    /// <summary>The most icons one burst flies, whatever the amount.</summary>
    public const int MaxIcons = 20;

    /// <summary>Seconds between two backpack icons.</summary>
    public const float BackpackInterval = 0.2f;

    /// <summary>Seconds a backpack icon lives at most.</summary>
    public const float BackpackIconLife = 6f;

    /// <summary>Seconds the inventory panel stays open after the last icon opened it.</summary>
    public const float PanelOpenSeconds = 3f;

    public const string OpenParameter = "Open";
    public const string HitTrigger = "Hit";

    public Transform? container;
    public UIItemCollectorBackpackPice? uIItemCollectorInventory;
    public UiAnimator? inventoryButtonCollectAnimation;
    public Image? inventoryButtonIcon;
    public UiText? inventoryButtonBadge;
    public UIItemCollectorPice? gemPice;
    public UIItemCollectorPice? coinPice;
    public UIItemCollectorPice? xpPice;
    public UIItemCollectorPice? energyPice;
    public RectTransform? centerPoint;
    public AudioClip? coinAudioFx;
    public AudioClip? gemAudioFx;
    public AudioClip? xpAudioFx;
    public AudioClip? energyAudioFx;

    private bool buttonOpen;
    private ResourceData_v2? buttonResource;

    public static UIItemCollector? Instance => HostSingleton<UIItemCollector>.Live();

    /// <summary>The random source of the start offsets.</summary>
    public Random Random { get; set; } = Random.Shared;

    public bool ButtonOpen => buttonOpen;

    public ResourceData_v2? ButtonResource => buttonResource;

    /// <summary>How many icons a burst of <paramref name="amount"/> flies, and the seconds between them.</summary>
    public static int IconCount(int amount, out float interval)
    {
        switch (amount)
        {
            case > 4999:
                interval = 0.03f;
                return MaxIcons;
            case >= 1000:
                interval = 0.04f;
                return 15;
            case >= 30:
                interval = 0.05f;
                return 10;
            case >= 7:
                interval = 0.1f;
                return 7;
            default:
                interval = 0.02f;
                return Math.Max(amount, 0);
        }
    }

    public void CollectCoins(int amount, RectTransform? from = null, int? totalBefore = null) =>
        Burst(coinPice, coinAudioFx, UIHeader.Instance?.coinInfo, amount, from, totalBefore);

    public void CollectGems(int amount, RectTransform? from = null, int? totalBefore = null) =>
        Burst(gemPice, gemAudioFx, UIHeader.Instance?.gemInfo, amount, from, totalBefore);

    public void CollectEnergy(int amount, RectTransform? from = null, int? totalBefore = null) =>
        Burst(energyPice, energyAudioFx, UIHeader.Instance?.energyInfo, amount, from, totalBefore);

    public void CollectXp(int amount, RectTransform? from = null) =>
        Burst(xpPice, xpAudioFx, UIHeader.Instance?.xpInfo, amount, from, null);

    public void CollectSalary(int amount, RectTransform? from = null) =>
        Burst(coinPice, coinAudioFx, UIGameWindow.Instance?.salaryInfo, amount, from, null);

    /// <summary>
    /// Flies <see cref="IconCount"/> copies of <paramref name="template"/> from <paramref name="from"/> (the centre
    /// when none) to <paramref name="target"/>; each landing calls <paramref name="hit"/> with the share landed so far,
    /// and <paramref name="perIcon"/> runs for each icon as it starts. Nothing for an amount of 0 or less or without a
    /// template: a started count would wait for icons that never come.
    /// </summary>
    public Coroutine? Fly(UIItemCollectorPice? template, int amount, RectTransform? from, RectTransform? target, Action<float>? hit, float delay,
        Action<UIItemCollectorPice>? perIcon = null)
    {
        if (template is null || !EngineObject.IsAlive(template) || amount <= 0)
        {
            return null;
        }
        return StartCoroutine(FlyStep(template, amount, from ?? centerPoint, target, hit, delay, perIcon));
    }

    /// <summary>
    /// Flies one icon a unit of <paramref name="resource"/> into the inventory button's panel, which counts up to
    /// <paramref name="quantityAfter"/> (the main backpack's quantity when not given). At most <see cref="MaxIcons"/>
    /// icons fly; with more units each icon stands for several.
    /// </summary>
    public Coroutine? CollectToBackpack(ResourceData_v2 resource, int amount, RectTransform? from = null, int? quantityAfter = null)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (amount <= 0 || uIItemCollectorInventory is null || !EngineObject.IsAlive(uIItemCollectorInventory))
        {
            return null;
        }
        var after = quantityAfter ?? ShareResource.Instance.mainBackpack?.CountOf(resource) ?? 0;
        var first = Math.Max(0, after - amount);
        return StartCoroutine(BackpackStep(resource, amount, first, from ?? centerPoint));
    }

    /// <summary>A backpack icon on its way: the panel shows its resource (one short of the icon's count) and stays open 3 s more.</summary>
    public void OpenCollectButton(UIItemCollectorBackpackPice pice)
    {
        ArgumentNullException.ThrowIfNull(pice);
        if (!buttonOpen || !ReferenceEquals(buttonResource, pice.Resource))
        {
            ShowOnPanel(pice.Resource, pice.Count - 1);
        }
        buttonOpen = true;
        inventoryButtonCollectAnimation?.SetBool(OpenParameter, true);
        CancelInvoke(nameof(inventoryButtonCollectAnimationAutoClose));
        Invoke(nameof(inventoryButtonCollectAnimationAutoClose), PanelOpenSeconds);
    }

    /// <summary>A backpack icon landed: the panel shows its count.</summary>
    public void HitToInventory(UIItemCollectorBackpackPice pice)
    {
        ArgumentNullException.ThrowIfNull(pice);
        ShowOnPanel(pice.Resource, pice.Count);
        inventoryButtonCollectAnimation?.SetTrigger(HitTrigger);
    }

    /// <summary>Closes the inventory panel (called 3 s after the last icon opened it).</summary>
    public void inventoryButtonCollectAnimationAutoClose()
    {
        buttonOpen = false;
        inventoryButtonCollectAnimation?.SetBool(OpenParameter, false);
        inventoryButtonCollectAnimation?.ResetTrigger(HitTrigger);
    }

    protected override void Awake()
    {
        HostSingleton<UIItemCollector>.Claim(this);
        uIItemCollectorInventory?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => HostSingleton<UIItemCollector>.Release(this);

    private void Burst(UIItemCollectorPice? template, AudioClip? sound, UIGameResourceInfo? counter, int amount, RectTransform? from, int? totalBefore)
    {
        if (amount <= 0 || counter is null || !EngineObject.IsAlive(counter))
        {
            return;
        }
        AudioManager.Existing?.PlayClip(sound, 1f);
        if (totalBefore is { } before)
        {
            counter.HoldCollection(before, before + amount);
        }
        else
        {
            counter.PrepareCollection();
        }
        if (Fly(template, amount, from, counter.collectPoint, counter.AdvanceCollection, 0f) is null)
        {
            // No icon can fly: the counter must not stay held.
            counter.AdvanceCollection(1f);
        }
    }

    private IEnumerator FlyStep(UIItemCollectorPice template, int amount, RectTransform? from, RectTransform? target, Action<float>? hit, float delay,
        Action<UIItemCollectorPice>? perIcon)
    {
        var count = IconCount(amount, out var interval);
        var offsets = new List<(double Key, Vector2 Offset)>(count);
        var angle = Random.NextDouble() * 360.0;
        for (var i = 0; i < count; i++)
        {
            angle += 360.0 / count;
            var radians = angle * Math.PI / 180.0;
            var r1 = 4 + Random.NextDouble() * 2;
            var r2 = 4 + Random.NextDouble() * 2;
            offsets.Add((Random.NextDouble(), new Vector2((float)(Math.Cos(radians) * r1), (float)(Math.Sin(radians) * r2))));
        }
        offsets.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        for (var i = 0; i < count; i++)
        {
            var pice = Spawn(template, Transform);
            pice.fromPoint = from;
            pice.targetPoint = target;
            pice.fromPointOffset = offsets[i].Offset;
            pice.progressValue = count == 1 ? 1f : i / (float)(count - 1);
            pice.hitCallBack = hit;
            pice.GameObject.SetActive(true);
            if (perIcon is not null)
            {
                SafeRaise.Raise(perIcon, pice, "[HUD] collector icon started");
            }
            yield return new WaitForSecondsRealtime(interval + delay);
        }
    }

    private IEnumerator BackpackStep(ResourceData_v2 resource, int amount, int first, RectTransform? from)
    {
        var icons = Math.Min(amount, MaxIcons);
        for (var k = 0; k < icons; k++)
        {
            if (uIItemCollectorInventory is not { } template || !EngineObject.IsAlive(template))
            {
                yield break;
            }
            var pice = (UIItemCollectorBackpackPice)Spawn(template, container ?? Transform);
            // Each icon stands for an equal share of the units; the last one lands on the quantity after.
            pice.Setup(resource, first + (int)((long)(k + 1) * amount / icons));
            pice.GameObject.SetActive(true);
            pice.fromPoint = from;
            pice.targetPoint = inventoryButtonIcon?.RectTransform;
            GameObject.Destroy(pice.GameObject, BackpackIconLife);
            yield return new WaitForSecondsRealtime(BackpackInterval);
        }
    }

    private static UIItemCollectorPice Spawn(UIItemCollectorPice template, Transform parent)
    {
        var copy = GameObject.Instantiate(template.GameObject, parent);
        copy.Name = "#";
        copy.SetActive(false);
        return copy.GetComponent(template.GetType()) as UIItemCollectorPice ?? throw new InvalidOperationException("a collector icon lost its component in the copy");
    }

    private void ShowOnPanel(ResourceData_v2? resource, int count)
    {
        buttonResource = resource;
        if (inventoryButtonIcon is not null && EngineObject.IsAlive(inventoryButtonIcon))
        {
            inventoryButtonIcon.Sprite = resource?.icon;
        }
        if (inventoryButtonBadge is not null && EngineObject.IsAlive(inventoryButtonBadge))
        {
            inventoryButtonBadge.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
        }
    }
}
