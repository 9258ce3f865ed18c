using Engine;
using Engine.Core;

namespace Game.Content.Humanoid;

/// <summary>
/// How a built-in character looks: its build (height, width of shoulders and hips, how thick the limbs are) and
/// its colours (skin, hair, shirt, trousers, shoes).
/// </summary>
public sealed record HumanoidLook(
    string Name,
    float Height,
    float ShoulderWidth,
    float HipWidth,
    float Girth,
    Color Skin,
    Color Hair,
    Color Shirt,
    Color Trousers,
    Color Shoes)
{
    /// <summary>A slim, tall build in a red shirt and jeans.</summary>
    public static HumanoidLook Tall { get; } = new("Tall", 1.86f, 1.06f, 0.95f, 0.92f,
        new Color(0.87f, 0.68f, 0.55f), new Color(0.16f, 0.11f, 0.08f), new Color(0.74f, 0.18f, 0.16f), new Color(0.20f, 0.27f, 0.45f), new Color(0.12f, 0.12f, 0.13f));

    /// <summary>An average build in a green shirt and khaki trousers.</summary>
    public static HumanoidLook Average { get; } = new("Average", 1.75f, 1f, 1f, 1f,
        new Color(0.62f, 0.44f, 0.32f), new Color(0.07f, 0.06f, 0.05f), new Color(0.22f, 0.52f, 0.34f), new Color(0.62f, 0.55f, 0.40f), new Color(0.35f, 0.22f, 0.14f));

    /// <summary>A short, broad build in a yellow shirt and dark trousers.</summary>
    public static HumanoidLook Stocky { get; } = new("Stocky", 1.64f, 1.12f, 1.12f, 1.22f,
        new Color(0.95f, 0.80f, 0.68f), new Color(0.55f, 0.36f, 0.18f), new Color(0.92f, 0.75f, 0.22f), new Color(0.18f, 0.18f, 0.20f), new Color(0.85f, 0.85f, 0.85f));

    public static IReadOnlyList<HumanoidLook> All { get; } = [Tall, Average, Stocky];
}
