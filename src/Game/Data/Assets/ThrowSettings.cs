using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Data;

/// <summary>
/// The throw tuning of the content ("ThrowSettings"), loaded once per game client; every value has the default a
/// content without its own settings gets. Main thread.
/// </summary>
public sealed class ThrowSettings
{
    /// <summary>The content path of the settings.</summary>
    public const string AssetName = "ThrowSettings";

    private static readonly ServiceKey<ThrowSettings> Slot = new("ThrowSettings.Instance");
    private static readonly ServiceKey<ThrowSettings> FallbackSlot = new("ThrowSettings.Fallback");

    public Material? arcMaterial { get; set; }

    public bool showArcLine { get; set; }

    public bool showLanding { get; set; }

    public Material? markerMaterial { get; set; }

    /// <summary>The cancel button's offset from the throw button, canvas units.</summary>
    public Vector2 cancelOffset { get; set; } = new(-50f, 190f);

    public float restOpen { get; set; } = 2.5f;

    public float raiseOpen { get; set; } = 4f;

    public float walkOpen { get; set; } = 3f;

    public float turnOpen { get; set; } = 4f;

    /// <summary>Degrees a second of the view counted as a full turn.</summary>
    public float fullTurnSpeed { get; set; } = 180f;

    public float reticleOpenRate { get; set; } = 12f;

    public float reticleCloseRate { get; set; } = 4f;

    public ThrowableProfile profile { get; set; } = new();

    /// <summary>Launch speed, m/s.</summary>
    public float speed { get; set; } = 15f;

    /// <summary>Degrees: the steepest launch pitch.</summary>
    public float maxArc { get; set; } = 75f;

    /// <summary>Degrees of pitch added at mid pitch.</summary>
    public float midLift { get; set; } = 8f;

    /// <summary>Degrees the heading is turned about world up, toward the throwing hand.</summary>
    public float rightBias { get; set; } = 2f;

    /// <summary>Metres: aim points nearer than this are hit exactly.</summary>
    public float nearAim { get; set; } = 12f;

    public float gravity { get; set; } = 9.81f;

    /// <summary>Metres: the radius of the swept sphere.</summary>
    public float radius { get; set; } = 0.05f;

    public float maxFlightTime { get; set; } = 4f;

    public Vector2 aimShoulder { get; set; } = new(0.7f, 1.25f);

    public float aimDistance { get; set; } = 1f;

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

    /// <summary>The content's settings, or one set of defaults per host when the content has none.</summary>
    public static ThrowSettings Current => Instance ?? FallbackSlot.GetOrCreate(static () => new ThrowSettings());
}
