using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Screens.Social;

/// <summary>The overlay shown while the game connects to the world. One per host. Main thread.</summary>
public sealed class UIConnectToWorld : Behaviour
{
    public const string StartState = "Start";

    public const string ConnectingState = "Connecting";

    private UiAnimator? animator;

    public static UIConnectToWorld? Instance => HostSingleton<UIConnectToWorld>.Live();

    /// <summary>The animation state it plays now, empty before the first.</summary>
    public string State { get; private set; } = string.Empty;

    /// <summary>Plays the animation state <paramref name="state"/> ("Start" or "Connecting").</summary>
    public void Play(string state)
    {
        State = state ?? string.Empty;
        animator ??= GetComponent<UiAnimator>();
        // An overlay built without that state shows nothing new; the state is still remembered.
        if (animator is not null && animator.StateNames.Contains(State))
        {
            animator.Play(State);
        }
    }

    /// <summary>Plays "Connecting".</summary>
    public void Connecting() => Play(ConnectingState);

    /// <summary>Plays "Start".</summary>
    public void StartPlay() => Play(StartState);

    protected override void Awake() => HostSingleton<UIConnectToWorld>.Claim(this);

    protected override void Start() => animator = GetComponent<UiAnimator>();

    protected override void OnDestroy() => HostSingleton<UIConnectToWorld>.Release(this);
}
