using System.Collections;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The language page: Persian or English, applied with a button that pops in from half size when the choice
/// differs from the current language. Main thread.
/// </summary>
public sealed class SettingLanguage : Behaviour
{
    /// <summary>The spring's pull toward the target and its velocity gain, per second.</summary>
    public const float SpringPull = 14f, SpringGain = 16f;

    private float velocity;

    public StateSwitcherButton? switcher { get; set; }

    public Button? applyButton { get; set; }

    /// <summary>Shows the waiting overlay for the apply and answers what hides it: the scene's overlay, when it has one.</summary>
    public Func<Action> ShowWaiting { get; set; } = UIWaiting.BeginWait;

    public string chosenLanguage { get; private set; } = ShareResource.DefaultLanguage;

    public bool applying { get; private set; }

    /// <summary>The apply button's scale.</summary>
    public float scale { get; private set; } = 1f;

    /// <summary>How many times a language was applied.</summary>
    public int Applied { get; private set; }

    /// <summary>One step of the apply button's spring: velocity toward (1 − scale), scale by velocity.</summary>
    public static (float Scale, float Velocity) Spring(float scale, float velocity, float dt)
    {
        dt = MathF.Min(dt, 1f / 30f);
        velocity += (1f - scale - velocity) * Math.Clamp(SpringPull * dt, 0f, 1f);
        scale += velocity * SpringGain * dt;
        return (scale, velocity);
    }

    public void Attach() => applyButton?.OnClick.AddListener(Apply);

    /// <summary>The player picked a language.</summary>
    public void Choose(string language)
    {
        chosenLanguage = language;
        var show = language != ShareResource.Language;
        if (applyButton is null)
        {
            return;
        }
        if (show && !applyButton.GameObject.ActiveSelf)
        {
            scale = 0.5f;
            velocity = 0;
            applyButton.Transform.LocalScale = new Vector3(scale);
        }
        applyButton.GameObject.SetActive(show);
        applyButton.Interactable = true;
    }

    public void Apply()
    {
        if (applying || chosenLanguage == ShareResource.Language)
        {
            return;
        }
        applying = true;
        if (applyButton is not null)
        {
            applyButton.Interactable = false;
        }
        var hide = ShowWaiting();
        ShareResource.SetLanguage(chosenLanguage);
        Applied++;
        StartCoroutine(FinishApply(hide));
    }

    protected override void OnEnable()
    {
        applying = false;
        chosenLanguage = ShareResource.Language;
        switcher?.Init(OnOffItems.Languages, chosenLanguage, item => Choose(item.value));
        applyButton?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (applyButton is null || !applyButton.GameObject.ActiveSelf)
        {
            return;
        }
        (scale, velocity) = Spring(scale, velocity, Time.UnscaledDeltaTime);
        applyButton.Transform.LocalScale = new Vector3(scale);
    }

    private IEnumerator FinishApply(Action? hide)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        hide?.Invoke();
        TextRefresh.All();
    }
}
