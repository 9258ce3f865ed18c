using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>
/// "[UI]" warnings that are written once per object and reason, so that a value refused every frame
/// (a NaN size fed from a broken animation, a sprite that never loads) leaves one line, not thousands.
/// Main thread.
/// </summary>
internal static class UiLog
{
    private static readonly ConditionalWeakTable<object, HashSet<string>> Warned = new();

    /// <summary>Writes the warning unless this object already warned for this reason.</summary>
    public static void WarnOnce(object owner, string reason, string message)
    {
        var reasons = Warned.GetOrCreateValue(owner);
        lock (reasons)
        {
            if (!reasons.Add(reason))
            {
                return;
            }
        }
        Log.Warning("[UI] " + message);
    }

    public static bool IsFinite(System.Numerics.Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when the value may be stored; else one warning names the object and the property.</summary>
    public static bool Accept(EngineObject owner, string property, System.Numerics.Vector2 value)
    {
        if (IsFinite(value))
        {
            return true;
        }
        WarnOnce(owner, property, $"'{owner.Name}': refused {property} {value} (not a finite number); the previous value is kept");
        return false;
    }

    public static bool Accept(EngineObject owner, string property, float value)
    {
        if (float.IsFinite(value))
        {
            return true;
        }
        WarnOnce(owner, property, $"'{owner.Name}': refused {property} {value} (not a finite number); the previous value is kept");
        return false;
    }
}
