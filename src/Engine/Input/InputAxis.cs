namespace Engine.Input;

/// <summary>A named axis read with <see cref="Input.GetAxis"/>, from -1 to 1 for keys.</summary>
public sealed class InputAxis
{
    internal InputAxis(string name, AxisSource source, KeyCode[] positive, KeyCode[] negative, float sensitivity, float gravity, bool snap, float scale)
    {
        Name = name;
        Source = source;
        PositiveKeys = positive;
        NegativeKeys = negative;
        Sensitivity = sensitivity;
        Gravity = gravity;
        Snap = snap;
        Scale = scale;
    }

    public string Name { get; }

    public AxisSource Source { get; }

    public IReadOnlyList<KeyCode> PositiveKeys { get; }

    public IReadOnlyList<KeyCode> NegativeKeys { get; }

    /// <summary>Units per second the value moves toward a held direction.</summary>
    public float Sensitivity { get; }

    /// <summary>Units per second the value falls back to 0 when no key is held.</summary>
    public float Gravity { get; }

    /// <summary>Jump to 0 first when the held direction is the opposite of the value.</summary>
    public bool Snap { get; }

    /// <summary>Multiplies pointer and wheel movement.</summary>
    public float Scale { get; }
}
