using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Core;

/// <summary>
/// The base of an on-screen control: it binds the input function it names, shows the icon the function announces,
/// registers with the input manager, fades out while its function is hidden (touches stop at once, the picture after
/// <see cref="hideDelay"/>) and shows dimmed while the function is dimmed or blocked. Once a frame the manager asks it
/// to add its contribution to its function. Main thread.
/// </summary>
public abstract class UIJoyBase : Behaviour
{
    /// <summary>Name of the input function this control feeds.</summary>
    public string inputName = "";

    /// <summary>Optional icon: shows the sprite the function announces.</summary>
    public Image? iconImage;

    /// <summary>Seconds of a full fade between alphas.</summary>
    public float fadeTime = 0.2f;

    /// <summary>Seconds an inactive control stays visible.</summary>
    public float hideDelay = 0.3f;

    /// <summary>Alpha of a dimmed control.</summary>
    public float dimAlpha = 0.5f;

    private Action<Sprite?>? onIcon;
    private InputFunction? iconSource;
    private bool registered;

    // Collaborators, resolved on first use and again only when the one found has gone: the input manager lives with
    // its scene and registers once, as it wakes, so a live one found here stays the one a lookup would give.
    private InputSystemManager? manager;

    /// <summary>Frame clock (real seconds) at which the control was last active.</summary>
    public float LastActiveTime { get; private set; } = float.NegativeInfinity;

    /// <summary>The bound input function; null until the control has found the input manager.</summary>
    public InputFunction? Input { get; set; }

    /// <summary>The control's own canvas group, taken when it is created.</summary>
    public CanvasGroup? Group { get; private set; }

    /// <summary>Whether the control takes touches now: input is accepted and its function is not hidden.</summary>
    public bool IsActiveNow { get; private set; }

    private InputSystemManager? Manager => manager is { } found && EngineObject.IsAlive(found) ? found : manager = InputSystemManager.Instance;

    /// <summary>Adds the control's contribution for this frame to its functions of <paramref name="manager"/>.</summary>
    public abstract void WriteInput(InputSystemManager manager);

    protected override void Awake() => Group = GetComponent<CanvasGroup>();

    protected override void Start() => Bind();

    protected override void Update()
    {
        Bind();
        UpdateVisibility(Time.UnscaledTime, Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (iconSource is not null && onIcon is not null)
        {
            iconSource.RemoveOnIcon(onIcon);
        }
        iconSource = null;
    }

    /// <summary>Gets or makes the function named <see cref="inputName"/>, follows its icon and registers once.</summary>
    protected void Bind()
    {
        if (Manager is not { } inputs)
        {
            return;
        }
        if (Input is null && !string.IsNullOrEmpty(inputName))
        {
            Input = inputs.GetFunction(inputName);
        }
        if (Input is not null && !ReferenceEquals(iconSource, Input))
        {
            onIcon ??= OnIcon;
            iconSource?.RemoveOnIcon(onIcon);
            iconSource = Input;
            Input.AddOnIcon(onIcon);
            if (Input.IconAnnounced)
            {
                OnIcon(Input.Icon);
            }
        }
        if (!registered)
        {
            registered = true;
            inputs.RegisterJoy(this);
        }
    }

    /// <summary>The frame's fade: the target alpha by the function's state, approached over <see cref="fadeTime"/>.</summary>
    protected void UpdateVisibility(float now, float deltaTime)
    {
        if (Group is not { } group)
        {
            return;
        }
        var accepting = Manager is { inputEnabled: true };
        IsActiveNow = accepting && Input is not { Hidden: true };
        if (IsActiveNow)
        {
            LastActiveTime = now;
        }
        float target;
        if (!IsActiveNow && now - LastActiveTime >= hideDelay)
        {
            target = 0f;
        }
        else if (Input is { Dimmed: true } or { Blocked: true })
        {
            target = dimAlpha;
        }
        else
        {
            target = 1f;
        }
        group.Alpha = fadeTime > 0 ? MoveTowards(group.Alpha, target, deltaTime / fadeTime) : target;
        // Touches stop at once; only the picture lingers for the hide delay.
        group.BlocksRaycasts = IsActiveNow;
        group.Interactable = IsActiveNow;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private void OnIcon(Sprite? sprite)
    {
        if (iconImage is { } icon && EngineObject.IsAlive(icon))
        {
            icon.Sprite = sprite;
            icon.Enabled = sprite is not null;
        }
    }
}
