/*
 * Supplies the fakes the tool tests run on: a tool item whose play mode writes its hook calls and
 * their arguments into a list of strings, a layout sink that remembers what it was told to show,
 * and a helper that builds and registers the tool's content. Equipping the registered data spawns
 * the probe item, which hands out the recording play mode, and a test then compares the list. The
 * content has to be registered before a test resolves it by name.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Items.Tools;

namespace Game.Tests.Items.Tools;

/// <summary>A tool whose play mode writes down every hook it is given.</summary>
internal sealed class ProbeToolItem : ToolItem
{
    public override ToolPlayMode? CreatePlayMode() => new ProbePlayMode();
}

internal sealed class ProbePlayMode : ToolPlayMode
{
    public List<string> Calls { get; } = new();

    public bool Busy { get; set; }

    public override void Bind() => Calls.Add("bind");

    /// <summary>
    /// Leaves no entry in Calls, so asking for it cannot upset the exact lists the tests compare.
    /// </summary>
    public override bool IsBusy() => Busy;

    public override void Update() => Calls.Add("update");

    public override void ReceiveInt(byte code, int value) => Calls.Add($"int {code} {value}");

    public override void ReceiveString(byte code, string text) => Calls.Add($"string {code} {text}");

    /// <summary>
    /// Writes X alone: (2, 0, 0) under code 4 reads "vector 4 2", and a wrong Y or Z would not
    /// show.
    /// </summary>
    public override void ReceiveVector(byte code, Vector3 vector) => Calls.Add($"vector {code} {vector.X}");

    public override void End() => Calls.Add("end");
}

/// <summary>Layouts that remember what they were asked to show.</summary>
internal sealed class ShownLayouts : Game.Character.Contracts.IInputLayouts
{
    public List<string> Shows { get; } = new();

    public string Shown { get; private set; } = "Character";

    public void Show(string name, RootCharacter character)
    {
        Shown = name;
        // A repeated name is added again, so comparing the whole list also catches a needless
        // second Show.
        Shows.Add(name);
    }
}

internal static class ProbeTools
{
    public const string Name = "Probe";

    /// <summary>Registers the probe tool; its item has a take-out and a put-in of 0.35 s unless <paramref name="animated"/> is off.</summary>
    public static ToolData Register(bool animated = true, bool withPutIn = true, string name = Name)
    {
        var template = GameObject.NewTemplate(name);
        var item = template.AddComponent<ProbeToolItem>();
        if (animated)
        {
            var animator = template.AddComponent<Animator>();
            var c = new AnimatorController(name);
            var layer = c.AddLayer("Base");
            layer.AddState(ToolItem.TakeOutState, new AnimationClip(ToolItem.TakeOutState) { Length = 0.35f });
            if (withPutIn)
            {
                layer.AddState(ToolItem.PutInState, new AnimationClip(ToolItem.PutInState) { Length = 0.35f });
            }

            layer.DefaultState = ToolItem.TakeOutState;
            animator.Controller = c;
            item.animator = animator;
        }

        var data = new ToolData { name = name, itemTemplate = template };
        Assets.Register(ToolData.Folder + name, data);
        return data;
    }
}
