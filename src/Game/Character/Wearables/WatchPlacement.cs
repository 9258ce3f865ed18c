using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// The watch on the left forearm. The record's rotation turns the holder so its z runs along the arm, its position
/// puts it at the wrist, and the band is scaled to the wrist's radius across and along; the player slides it up the
/// arm within the limit (half the limit reach, so it never leaves the forearm) and rolls it about the arm.
/// </summary>
public sealed class WatchPlacement : AccessoryPlacement
{
    /// <summary>The share of the limit's reach the slide may use.</summary>
    public const float SlideShare = 0.5f;

    /// <summary>The band's thickness against the wrist's mean radius.</summary>
    public const float BandDepth = 0.4f;

    private readonly CharacterWatchSetup setup;

    public WatchPlacement(Transform root, Animator? animator, CharacterWatchSetup? setup)
        : base(root, animator, HumanBone.LeftLowerArm)
    {
        this.setup = setup ?? new CharacterWatchSetup();
    }

    public override string ObjectName => "wear_watch";

    public override bool Ready => setup.Ready;

    public void Apply(WatchData? data, WearAdjust adjust, Material? material)
    {
        if (!Attach(data, material) || Holder is not { } h || data is null)
        {
            return;
        }
        var own = OwnSize(data);
        var turn = WearAdjust.Euler(setup.rotation);
        h.LocalRotation = turn * adjust.WristTurn;
        var slide = WearAdjust.Remap(adjust.height, setup.limit.Min.Z, setup.limit.Max.Z) * SlideShare;
        h.LocalPosition = setup.position + Vector3.Transform(new Vector3(0, 0, slide), turn);
        var across = own.X > 0.001f ? setup.radius.X * 2f / own.X : 1f;
        var along = own.Y > 0.001f ? setup.radius.Y * 2f / own.Y : 1f;
        var depth = own.Z > 0.001f ? MathF.Max(setup.MeanRadius * BandDepth, own.Z * MathF.Min(across, along)) / own.Z : 1f;
        h.LocalScale = new Vector3(across, along, depth) * adjust.Scale;
    }
}
