using Engine;
using Engine.Core;

namespace Game.Content.BadgeDemo;

/// <summary>Runs its action once, late in the first frames, after every character has made its first fill.</summary>
public sealed class BadgeDemoFill : Behaviour
{
    private int frames;

    public Action? Apply { get; set; }

    protected override void LateUpdate()
    {
        if (++frames == 2)
        {
            Apply?.Invoke();
        }
    }
}
