namespace Game.Data;

/// <summary>A wearable of the watch slot.</summary>
public sealed class WatchData : WearData
{
}
