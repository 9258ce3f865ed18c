using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;

namespace Game.Ui.Screens.Missions;

/// <summary>
/// The marker that guides the player to a located mission place: a bobbing sign high over the place, gone once the
/// player's character is near it or another place is located. One per host, made on first use. Main thread.
/// </summary>
public sealed class MissionGuide : Behaviour
{
    /// <summary>The marker goes when the player's character comes this close, metres.</summary>
    public const float ArriveDistance = 6f;

    public const float Height = 4f;

    private Transform? target;

    public static MissionGuide? Instance => HostSingleton<MissionGuide>.Live();

    /// <summary>The place guided to, or null.</summary>
    public Transform? Target => target is { } t && EngineObject.IsAlive(t) ? t : null;

    /// <summary>Guides to <paramref name="place"/>.</summary>
    public static MissionGuide Guide(Transform place)
    {
        var guide = Instance ?? Make();
        guide.target = place;
        guide.GameObject.SetActive(true);
        guide.Transform.Position = place.Position + new Vector3(0, Height, 0);
        return guide;
    }

    protected override void Awake() => HostSingleton<MissionGuide>.Claim(this);

    protected override void OnDestroy() => HostSingleton<MissionGuide>.Release(this);

    protected override void LateUpdate()
    {
        if (Target is not { } place)
        {
            GameObject.SetActive(false);
            return;
        }
        var bob = 0.25f * MathF.Sin(Time.UnscaledTime * 3f);
        Transform.Position = place.Position + new Vector3(0, Height + bob, 0);
        if (WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } me && Vector3.Distance(me.Position, place.Position) < ArriveDistance)
        {
            target = null;
            GameObject.SetActive(false);
        }
    }

    private static MissionGuide Make()
    {
        var obj = new GameObject("MissionGuide");
        var text = obj.AddComponent<WorldText>();
        text.Size = new Vector2(3f, 0.8f);
        text.Text.FontSize = 60;
        text.Text.RichText = false;
        text.Text.Color = Color.FromBytes(255, 196, 40);
        text.Text.Text = ShareResource.IfPresent is null ? "mission_here" : ShareResource.Localize("mission_here");
        return obj.AddComponent<MissionGuide>();
    }
}
