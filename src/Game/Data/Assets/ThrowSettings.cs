using Engine;
using Engine.Core;

namespace Game.Data;

/// <summary>The throw tuning of the content ("ThrowSettings"), loaded once per game client. Main thread.</summary>
public sealed class ThrowSettings
{
    /// <summary>The content path of the settings.</summary>
    public const string AssetName = "ThrowSettings";

    private static readonly ServiceKey<ThrowSettings> Slot = new("ThrowSettings.Instance");

    public ThrowProfile profile { get; set; } = new();

    /// <summary>The settings of the content, loaded on first use; null when the content has none.</summary>
    public static ThrowSettings? Instance
    {
        get
        {
            if (Slot.Value is { } loaded)
            {
                return loaded;
            }
            var found = Assets.Load<ThrowSettings>(AssetName);
            if (found is not null)
            {
                Slot.Value = found;
            }
            return found;
        }
    }
}
