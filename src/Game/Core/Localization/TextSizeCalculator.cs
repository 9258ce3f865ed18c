using Engine;
using Engine.Core;

namespace Game.Core.Localization;

/// <summary>
/// Measures the width a text would take in the style of its <see cref="lUIText"/>; registered by its object's name
/// so screens can measure through a calculator they do not hold. Main thread.
/// </summary>
public sealed class TextSizeCalculator : Behaviour
{
    private static readonly ServiceKey<Dictionary<string, TextSizeCalculator>> Registry = new("TextSizeCalculator.Registry");

    public LUIText? lUIText { get; set; }

    /// <summary>The width of <paramref name="text"/> through the calculator named <paramref name="name"/>; 0 when none has that name.</summary>
    public static float Measure(string name, string text) =>
        Registry.Value is { } map && map.TryGetValue(name, out var calculator) && EngineObject.IsAlive(calculator)
            ? calculator.Measure(text)
            : 0;

    public float Measure(string text)
    {
        if (lUIText is null)
        {
            return 0;
        }
        lUIText.Text = text;
        lUIText.ForceUpdate();
        return lUIText.PreferredWidth;
    }

    protected override void Awake() =>
        Registry.GetOrCreate(static () => new Dictionary<string, TextSizeCalculator>(StringComparer.Ordinal))[GameObject.Name] = this;

    protected override void OnDestroy()
    {
        if (Registry.Value is { } map && map.TryGetValue(GameObject.Name, out var registered) && ReferenceEquals(registered, this))
        {
            map.Remove(GameObject.Name);
        }
    }
}
