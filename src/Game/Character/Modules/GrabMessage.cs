using System.Numerics;

namespace Game.Character.Modules;

/// <summary>
/// What the owner of a grab tells the copies: the carrier's id (0 for none), the heading in hundredths of a degree and
/// the held point, both in the carrier's space when it has an id and in the world otherwise.
/// </summary>
public readonly record struct GrabMessage(int CarrierId, int Heading, Vector3 Point);
