using System.Collections;
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Core.World;
using Game.Ui.Framework;

namespace Game.Places.Prison;

/// <summary>
/// The prison: a walled yard. A character whose position lies inside the yard's box stands in prison; prisoners
/// are placed at the entry point, and the release routine takes the local character out to the exit point. The
/// class keeps the live areas of the scene. Main thread.
/// </summary>
public sealed class PrisonArea : Behaviour
{
    private static readonly ServiceKey<List<PrisonArea>> AllSlot = new("PrisonArea.All");

    /// <summary>Half the yard's size along its own axes, about the object's position.</summary>
    public Vector3 halfSize = new(6f, 3f, 6f);

    /// <summary>Where a prisoner is placed, facing the way it faces.</summary>
    public Transform? entryPoint;

    /// <summary>Where a released prisoner is put, outside the gate.</summary>
    public Transform? exitPoint;

    /// <summary>Seconds the screen stays dark while the released prisoner is moved.</summary>
    public const float ReleaseDarkSeconds = 0.3f;

    /// <summary>The live areas of this host.</summary>
    public static IReadOnlyList<PrisonArea> All => AllSlot.GetOrCreate(static () => new List<PrisonArea>());

    /// <summary>The first area, or null when the scene has none.</summary>
    public static PrisonArea? First => All.Count > 0 ? All[0] : null;

    /// <summary>The area whose yard holds <paramref name="point"/>, or null.</summary>
    public static PrisonArea? AreaOf(Vector3 point)
    {
        foreach (var area in All)
        {
            if (area.Contains(point))
            {
                return area;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the yard's box (its faces included).</summary>
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Y) <= halfSize.Y && MathF.Abs(local.Z) <= halfSize.Z;
    }

    /// <summary>Takes the local character out to the exit point behind a short fade; nothing without one.</summary>
    public IEnumerator ReleaseRoutine()
    {
        if (WorldManager.Instance?.LocalCharacter is not { } local)
        {
            yield break;
        }
        UIFadeScreen.Instance?.ShowFade();
        yield return new WaitForSeconds(ReleaseDarkSeconds);
        var exit = exitPoint ?? Transform;
        if (EngineObject.IsAlive(local))
        {
            local.TeleportTo(exit.Position, exit.Rotation);
        }
        UIFadeScreen.Instance?.HideFade();
    }

    protected override void OnEnable()
    {
        var all = AllSlot.GetOrCreate(static () => new List<PrisonArea>());
        if (!all.Contains(this))
        {
            all.Add(this);
        }
    }

    protected override void OnDisable() => AllSlot.GetOrCreate(static () => new List<PrisonArea>()).Remove(this);
}
