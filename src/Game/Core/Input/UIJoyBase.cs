using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The base of an on-screen control: it registers itself with the input manager when it starts and writes its
/// state into its input functions once a frame, when the manager asks. Main thread.
/// </summary>
public abstract class UIJoyBase : Behaviour
{
    /// <summary>Writes the control's current state into its functions of <paramref name="manager"/>.</summary>
    public abstract void WriteInput(InputSystemManager manager);

    protected override void Start() => InputSystemManager.Instance?.RegisterJoy(this);
}
