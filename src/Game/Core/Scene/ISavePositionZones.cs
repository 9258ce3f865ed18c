namespace Game.Core.Scene;

/// <summary>Keeps the volumes the local player stands in where its position must not be saved. Main thread.</summary>
public interface ISavePositionZones
{
    void AddIgnoreSavePosition(IgnoreSavePosition zone);

    void RemoveIgnoreSavePosition(IgnoreSavePosition zone);
}
