using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>The banner that says why something is locked; a character-level requirement also shows that character. Main thread.</summary>
public sealed class UIRequiredInfo : Behaviour
{
    private UiAnimator? animator;

    public UIRequiredInfo_characterLevel? uIRequiredInfo_CharacterLevel;

    public static UIRequiredInfo? Instance => HostSingleton<UIRequiredInfo>.Live();

    /// <summary>Shows <paramref name="requirement"/>; <paramref name="text"/> is the caller's and is not shown.</summary>
    public void ShowRequirement(RequiredBase? requirement, string? text, Sprite? icon)
    {
        animator?.SetTrigger(UIToast.ShowTrigger);
        HideCharacterLevel();
        if (requirement is CharacterLevelRequired level && uIRequiredInfo_CharacterLevel is { } part)
        {
            part.GameObject.SetActive(true);
            part.ShowRequirement(level, ShareResource.Localize(level.character?.title ?? ""), icon);
        }
    }

    public void HideCharacterLevel() => uIRequiredInfo_CharacterLevel?.GameObject.SetActive(false);

    protected override void Awake()
    {
        HostSingleton<UIRequiredInfo>.Claim(this);
        animator = GetComponent<UiAnimator>();
    }

    protected override void OnDestroy() => HostSingleton<UIRequiredInfo>.Release(this);
}
