using System.Numerics;

namespace Game.Effects;

/// <summary>Where and how big a new mark lies, handed from placing to building.</summary>
public readonly record struct DecalFrame(Vector3 Center, Vector3 Normal, Vector3 LengthAxis, Vector3 WidthAxis, int Grid, bool Flip);
