namespace Engine.Input;

/// <summary>A named button read with <see cref="Input.GetButton"/>: held while any of its keys is.</summary>
public sealed class InputButton
{
    internal InputButton(string name, KeyCode[] keys)
    {
        Name = name;
        Keys = keys;
    }

    public string Name { get; }

    public IReadOnlyList<KeyCode> Keys { get; }
}
