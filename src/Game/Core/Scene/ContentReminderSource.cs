using Game.Core.Shared;
using Game.Data;

namespace Game.Core.Scene;

/// <summary>The reminder moments as the shared content and the player's data hold them. Main thread.</summary>
public sealed class ContentReminderSource : IReminderSource
{
    public DateTime? ChestUnlockEnd(int index)
    {
        var slots = ShareResource.Instance.mainChestCycle?.Slots;
        return slots is not null && index < slots.Count && slots[index].Status == Status.Unlocking ? slots[index].UnlockDateTimeIfSet : null;
    }

    public DateTime? DailyDealTime => ShareResource.Instance.dailyDealData is { } deal ? deal.NextRefreshTime : null;

    public DateTime? FreeWheelTime => ShareResource.Instance.wheelOfFortuneData_dailyFree is { } wheel ? wheel.NextSpinTime : null;

    public DateTime? RoyalPassEnd => GameManager.RoyalPassEnd();
}
