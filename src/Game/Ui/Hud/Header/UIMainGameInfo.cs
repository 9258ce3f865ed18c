using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Data;
using Game.Data.Economy;
using Zyvel.Core;

namespace Game.Ui.Hud.Header;

/// <summary>The experience bar of the level's progress and the way to the player's own profile. Main thread.</summary>
public sealed class UIMainGameInfo : Behaviour
{
    public Image? currentCharacterIcon;
    public UiText? currentCharacterNameText;
    public Slider? levelupSlider;
    public UiText? levelupSliderText;

    private int shownGained = int.MinValue;
    private int shownNeeded = int.MinValue;

    /// <summary>"gained/needed" of the current level, and the bar to match.</summary>
    public void Refresh()
    {
        var gained = PlayerEconomy.Xp;
        var needed = PlayerEconomy.CurrentLevelXp;
        if (gained == shownGained && needed == shownNeeded)
        {
            return;
        }
        shownGained = gained;
        shownNeeded = needed;
        if (levelupSliderText is not null)
        {
            levelupSliderText.Text = string.Concat(HudNumbers.Of(gained), "/", HudNumbers.Of(needed));
        }
        if (levelupSlider is { } slider)
        {
            slider.MinValue = 0;
            slider.MaxValue = Math.Max(needed, 1);
            slider.SetValueWithoutNotify(gained);
        }
    }

    /// <summary>Opens the profile of the local player.</summary>
    public void OpenMyProfile() => HudScreens.Open(HudScreens.Profile, ServerHandler.Current?.AccountId);

    protected override void Update() => Refresh();
}
