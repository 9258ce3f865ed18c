using Game.Data.Records;

namespace Game.Places;

/// <summary>
/// The server's side of the city's places. Every answer reaches its callback once on the main thread; a lost
/// answer is null. An error text of "" means success, any other text is a localization key.
/// </summary>
public interface IPlaceServer
{
    void PayInteraction(string interaction, int amount, Action<string?> done);

    void Craft(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done);

    void CraftWithGems(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done);

    void CompleteCraft(string workshop, string build, Action<string?> done);

    void MissingMaterialsPrice(string workshop, string build, Action<int?> done);

    void OvertimeOffer(string worker, Action<int?> done);

    void BuyOvertime(string worker, Action<string?> done);

    void WheelView(string wheel, Action<WheelViewData?> done);

    void WheelSpin(string wheel, Action<SpinResultData?> done);

    void MineStart(string mine, Action<TimedWorkAnswer?> done);

    void MineCollect(string mine, Action<MineYieldAnswer?> done);

    void ClaimSalary(Action<SalaryAnswer?> done);

    void ChangeNickname(string nickname, Action<string?> done);
}
