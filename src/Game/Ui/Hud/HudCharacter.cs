using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.World;

namespace Game.Ui.Hud;

/// <summary>Finds the local character's HUD face once per character, for the HUD components that read it each frame.</summary>
public struct HudCharacter
{
    private RootCharacter? character;
    private IHudCharacter? hud;

    /// <summary>The local character's <see cref="IHudCharacter"/>, or null without a world, a character or the component.</summary>
    public IHudCharacter? Local()
    {
        var now = WorldManager.Instance?.LocalCharacter;
        if (now is null || !EngineObject.IsAlive(now))
        {
            character = null;
            hud = null;
            return null;
        }
        if (!ReferenceEquals(now, character) || hud is Component { IsDestroyed: true })
        {
            character = now;
            hud = now.GetComponent<IHudCharacter>() ?? now.GetComponentInChildren<IHudCharacter>();
        }
        return hud;
    }
}
