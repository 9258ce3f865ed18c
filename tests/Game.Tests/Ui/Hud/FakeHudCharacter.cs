/*
 * Stands in for the local player's character in HUD tests: the test sets what the HUD reads, and
 * motions asked for are only recorded by name in Played. MakeLocal puts it on the object of the
 * world's local RootCharacter, which is how HUD code reaches it, so a test calls that first and
 * then changes the properties between frames.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Ui.Hud;
using Game.Ui.Hud.Actions;

namespace Game.Tests.Ui.Hud;

/// <summary>A local character whose HUD face is set by the test.</summary>
internal sealed class FakeHudCharacter : Behaviour, IHudCharacter
{
    public readonly List<string> Played = new();

    public HudActionKind[] Kinds { get; } = [HudActionKind.Jump, HudActionKind.None, HudActionKind.Weapon];

    public Sprite? Weapon { get; set; }

    public int WeaponCost { get; set; }

    public HudActionKind ActionKind(int slot) => Kinds[slot];

    /// <summary>
    /// Any slot but 0 and 1 answers "tris", while ActionKind throws for a slot outside the three
    /// entries of Kinds.
    /// </summary>
    public string SlotInputName(int slot) => slot switch { 0 => "x", 1 => "circle", _ => "tris" };

    public Sprite? ActionSprite(HudActionKind kind) => kind == HudActionKind.Weapon ? Weapon : null;

    public int ActionEnergyCost(HudActionKind kind) => kind == HudActionKind.Weapon ? WeaponCost : 0;

    public bool Crouched { get; set; }

    public bool PlayingMotion { get; set; }

    public float MotionProgress { get; set; }

    public void PlayMotion(MotionData motion) => Played.Add(motion.name);

    public bool UnderWater { get; set; }

    public float Depth { get; set; }

    public float Breath { get; set; } = 1f;


    public static FakeHudCharacter MakeLocal()
    {
        // Reuses a live WorldManager, so a second call replaces its LocalCharacter instead of
        // adding another manager.
        var world = WorldManager.Instance ?? new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        world.ConnectOnStart = false;
        var person = new GameObject("Person").AddComponent<RootCharacter>();
        world.LocalCharacter = person;
        return person.GameObject.AddComponent<FakeHudCharacter>();
    }
}

