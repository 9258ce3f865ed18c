using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Hud.Meters;

/// <summary>
/// A ring part that shows the local character's breath while it is under water or short of breath, and fades out
/// <see cref="hideDelay"/> seconds after. The track and fill are centred on the fill origin. Main thread.
/// </summary>
public sealed class UIBreathMeter : Behaviour
{
    public Image? track;
    public Image? fill;

    /// <summary>Share of a full circle the ring covers.</summary>
    public float arc = 0.3f;

    public float fadeTime = 0.25f;

    public float hideDelay = 0.6f;

    private CanvasGroup? group;
    private HudCharacter local;
    private float lastNeeded = float.NegativeInfinity;

    /// <summary>Lays the ring out again after its values changed.</summary>
    public void Layout()
    {
        var half = arc * 180f;
        foreach (var image in (ReadOnlySpan<Image?>)[track, fill])
        {
            if (image is null)
            {
                continue;
            }
            var sign = image.FillClockwise ? 1f : -1f;
            image.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, sign * half * MathF.PI / 180f);
        }
        if (track is not null)
        {
            track.FillAmount = arc;
        }
    }

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
        }
    }

    protected override void Start() => Layout();

    protected override void Update()
    {
        var hud = local.Local();
        var breath = hud?.Breath ?? 1f;
        if (fill is not null)
        {
            fill.FillAmount = breath * arc;
        }
        var now = Time.UnscaledTime;
        if (hud is { UnderWater: true } || breath < 1f)
        {
            lastNeeded = now;
        }
        if (group is null)
        {
            return;
        }
        var target = now - lastNeeded < hideDelay ? 1f : 0f;
        var step = Time.UnscaledDeltaTime / MathF.Max(fadeTime, 0.01f);
        group.Alpha = MathF.Abs(target - group.Alpha) <= step ? target : group.Alpha + MathF.Sign(target - group.Alpha) * step;
    }
}
