using System.Numerics;
using Game.Character.Modules;

namespace Game.Items.Tools;

/// <summary>
/// The play of a held tool: on the owner it reads the input once a frame and sends what the player does as tool
/// events; on every other client the same play mode receives them and mirrors the owner on that client's copy of
/// the tool. Every hook is empty here. Main thread.
/// </summary>
public class ToolPlayMode
{
    /// <summary>The code under which <see cref="ReceiveInt"/> is handed the replicated "toolState" on copies.</summary>
    public const byte StateCode = 0;

    public ToolBehaviour? Module { get; private set; }

    public ToolItem? Item { get; private set; }

    /// <summary>The character belongs to this client.</summary>
    public bool IsLocal => Module?.Owner is { } root && root.IsOwner();

    public void Init(ToolBehaviour module, ToolItem item)
    {
        Module = module;
        Item = item;
        Bind();
    }

    public virtual void Bind()
    {
    }

    /// <summary>The character is kept busy by the play.</summary>
    public virtual bool IsBusy() => false;

    /// <summary>A factor on the character's walk while the tool is in hand.</summary>
    public virtual float SpeedFactor() => 1f;

    /// <summary>Once a frame, on the owner only.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Late in the frame, on every client.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Late in the frame after <see cref="LateUpdate"/>, on the owner only.</summary>
    public virtual void OwnerLateUpdate()
    {
    }

    public virtual void ReceiveInt(byte code, int value)
    {
    }

    public virtual void ReceiveString(byte code, string text)
    {
    }

    public virtual void ReceiveVector(byte code, Vector3 vector)
    {
    }

    /// <summary>The tool has been put away; the play mode is dropped after this.</summary>
    public virtual void End()
    {
    }

    /// <summary>A tool event to the same play mode on every other client.</summary>
    public void SendInt(byte code, int value) => Module?.SendInt(code, value);

    public void SendString(byte code, string text) => Module?.SendString(code, text ?? string.Empty);

    public void SendVector(byte code, Vector3 vector) => Module?.SendVector(code, 0, vector);
}
