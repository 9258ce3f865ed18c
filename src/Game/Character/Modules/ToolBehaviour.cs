using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Items.Tools;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// The tool in the character's hand. The owner writes which tool is held ("tool", its name; empty for none) and the
/// state of its play ("toolState"); every client takes the tool's item out, puts it away before the next one comes
/// out, runs its play mode and hands the module's events to it. Main thread.
/// </summary>
public sealed class ToolBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 10;

    public const string ToolParam = "tool";
    public const string ToolStateParam = "toolState";

    /// <summary>The layout shown with no tool in hand.</summary>
    public const string CharacterLayout = "Character";

    private readonly Action toolListener;
    private readonly Action stateListener;
    private ToolItem? item;
    private ToolPlayMode? playMode;
    private string shownLayout = CharacterLayout;
    private ToolData? waiting;
    private ToolItem? puttingAway;
    private string? appliedName;
    private bool subscribed;

    public ToolBehaviour(RootCharacter owner)
        : base(owner)
    {
        toolListener = OnToolParamChanged;
        stateListener = OnToolStateChanged;
    }

    /// <summary>Told after every switch of tool has begun.</summary>
    public event Action? ToolChanged;

    /// <summary>The item in hand (also while it is being put away), or null.</summary>
    public ToolItem? CurrentTool => item is not null && EngineObject.IsAlive(item) ? item : null;

    public ToolPlayMode? CurrentPlayMode => playMode;

    /// <summary>The item being put away, or null.</summary>
    public ToolItem? PuttingAway => puttingAway;

    /// <summary>The tool that comes out once the hand is free, or null.</summary>
    public ToolData? Waiting => waiting;

    /// <summary>The layout this module last showed on the owner's screen.</summary>
    public string ShownLayout => shownLayout;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>A play mode exists and keeps the character busy.</summary>
    public bool IsBusy => playMode?.IsBusy() == true;

    /// <summary>A tool is in use (the body's question).</summary>
    public bool IsUsing() => IsBusy;

    /// <summary>The play mode's factor on the walk; 1 without one.</summary>
    public float SpeedFactor => playMode?.SpeedFactor() ?? 1f;

    /// <summary>On the owner: takes that tool out (putting away the one in hand first).</summary>
    public void EquipTool(ToolData? tool)
    {
        if (!Write(tool?.name ?? string.Empty))
        {
            return;
        }

        Switch(tool);
    }

    /// <summary>On the owner: puts the tool in hand away.</summary>
    public void ClearTool()
    {
        if (!Write(string.Empty))
        {
            return;
        }

        Switch(null);
    }

    /// <summary>On the owner: the play's state, replicated to the copies' play modes.</summary>
    public void SetToolState(int value)
    {
        if (Owner is not { } root || !root.IsOwner() || root.NetworkObject is not { } obj)
        {
            return;
        }

        if (obj.GetInt(ToolStateParam, 0) != value || obj.GetParam(ToolStateParam, true)!.IsDefault)
        {
            obj.SetInt(ToolStateParam, value);
        }
    }

    public override void OnStart()
    {
        if (Owner?.NetworkObject is not { } obj)
        {
            return;
        }

        obj.ConfigureParam(ToolParam, 0, 6, 0.001f);
        obj.ConfigureParam(ToolStateParam, 0, 6, 0.001f);
        obj.AddParamListener(ToolParam, toolListener);
        obj.AddParamListener(ToolStateParam, stateListener);
        subscribed = true;
        if (!Owner.IsOwner() && !string.IsNullOrEmpty(obj.GetString(ToolParam, null)))
        {
            // A copy made while its owner holds a tool takes it out at once.
            OnToolParamChanged();
        }
    }

    public override void OnRootStart()
    {
        if (Owner?.NetworkObject is { } obj && Owner.IsOwner())
        {
            obj.SetString(ToolParam, string.Empty);
            obj.SetInt(ToolStateParam, 0);
        }
    }

    public override void OnShutdown()
    {
        if (subscribed && Owner?.NetworkObject is { } obj)
        {
            obj.RemoveParamListener(ToolParam, toolListener);
            obj.RemoveParamListener(ToolStateParam, stateListener);
        }

        subscribed = false;
        EndPlayMode();
        Remove(puttingAway);
        Remove(item);
        item = puttingAway = null;
        waiting = null;
    }

    public override void OnRunnerUpdate()
    {
        if (Owner is not { IsDestroyed: false } root)
        {
            return;
        }

        var isOwner = root.IsOwner();
        if (item is not null && !EngineObject.IsAlive(item))
        {
            // Destroyed from elsewhere: the hand is free.
            EndPlayMode();
            root.InitEquippableItems.Remove(item);
            item = puttingAway = null;
        }

        var removed = false;
        if (puttingAway is not null && puttingAway.IsPutInDone())
        {
            Remove(puttingAway);
            if (ReferenceEquals(puttingAway, item))
            {
                item = null;
            }

            puttingAway = null;
            EndPlayMode();
            removed = true;
        }

        if (item is null && waiting is not null)
        {
            TakeOut(root, waiting);
        }
        else if (!removed && isOwner)
        {
            playMode?.Update();
        }

        if (isOwner)
        {
            RefreshLayout(root);
        }

        if (item is null && waiting is null && puttingAway is null)
        {
            Enabled = false;
        }
    }

    public override void OnRunnerLateUpdate()
    {
        if (playMode is null)
        {
            return;
        }

        playMode.LateUpdate();
        if (Owner is { } root && root.IsOwner())
        {
            playMode.OwnerLateUpdate();
        }
    }

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value) => playMode?.ReceiveInt(code, value);

    public override void OnBehaviourString(NetPlayer sender, byte code, string value) => playMode?.ReceiveString(code, value);

    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector) => playMode?.ReceiveVector(code, vector);

    /// <summary>The switch: the tool waits to come out; the one in hand starts going away.</summary>
    private void Switch(ToolData? tool)
    {
        // The module runs from a switch until the hand is empty again with nothing waiting.
        Enabled = true;
        waiting = tool;
        if (item is not null && EngineObject.IsAlive(item) && !item.puttingIn)
        {
            item.PutIn();
            puttingAway = item;
        }

        ToolChanged?.Invoke();
    }

    private void TakeOut(RootCharacter root, ToolData tool)
    {
        waiting = null;
        if (tool.itemTemplate is not { } template)
        {
            Log.Warning($"[Character] The tool \"{tool.name}\" has no item; nothing is taken out.");
            return;
        }

        var instance = GameObject.Instantiate(template, root.Transform);
        instance.Name = template.Name;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        if (instance.GetComponent<ToolItem>() is not { } made)
        {
            Log.Warning($"[Character] The item of the tool \"{tool.name}\" is not a tool; nothing is taken out.");
            GameObject.Destroy(instance);
            return;
        }

        made.data = tool;
        made.itemId = NetworkObject.GetNameHash(tool.name);
        made.rootCharacter = root;
        made.networkObject = root.NetworkObject;
        root.InitEquippableItems.Add(made);
        item = made;
        playMode = made.CreatePlayMode();
        if (playMode is not null)
        {
            playMode.Init(this, made);
            if (!root.IsOwner() && root.NetworkObject is { } obj)
            {
                playMode.ReceiveInt(ToolPlayMode.StateCode, obj.GetInt(ToolStateParam, 0));
            }
        }

        made.TakeOut();
        if (root.IsOwner())
        {
            RefreshLayout(root);
        }
    }

    private void RefreshLayout(RootCharacter root)
    {
        var wanted = CurrentTool is { } held && held.Layout.Length > 0 ? held.Layout : CharacterLayout;
        if (wanted == shownLayout || root.inputLayouts is not { } layouts)
        {
            return;
        }

        shownLayout = wanted;
        layouts.Show(wanted, root);
    }

    private void OnToolParamChanged()
    {
        if (Owner is not { } root || root.IsOwner() || root.NetworkObject is not { } obj)
        {
            return;
        }

        // A copy made while its owner holds a tool reads the name as it starts and hears the same value arrive
        // again; only a new name switches, or the copy would put the tool away and take it out once more.
        var name = obj.GetString(ToolParam, string.Empty) ?? string.Empty;
        if (name == appliedName)
        {
            return;
        }

        appliedName = name;
        Switch(ToolData.LoadToolData(name));
    }

    private void OnToolStateChanged()
    {
        if (Owner is { } root && !root.IsOwner() && playMode is not null && root.NetworkObject is { } obj)
        {
            playMode.ReceiveInt(ToolPlayMode.StateCode, obj.GetInt(ToolStateParam, 0));
        }
    }

    /// <summary>Writes the held tool's name and a fresh state on the owner; false elsewhere.</summary>
    private bool Write(string name)
    {
        if (Owner is not { } root || !root.IsOwner() || root.NetworkObject is not { } obj)
        {
            return false;
        }

        // Written without the change notification: the owner switches at once itself.
        obj.GetParam(ToolParam, true)!.SetValue(WorldValue.FromString(name));
        obj.GetParam(ToolStateParam, true)!.SetValue(WorldValue.FromInt(0));
        return true;
    }

    private void EndPlayMode()
    {
        var ending = playMode;
        playMode = null;
        ending?.End();
    }

    private void Remove(ToolItem? tool)
    {
        if (tool is null)
        {
            return;
        }

        Owner?.InitEquippableItems.Remove(tool);
        if (EngineObject.IsAlive(tool))
        {
            GameObject.Destroy(tool.GameObject);
        }
    }
}
