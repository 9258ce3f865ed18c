using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.World;
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The server list: asks the server for its game servers each time it opens and shows one row per server, the
/// current one marked. One per scene, reached through <see cref="Instance"/>. Main thread.
/// </summary>
public sealed class UIServerSwitcherPopup : AccountPopup
{
    /// <summary>The name every row made here carries, so a rebuild finds and removes them.</summary>
    public const string RowName = "#";

    private int asked;

    public static UIServerSwitcherPopup? Instance => HostSingleton<UIServerSwitcherPopup>.Live();

    /// <summary>Makes one row under the given parent (the row template).</summary>
    public Func<RectTransform, UIServerSlot>? uIServerSlotSource { get; set; }

    public RectTransform? container { get; set; }

    public GameObject? loadingObject { get; set; }

    /// <summary>The last list received.</summary>
    public ServerList? List { get; private set; }

    /// <summary>The rows shown now.</summary>
    public List<UIServerSlot> Slots { get; } = [];

    /// <summary>The id of the server played on now (from "AutoConnect"), or null.</summary>
    public static string? CurrentServerId() => WorldManager.Instance?.ServerInfo?.Id;

    public override void Open()
    {
        base.Open();
        List = null;
        RemoveRows();
        ShowLoading(true);
        var ask = ++asked;
        ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ServerSwitcherManager).Call<ServerList>(ScriptMethods.ServerListRequest, list =>
        {
            // An answer to an earlier opening is not this list.
            if (ask == asked && !IsDestroyed)
            {
                OnList(list);
            }
        });
    }

    public void ShowLoading(bool shown) => loadingObject?.SetActive(shown);

    /// <summary>A list arrived: keep it, hide the busy mark and build the rows.</summary>
    public void OnList(ServerList? list)
    {
        List = list;
        ShowLoading(false);
        BuildRows();
    }

    private void BuildRows()
    {
        RemoveRows();
        if (List is null || container is null || uIServerSlotSource is null)
        {
            return;
        }
        var current = CurrentServerId();
        foreach (var info in List.ServerInfos)
        {
            if (info is null)
            {
                continue;
            }
            var slot = uIServerSlotSource(container);
            slot.GameObject.Name = RowName;
            slot.Setup(info, current is not null && info.Id == current, () => ShowLoading(true));
            Slots.Add(slot);
        }
    }

    private void RemoveRows()
    {
        Slots.Clear();
        if (container is null)
        {
            return;
        }
        for (var i = container.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = container.Transform.GetChild(i).GameObject;
            if (child.Name == RowName)
            {
                GameObject.DestroyImmediate(child);
            }
        }
    }

    protected override void OnCreate() => HostSingleton<UIServerSwitcherPopup>.Claim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        HostSingleton<UIServerSwitcherPopup>.Release(this);
    }
}
