using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Refuses values no shader can use (NaN or infinity) with one "[Render]" line per owner and name, so that
/// a caller that sends the same bad value every frame does not flood the log. Main thread.
/// </summary>
internal sealed class ShaderValueReport
{
    private readonly string owner;
    private HashSet<string>? reported;

    public ShaderValueReport(string owner)
    {
        this.owner = owner;
    }

    public bool Accept(string name, float value) => float.IsFinite(value) || Refuse(name);

    public bool Accept(string name, Vector4 value) =>
        (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W)) || Refuse(name);

    public bool Accept(string name, Color value) => Accept(name, new Vector4(value.R, value.G, value.B, value.A));

    public bool Accept(string name, in Matrix4x4 value)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!float.IsFinite(value[row, column]))
                {
                    return Refuse(name);
                }
            }
        }
        return true;
    }

    private bool Refuse(string name)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(name))
        {
            Log.Error($"[Render] {owner} value '{name}' refused: it is not a finite number");
        }
        return false;
    }
}
