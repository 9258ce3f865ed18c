using Engine;
using Engine.Core;
using Game.Core.Localization;
using Game.Core.Shared;

namespace Game.Ui.Hud.Tips;

/// <summary>One hint text, drawn at random from the keys "tip_1" to "tip_N" (a loading screen's line). Main thread.</summary>
public sealed class UITip : Behaviour
{
    /// <summary>How many hint texts exist.</summary>
    public int tips = 1;

    public LUIText? text;

    /// <summary>The key shown.</summary>
    public string ShownKey { get; private set; } = string.Empty;

    /// <summary>The key of a hint drawn with <paramref name="random"/>, each of 1..<paramref name="count"/> equally likely.</summary>
    public static string PickKey(int count, Random random) => "tip_" + random.Next(1, Math.Max(1, count) + 1);

    protected override void Start()
    {
        ShownKey = PickKey(tips, Random.Shared);
        if (text is not null)
        {
            text.autoTranslate = false;
            text.Text = ShareResource.IfPresent is null ? ShownKey : ShareResource.Localize(ShownKey);
        }
    }
}
