using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Hud;

/// <summary>
/// The full-screen effect overlay: effects are triggers of its animator, by name ("powerEffect"). The overlay that
/// was created last (and still lives) is the one effects go to. Main thread.
/// </summary>
public sealed class UIScreenEffect : Behaviour
{
    private static readonly ServiceKey<UIScreenEffect> Slot = new("UIScreenEffect.Instance");

    public UiAnimator? effectAnimator { get; set; }

    /// <summary>The live overlay of this game client, or null while there is none.</summary>
    public static UIScreenEffect? Instance =>
        Slot.Value is { } live && EngineObject.IsAlive(live) ? live : null;

    /// <summary>Sets the animator trigger <paramref name="effectName"/>; nothing without an animator.</summary>
    public void ShowEffect(string effectName)
    {
        ArgumentNullException.ThrowIfNull(effectName);
        effectAnimator?.SetTrigger(effectName);
    }

    protected override void Awake() => Slot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Slot.Value, this))
        {
            Slot.Value = null;
        }
    }
}
