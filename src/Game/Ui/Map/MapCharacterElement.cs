/*
 * Keeps a map marker above one character by copying its ground position in every LateUpdate. Setup
 * binds the character and picks size, colour and torch by ownership, so it must run before the
 * first LateUpdate; Follow destroys the marker once the character is missing or dead.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;

namespace Game.Ui.Map;

/// <summary>The map marker of one character, local or remote: follows it high over the ground and shows its heading.</summary>
public sealed class MapCharacterElement : Behaviour
{
    public const float Height = 100f;

    public SpriteRenderer? icon;
    public GameObject? torch;
    public Color myColor = new(0.2f, 0.75f, 1f);
    public Color friendColor = new(0.4f, 0.9f, 0.4f);
    public Color otherColor = new(0.95f, 0.95f, 0.95f);
    public float mySize = 1.4f;
    public float otherSize = 1f;

    public RootCharacter? Character { get; private set; }

    public void Setup(RootCharacter character)
    {
        Character = character;
        var mine = character.IsOwner();
        if (icon is not null)
        {
            var size = mine ? mySize : otherSize;
            icon.Transform.LocalScale = new Vector3(size, size, size);
            icon.Color = mine ? myColor : otherColor;
        }
        torch?.SetActive(mine);
        // Places the marker at once rather than leaving it at its spawn point until LateUpdate.
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Character is not { } character || !EngineObject.IsAlive(character))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var p = character.Position;
        var at = new Vector3(p.X, Height, p.Z);
        if (character.Body is { } body)
        {
            // Copies yaw alone, so a leaning body does not tilt the marker; without a body the
            // last rotation stays.
            Transform.SetPositionAndRotation(at, MathX.Euler(0, body.Transform.EulerAngles.Y, 0));
        }
        else
        {
            Transform.Position = at;
        }
    }
}
