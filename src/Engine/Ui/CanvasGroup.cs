using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Controls a whole subtree at once: <see cref="Alpha"/> multiplies the alpha of every graphic below (and
/// of nested groups), <see cref="Interactable"/> false disables every widget below, <see cref="BlocksRaycasts"/>
/// false lets pointers pass through every graphic below. <see cref="IgnoreParentGroups"/> starts a fresh
/// chain here. Main thread.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set
        {
            if (UiLog.Accept(this, nameof(Alpha), value))
            {
                alpha = Math.Clamp(value, 0, 1);
            }
        }
    }

    [field: SerializeField]
    public bool Interactable { get; set; } = true;

    [field: SerializeField]
    public bool BlocksRaycasts { get; set; } = true;

    [field: SerializeField]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>
    /// Whether widgets on <paramref name="obj"/> may be used: false when an enabled group on it or above it is
    /// not interactable (up to a group that ignores its parents).
    /// </summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }
                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>The alpha that the groups on <paramref name="obj"/> and above give it.</summary>
    public static float InheritedAlpha(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    a *= g.alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return a;
                    }
                }
            }
        }
        return a;
    }
}
