using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Ui.Hud;

/// <summary>The store bridge of this game: the desktop's (never possible) unless a platform or a test sets another. Per host.</summary>
public static class StoreReview
{
    private static readonly ServiceKey<IStoreReviewBridge> Slot = new("StoreReview.Bridge");

    public static IStoreReviewBridge Bridge
    {
        get => Slot.Value ?? Desktop.Instance;
        set => Slot.Value = value;
    }

    private sealed class Desktop : IStoreReviewBridge
    {
        public static readonly Desktop Instance = new();

        public bool ReviewPossible => false;

        public void StartReview() => Log.Info("[HUD] this platform has no store review");
    }
}
