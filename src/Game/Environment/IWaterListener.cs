namespace Game.CityEnvironment;

/// <summary>
/// A body that handles water itself (a swimming character, a jet ski): the water area tells it when its body enters
/// and leaves and does not push it. Main thread.
/// </summary>
public interface IWaterListener
{
    void OnWaterEnter(WaterArea area);

    void OnWaterExit(WaterArea area);
}
