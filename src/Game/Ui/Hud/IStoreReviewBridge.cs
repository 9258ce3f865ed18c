namespace Game.Ui.Hud;

/// <summary>The app store's review flow. The desktop has none: its bridge says a review is never possible.</summary>
public interface IStoreReviewBridge
{
    bool ReviewPossible { get; }

    void StartReview();
}
