using Engine;
using Game.Content.TestScene;
using Game.Core;

namespace Game.Content.City;

/// <summary>Points the camera rig, the walk's directions and the status line at the local character once it is in the world. Main thread.</summary>
public sealed class CityView : Behaviour
{
    private Transform? following;

    public FollowCamera? Follow { get; set; }

    public StatusLine? Status { get; set; }

    protected override void LateUpdate()
    {
        var local = WorldManager.Instance?.LocalCharacter;
        var target = local?.Transform;
        if (ReferenceEquals(target, following))
        {
            return;
        }
        following = target;
        if (Follow is { } follow)
        {
            follow.Target = target;
            if (target is not null)
            {
                follow.SnapToTarget();
            }
        }
        if (Status is { } status)
        {
            status.Player = target;
        }
        if (local?.GetComponent<CityWalker>() is { } walker && Follow is { } camera)
        {
            walker.View = camera.Transform;
        }
    }
}
