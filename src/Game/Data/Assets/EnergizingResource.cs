using Game.Ui.Hud;

namespace Game.Data;

/// <summary>A drink whose use powers the player up for a while and shows the power effect on the screen. Main thread.</summary>
public sealed class EnergizingResource : ResourceData_v2
{
    /// <summary>How long one use lasts.</summary>
    public static readonly TimeSpan EffectDuration = TimeSpan.FromMinutes(4);

    /// <summary>The screen effect started by a use.</summary>
    public const string ScreenEffectName = "powerEffect";

    /// <summary>"lastEatDateTime" of the resource's node; the earliest date when never eaten.</summary>
    public DateTime LastEatTime => StateNode.Child("lastEatDateTime").GetDate(DateTime.MinValue);

    public void SetLastEatTime(DateTime time) => StateNode.Child("lastEatDateTime").SetDate(time);

    /// <summary>What is left of the last use's effect; negative once it is over.</summary>
    public TimeSpan EffectTimeLeft =>
        LastEatTime == DateTime.MinValue ? TimeSpan.MinValue : LastEatTime - (PlayerState.Now - EffectDuration);

    public bool IsEffectActive => EffectTimeLeft > TimeSpan.Zero;

    public override void Use()
    {
        SetLastEatTime(PlayerState.Now);
        UIScreenEffect.Instance?.ShowEffect(ScreenEffectName);
        base.Use();
    }
}
