using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// The hat on the head bone. Its mesh, made for a head of radius 1, is scaled by the head's mean radius (a helmet a little
/// wider so it covers the head); a hat that stands sits on the seat, one that hugs the head sinks by the crown; the
/// player's height and forward move within the record's limit, tilt and roll turn it and spin turns it a little about
/// the up axis.
/// </summary>
public sealed class HatPlacement : AccessoryPlacement
{
    public const float HelmetFit = 1.08f;

    private readonly CharacterHatSetup setup;
    private bool helmet;
    private float top;

    public HatPlacement(Transform root, Animator? animator, CharacterHatSetup? setup)
        : base(root, animator, HumanBone.Head)
    {
        this.setup = setup ?? new CharacterHatSetup();
    }

    public override string ObjectName => "wear_hat";

    public override bool Ready => setup.Ready;

    public CharacterHatSetup Setup => setup;

    public bool Helmet => helmet;

    public void Apply(HatData? data, WearAdjust adjust, Material? material)
    {
        if (!Attach(data, material) || Holder is not { } h || data is null)
        {
            return;
        }
        // Hats are made for a head of radius 1 (a brim may reach past it), so the head's mean radius is the fit.
        var fit = setup.MeanRadius;
        helmet = data.helmet;
        var scale = fit * (helmet ? HelmetFit : 1f) * adjust.Scale;
        var rotation = WearAdjust.Euler(setup.rotation) * adjust.Turn * adjust.Spin(false);
        var sink = data.stands ? 0f : setup.crown;
        h.LocalPosition = setup.position + new Vector3(0, -sink, 0) + adjust.Offset(setup.limit);
        h.LocalRotation = rotation;
        h.LocalScale = new Vector3(scale);
        top = (data.mesh!.Bounds.Max.Y * scale) - sink;
        SetHidden(true, setup.hides);
    }

    /// <summary>The top of the worn hat in world space; false when no hat is worn.</summary>
    public bool TryGetPoint(out Vector3 point)
    {
        if (Holder is not { } h)
        {
            point = default;
            return false;
        }
        point = h.TransformPoint(new Vector3(0, top / MathF.Max(0.001f, h.LocalScale.Y), 0));
        return true;
    }
}
