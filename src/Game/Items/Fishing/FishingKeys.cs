using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Character.Modules;
using Game.Core.World;
using Game.Items.Tools;

namespace Game.Items.Fishing;

/// <summary>
/// The fishing rod from the keyboard: 2 takes the rod out; with the rod in hand, holding 2 aims a cast and letting
/// go casts it, and while a fish is hooked each press of 2 reels; Shift+2 puts the rod away. G cancels an aim. Main thread.
/// </summary>
public sealed class FishingKeys : Behaviour
{
    public const KeyCode RodKey = KeyCode.Alpha2;

    /// <summary>The tool the key takes out.</summary>
    public string rodName = "FishingRod";

    /// <summary>The HUD's reel button, shown while the rod is in hand; may be absent.</summary>
    public GameObject? reelButton;

    protected override void Update()
    {
        if (WorldManager.Instance?.LocalCharacter is not { } local || Tools(local) is not { } tools)
        {
            return;
        }
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var play = tools.CurrentPlayMode as FishingPlayMode;
        if (reelButton is not null && EngineObject.IsAlive(reelButton) && reelButton.ActiveSelf != play is not null)
        {
            reelButton.SetActive(play is not null);
        }
        if (Input.GetKeyDown(RodKey))
        {
            if (shift)
            {
                if (play is not null && !tools.IsBusy)
                {
                    tools.ClearTool();
                }
            }
            else if (play is null)
            {
                tools.EquipTool(ToolData.LoadToolData(rodName));
            }
            else if (play.State == FishingState.Bite)
            {
                play.PressReel();
            }
            else
            {
                play.BeginCast();
            }
        }
        else if (Input.GetKeyUp(RodKey))
        {
            play?.ReleaseCast();
        }
    }

    /// <summary>The character's tool module, or null.</summary>
    public static ToolBehaviour? Tools(RootCharacter character) =>
        character.Modules.Count > ToolBehaviour.Index ? character.Modules[ToolBehaviour.Index] as ToolBehaviour : null;
}
