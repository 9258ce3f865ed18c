using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character.Items;

/// <summary>
/// Turns the phone light animator's state into light: the torch lamp, its lens glow and beam while "on" is set,
/// and a short bright burst while the "flash" state plays. Main thread.
/// </summary>
public sealed class PhoneLight : Behaviour
{
    public const string FlashState = "flash";

    public Animator? lightAnimator;
    public ItemLampPart? lamp;
    public ItemMeshPart? lens;
    public ItemMeshPart? beam;

    /// <summary>The lamp's intensity while the torch is on.</summary>
    public float torchIntensity = 2.2f;

    /// <summary>The lamp's intensity during a flash.</summary>
    public float flashIntensity = 6f;

    /// <summary>Whether the torch lamp shines (the flash aside).</summary>
    public bool IsLit { get; private set; }

    /// <summary>Whether a flash is showing.</summary>
    public bool IsFlashing { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Reads the animator and sets the lamp and the glowing parts.</summary>
    public void Refresh()
    {
        var a = lightAnimator is not null && EngineObject.IsAlive(lightAnimator) ? lightAnimator : null;
        IsLit = a is not null && a.GetBool(MobileEquippableItem.OnParameter);
        IsFlashing = a is not null && a.GetCurrentAnimatorStateInfo(0).IsName(FlashState);
        if (lamp?.Lamp is { } light && EngineObject.IsAlive(light))
        {
            light.Enabled = IsLit || IsFlashing;
            light.Intensity = IsFlashing ? flashIntensity : torchIntensity;
        }

        SetShown(lens, IsLit || IsFlashing);
        SetShown(beam, IsLit);
    }

    private static void SetShown(ItemMeshPart? part, bool shown)
    {
        if (part is not null && EngineObject.IsAlive(part))
        {
            part.Shown = shown;
        }
    }
}
