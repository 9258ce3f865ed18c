using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Keeps a character's clothes data alive while it is worn: the clothes worn now and the ones worn just before, so that
/// at most two are held at a time. Main thread.
/// </summary>
public sealed class ClothesWearer : Behaviour
{
    public ClothesData? Current { get; private set; }

    public ClothesData? Previous { get; private set; }

    /// <summary>
    /// The current clothes become the previous ones; returns <paramref name="data"/>'s material made from
    /// <paramref name="baseMaterial"/>, and <paramref name="data"/> becomes current only when a material resulted.
    /// </summary>
    public Material? Wear(ClothesData? data, Material? baseMaterial)
    {
        if (Previous is not null && !ReferenceEquals(Previous, Current) && !ReferenceEquals(Previous, data))
        {
            // A third data must never be held: the one before last is let go now.
            Previous.ReleaseAssets();
        }
        Previous = Current;
        var made = data?.MaterialFrom(baseMaterial);
        Current = made is null ? null : data;
        return made;
    }

    /// <summary>Lets go of the previous clothes' assets and forgets them; a second call does nothing.</summary>
    public void ReleasePrevious()
    {
        if (Previous is { } previous)
        {
            Previous = null;
            if (!ReferenceEquals(previous, Current))
            {
                previous.ReleaseAssets();
            }
        }
    }

    protected override void OnDestroy()
    {
        ReleasePrevious();
        Current?.ReleaseAssets();
        Current = null;
    }
}
