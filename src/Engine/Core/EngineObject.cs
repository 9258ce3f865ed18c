namespace Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object reads as gone: <see cref="IsDestroyed"/> is true and
/// lookups skip it, so a held reference can be tested with <see cref="IsAlive"/>. Main thread only.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a non-null reference to an object that was not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
