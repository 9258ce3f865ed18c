namespace Game.Core.Scene;

/// <summary>Takes the time of day's water colours. Main thread.</summary>
public interface IWaterLook
{
    void Apply(in WaterColors colors);
}
