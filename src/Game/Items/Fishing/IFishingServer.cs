namespace Game.Items.Fishing;

/// <summary>The server of the fishing spots; answers arrive on the main thread, null when none came.</summary>
public interface IFishingServer
{
    void FishAt(string spot, Action<FishingAnswer?> done);

    void LandFish(string spot, Action<LandedFishAnswer?> done);
}
