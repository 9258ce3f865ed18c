using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// The host a viewer moves under while it is maximised: it plays the host's "bind" animation while a viewer is
/// bound and, when disabled, destroys every viewer still under it, so a closed shop keeps no maximised copies.
/// Main thread.
/// </summary>
public class UISlotMaximizer : Behaviour
{
    public const string BindParameter = "bind";

    private readonly List<IMaximizableViewer> found = new();

    /// <summary>Where a maximised viewer puts itself; the viewer reads it.</summary>
    public RectTransform? rectTransform;

    public UiAnimator? animator;

    protected override void Awake() => animator = GetComponent<UiAnimator>();

    /// <summary>Called by a viewer that has just maximised itself under <see cref="rectTransform"/>.</summary>
    public void BindViewer(IMaximizableViewer viewer) => animator?.SetBool(BindParameter, true);

    /// <summary>Called by a viewer that has just gone back to its own place.</summary>
    public void UnbindViewer(IMaximizableViewer viewer) => animator?.SetBool(BindParameter, false);

    protected override void OnDisable()
    {
        found.Clear();
        GetComponentsInChildren(found, includeInactive: true);
        foreach (var viewer in found)
        {
            if (viewer is Component { IsDestroyed: false } component)
            {
                GameObject.Destroy(component.GameObject);
            }
        }
        found.Clear();
    }
}
