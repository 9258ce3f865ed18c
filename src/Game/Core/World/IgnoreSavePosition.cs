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

    // Collaborators, resolved on first use and again only when the one found has gone: the world manager lives with
    // its scene and registers once, as it wakes, so a live one found here stays the one every lookup would give.
    private WorldManager? manager;

    /// <summary>The local character is inside.</summary>
    public bool Occupied => inside.Count > 0;

    private WorldManager? Manager => manager is { } found && EngineObject.IsAlive(found) ? found : manager = WorldManager.Instance;

    public void OnTriggerEnter(Collider other)
    {
        if (IsLocalCharacter(other) && inside.Add(other))
        {
            Manager?.AddIgnoreSavePosition(this);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
        {
            Manager?.RemoveIgnoreSavePosition(this);
        }
    }

    protected override void Update()
    {
        // A character that is destroyed or switched off inside leaves no exit behind: it must not hold the zone.
        if (inside.Count > 0 && inside.RemoveWhere(c => !EngineObject.IsAlive(c) || !c.Enabled || !c.GameObject.ActiveInHierarchy) > 0 && inside.Count == 0)
        {
            Manager?.RemoveIgnoreSavePosition(this);
        }
    }

    protected override void OnDisable()
    {
        inside.Clear();
        Manager?.RemoveIgnoreSavePosition(this);
    }

    private bool IsLocalCharacter(Collider other) =>
        other is not null && Manager?.LocalCharacter is { } local
        && (ReferenceEquals(other.GameObject, local.GameObject) || other.GetComponentInParent<RootCharacter>() is { } c && ReferenceEquals(c, local));
}
