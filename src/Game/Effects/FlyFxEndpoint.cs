using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;

namespace Game.Effects;

/// <summary>
/// One end of a flight: a point of a character, a transform (with an offset in its space), or a fixed world point.
/// Its position follows the character or transform while they live. A plain value.
/// </summary>
public struct FlyFxEndpoint
{
    /// <summary>Which point of a character: its head.</summary>
    public const int HeadPoint = 7;

    /// <summary>Which point of a character: the hand that gives.</summary>
    public const int HandPoint = 8;

    public RootCharacter? character;
    public int point;
    public Transform? transform;
    public Vector3 offset;
    public Vector3 position;

    public static FlyFxEndpoint At(Vector3 position) => new() { position = position };

    public static FlyFxEndpoint Of(Transform transform, Vector3 offset = default) => new() { transform = transform, offset = offset, position = transform.Position };

    public static FlyFxEndpoint Of(RootCharacter character, int point) => new() { character = character, point = point, position = character.Position };

    /// <summary>Height of a character point above the feet, in metres.</summary>
    public static float PointHeight(int point) => point switch
    {
        HeadPoint => 1.65f,
        HandPoint => 1.05f,
        _ => 1f,
    };

    /// <summary>Where the endpoint is now: the character's point, the transform's offset point, else <see cref="position"/>; remembered in <see cref="position"/>.</summary>
    public Vector3 Current()
    {
        if (character is not null && EngineObject.IsAlive(character))
        {
            position = character.Position + Vector3.UnitY * PointHeight(point) + offset;
        }
        else if (transform is not null && !transform.IsDestroyed)
        {
            position = Vector3.Transform(offset, transform.LocalToWorldMatrix);
        }
        return position;
    }
}
