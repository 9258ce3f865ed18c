namespace Engine.Core;

/// <summary>Polled once at the start of every frame, before any fixed step. Main thread.</summary>
public interface IInputSystem
{
    void Poll();
}
