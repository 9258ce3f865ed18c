namespace Engine.Rendering;

/// <summary>Whether particles move with their emitter once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter (a flame on a torch).</summary>
    Local,

    /// <summary>Particles stay where they were emitted and the emitter moves on (smoke behind a car).</summary>
    World,
}
