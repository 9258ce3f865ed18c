using System.Numerics;

namespace Zyvel.GameNetwork.General;

/// <summary>One key of a <see cref="NetSimpleTransition"/> path.</summary>
[Serializable]
public sealed class KeyPos
{
    /// <summary>The part's position at this key.</summary>
    public Vector3 position;

    /// <summary>The part's rotation at this key, Euler angles in degrees.</summary>
    public Vector3 rotation;

    /// <summary>Seconds from the start pose at which this key is reached.</summary>
    public float time;
}
