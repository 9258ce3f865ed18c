using Engine;
using Engine.Core;

namespace Game.Core.Scene;

/// <summary>The eight water colours and the underwater fog strength of one moment of the day.</summary>
public readonly record struct WaterColors(
    Color Shallow,
    Color Mid,
    Color Deep,
    Color Foam,
    Color Caustic,
    Color UnderwaterCaustic,
    Color UnderwaterFog,
    Color UnderwaterLight,
    float UnderwaterFogStrength);
