namespace Game.Data;

/// <summary>A wearable of the clothes slot.</summary>
public sealed class ClothesData : WearData
{
}
