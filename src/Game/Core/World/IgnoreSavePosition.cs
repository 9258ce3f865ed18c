using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;

namespace Game.Core.World;

/// <summary>
/// A no-save zone (a trigger volume): while the local player's character stands inside, its position is not stored
/// as the spawn position, so the player never reappears in a place that only makes sense on the way (a lift, a ride,
/// an interior). Main thread.
/// </summary>
public sealed class IgnoreSavePosition : Behaviour, ITriggerReceiver
{
    private readonly HashSet<Collider> inside = new();

    /// <summary>The local character is inside.</summary>
    public bool Occupied => inside.Count > 0;

    public void OnTriggerEnter(Collider other)
    {
        if (IsLocalCharacter(other) && inside.Add(other))
        {
            WorldManager.Instance?.AddIgnoreSavePosition(this);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
        {
            WorldManager.Instance?.RemoveIgnoreSavePosition(this);
        }
    }

    protected override void Update()
    {
        // A character that is destroyed or switched off inside leaves no exit behind: it must not hold the zone.
        if (inside.Count > 0 && inside.RemoveWhere(c => !EngineObject.IsAlive(c) || !c.Enabled || !c.GameObject.ActiveInHierarchy) > 0 && inside.Count == 0)
        {
            WorldManager.Instance?.RemoveIgnoreSavePosition(this);
        }
    }

    protected override void OnDisable()
    {
        inside.Clear();
        WorldManager.Instance?.RemoveIgnoreSavePosition(this);
    }

    private static bool IsLocalCharacter(Collider other) =>
        other is not null && WorldManager.Instance?.LocalCharacter is { } local
        && (ReferenceEquals(other.GameObject, local.GameObject) || other.GetComponentInParent<RootCharacter>() is { } c && ReferenceEquals(c, local));
}
