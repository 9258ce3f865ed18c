using Engine.Core;
using Engine.Diagnostics;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Framework;
using Game.Ui.Hud.Collector;

namespace Game.Places.City;

/// <summary>
/// A mine: the player starts a timed work, waits it out at the mine and the server pays the yield into the
/// backpack. The end of the interaction raises "interaction.mine.&lt;id&gt;.end" (the place's object is named
/// "mine.&lt;id&gt;"). Leaving before the time is up gives up the work. Main thread.
/// </summary>
public class Mine : InteractionBase
{
    public const string NamePrefix = "mine.";

    public MineData? mineData;

    /// <summary>A mine that yields into the main backpack (as opposed to a store's stock).</summary>
    public bool wheatMine;

    /// <summary>A mine whose yield goes to a store.</summary>
    public bool storeMine;

    private bool working;
    private bool collecting;
    private double workStart;
    private float workDuration;

    /// <summary>The server that times the work and pays its yield; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    /// <summary>The game clock in seconds; tests give their own.</summary>
    public Func<double> Clock { get; set; } = () => Time.TimeAsDouble;

    public bool Working => working;

    /// <summary>The local character's work here this round (what the mine screens show), or null before the first.</summary>
    public Mines.MineJob? Job { get; private set; }

    /// <summary>The last yield paid here, or null.</summary>
    public MineYieldAnswer? LastYield { get; private set; }

    private UIPlacePage? Page => OpenedPage as UIPlacePage;

    public float WorkProgress => !working ? 0f : workDuration <= 0 ? 1f : (float)Math.Clamp((Clock() - workStart) / workDuration, 0, 1);

    public override void BeginInteraction()
    {
        base.BeginInteraction();
        working = false;
        collecting = false;
        if (Page is { } page)
        {
            page.Action = StartWork;
            page.SetBody("mine_work_desc");
            page.SetAction("mine_start_work", true);
        }
    }

    public void StartWork()
    {
        if (working || collecting || mineData is null)
        {
            return;
        }

        Page?.SetAction("mine_working", false);
        Server.MineStart(mineData.name, answer =>
        {
            if (answer is null || !string.IsNullOrEmpty(answer.error))
            {
                UIToast.ShowToast(ShareResource.Localize(answer is null ? "request_failed" : answer.error));
                Page?.SetAction("mine_start_work", true);
                return;
            }

            working = true;
            Job = new Mines.MineJob { character = Game.Core.World.WorldManager.Instance?.LocalCharacter, mine = this, mining = true };
            Game.Core.World.WorldManager.Instance?.LocalCharacter?.SetWorking(true);
            workDuration = answer.duration;
            workStart = Clock();
            Page?.SetProgress(0f);
        });
    }

    protected override void Update() => Step();

    public void Step()
    {
        if (!working)
        {
            return;
        }

        if (Job is { } job)
        {
            job.workingTime = (float)(Clock() - workStart);
        }

        Page?.SetProgress(WorkProgress);
        if (WorkProgress >= 1f)
        {
            working = false;
            if (Job is { } done)
            {
                done.mining = false;
            }

            Game.Core.World.WorldManager.Instance?.LocalCharacter?.SetWorking(false);
            Collect();
        }
    }

    private void Collect()
    {
        if (mineData is null)
        {
            return;
        }

        collecting = true;
        Server.MineCollect(mineData.name, answer =>
        {
            collecting = false;
            if (answer is null || !string.IsNullOrEmpty(answer.error))
            {
                UIToast.ShowToast(ShareResource.Localize(answer is null ? "request_failed" : answer.error));
                Page?.SetAction("mine_start_work", true);
                return;
            }

            LastYield = answer;
            var resource = ShareResource.Instance.AllResources.FirstOrDefault(r => r is not null && r.name == answer.resource);
            var title = ShareResource.Localize(resource?.title ?? answer.resource);
            UIToast.ShowToast(ShareResource.Localize("mine_work_done", answer.count.ToString(System.Globalization.CultureInfo.InvariantCulture), title));
            if (resource is not null && answer.count > 0)
            {
                UIItemCollector.Instance?.CollectToBackpack(resource, answer.count);
            }
            else if (resource is null)
            {
                Log.Warning("[Places] the mine paid an unknown resource: " + answer.resource);
            }

            End();
        });
    }

    public override void EndInteraction()
    {
        if (working)
        {
            Game.Core.World.WorldManager.Instance?.LocalCharacter?.SetWorking(false);
        }

        working = false;
        if (Job is { } job)
        {
            job.mining = false;
        }

        base.EndInteraction();
    }
}
