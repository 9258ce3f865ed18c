using System.Collections;
using Engine;
using Engine.Core;
using Game.Core.World;
using Game.Data;
using Game.Places.Prison;
using Game.Ui.Framework;
using Game.Ui.Hud;

namespace Game.Items.Cards;

/// <summary>
/// Takes the arrested local player into prison behind a fade: a timed step on the game manager, so that it
/// outlives the screens. One runs at a time. Main thread.
/// </summary>
public static class PrisonTransfer
{
    public const float DarkSeconds = 0.3f, SettleSeconds = 1f;

    public const string CharacterLayout = "Character";

    private static readonly ServiceKey<Running> Current = new("PrisonTransfer.Current");

    /// <summary>Whether a transfer is under way.</summary>
    public static bool InProgress => Current.Value is { Done: false };

    /// <summary>Transfers completed on this host (the step ran to its end).</summary>
    public static int Completed => Current.Value?.Count ?? 0;

    /// <summary>Starts the transfer; false when one is already under way or there is no game manager to run it.</summary>
    public static bool Start()
    {
        if (InProgress)
        {
            return false;
        }
        var running = Current.Value ?? new Running();
        running.Done = false;
        Current.Value = running;
        if (InteractiveCardAbility.RunRoutine(Steps(running)) is null)
        {
            running.Done = true;
            Engine.Diagnostics.Log.Warning("[Cards] the prison transfer has no game manager to run on.");
            return false;
        }
        return true;
    }

    private static IEnumerator Steps(Running running)
    {
        UIWanted.Instance?.SetWanted(1);
        UIFadeScreen.Instance?.ShowFade();
        yield return new WaitForSeconds(DarkSeconds);

        var area = PrisonArea.First;
        var local = WorldManager.Instance?.LocalCharacter;
        if (area is null || local is null || !EngineObject.IsAlive(local))
        {
            Engine.Diagnostics.Log.Warning("[Cards] no prison or no local character to take there.");
            UIFadeScreen.Instance?.HideFade();
            running.Done = true;
            yield break;
        }
        var entry = area.entryPoint ?? area.Transform;
        if (local.Vehicle is not null)
        {
            local.ExitVehicle();
            yield return null;
        }

        local.TeleportTo(entry.Position, entry.Rotation);
        // The body is switched off for a frame so that its motion and contacts start afresh at the new place.
        if (local.Body is { } body)
        {
            body.GameObject.SetActive(false);
            yield return null;
            if (EngineObject.IsAlive(body))
            {
                body.GameObject.SetActive(true);
            }
        }
        local.inputLayouts?.Show(CharacterLayout, local);

        UIFadeScreen.Instance?.HideFade();
        yield return new WaitForSeconds(SettleSeconds);
        running.Count++;
        running.Done = true;
    }

    private sealed class Running
    {
        public bool Done;
        public int Count;
    }
}
