using Engine;
using Engine.Core;
using Game.Character;

namespace Game.Items.Cards;

/// <summary>The effects a card shows on a character: content templates under "Effects/", removed after a while. Main thread.</summary>
public static class CardEffects
{
    public const string PathPrefix = "Effects/";

    /// <summary>Seconds an effect lives.</summary>
    public const float LifeSeconds = 2.5f;

    /// <summary>Shows the effect <paramref name="name"/> on the character's body; null when the content has no such effect.</summary>
    public static GameObject? Show(RootCharacter character, string name)
    {
        var parent = character.Body?.Transform ?? character.Transform;
        if (Assets.Load<GameObject>(PathPrefix + name) is not { } template)
        {
            return null;
        }
        var effect = GameObject.Instantiate(template, parent);
        effect.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.1f, 0);
        GameObject.Destroy(effect, LifeSeconds);
        return effect;
    }
}
