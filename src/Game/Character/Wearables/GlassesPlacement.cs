using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Glasses on the head bone, on the bridge of the nose: the frame is scaled so its width matches the face's, its depth
/// by the record's share, nudged by the frame's own offset and moved up and forward within the record's limit.
/// </summary>
public sealed class GlassesPlacement : AccessoryPlacement
{
    private readonly CharacterGlassesSetup setup;
    private float width;

    public GlassesPlacement(Transform root, Animator? animator, CharacterGlassesSetup? setup)
        : base(root, animator, HumanBone.Head)
    {
        this.setup = setup ?? new CharacterGlassesSetup();
    }

    public override string ObjectName => "wear_glasses";

    public override bool Ready => setup.Ready;

    public void Apply(GlassesData? data, WearAdjust adjust, Material? material)
    {
        if (!Attach(data, material) || data is null)
        {
            return;
        }
        Refit(data, adjust);
        SetHidden(true, setup.hides);
    }

    private void Refit(GlassesData data, WearAdjust adjust)
    {
        var h = Holder!;
        var own = OwnSize(data);
        var fit = own.X > 0.001f ? setup.width / own.X : 1f;
        var s = fit * adjust.Scale;
        h.LocalScale = new Vector3(s, s, s * setup.depth);
        h.LocalRotation = WearAdjust.Euler(setup.rotation) * adjust.Turn;
        h.LocalPosition = setup.position + (data.offset * s) + adjust.Offset(setup.limit);
        width = own.X * s;
    }

    /// <summary>The bridge of the worn glasses in world space and the frame's width; false when none is worn.</summary>
    public bool TryGetPoint(out Vector3 point, out float frameWidth)
    {
        if (Holder is not { } h)
        {
            point = default;
            frameWidth = 0;
            return false;
        }
        point = h.Position;
        frameWidth = width;
        return true;
    }
}
