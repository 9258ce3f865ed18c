using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Cameras;
using Game.Character;
using Game.Content.TestScene;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Ui.Framework;
using Game.Ui.Hud;

namespace Game.Content.City;

/// <summary>
/// Points the camera rig, the walk's directions and the status line at the local character once it is in the
/// world, and hands each proximity fixture the person nearest to it, whoever's it is: every player's character is
/// where its owner put it on every screen, so the game that decides a fixture (the owner of the world's object for
/// the fixtures, <see cref="CityFixtures"/>) opens the door for anyone who walks up to it, and every game shows that
/// switch. Main thread.
/// </summary>
public sealed class CityView : Behaviour
{
    /// <summary>Pixels between the HUD's top bar and the status line.</summary>
    public const int StatusGap = 8;

    private Transform? following;
    private RootCharacter? followed;
    private CityWalker? watched;

    /// <summary>The scene camera's follow, handed to the local character's camera rig.</summary>
    public ThirdPersonFollow? Follow { get; set; }

    public StatusLine? Status { get; set; }

    /// <summary>The key that shows and hides the status line (hidden at start: it is for looking into the game, not for playing).</summary>
    public const KeyCode StatusKey = KeyCode.F3;

    /// <summary>The player has asked for the status line.</summary>
    public bool StatusWanted { get; set; }

    /// <summary>The window layer's canvas: the status line keeps below the HUD's top bar on it, and out of the windows' way.</summary>
    public Canvas? HudCanvas { get; set; }

    /// <summary>The veil the screen fades to while the player is brought back from the water.</summary>
    public UIFadeScreen? Fade { get; set; }

    /// <summary>The localized text of the toast that says the player was brought back ashore.</summary>
    public const string BroughtBackKey = "city_brought_back_from_water";

    /// <summary>Seconds the screen stays dark while the person is put back.</summary>
    public const float DarkSeconds = 0.5f;

    /// <summary>The fixtures that react to a person coming near.</summary>
    public List<ProximitySwitch> Switches { get; } = new();

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(StatusKey))
        {
            StatusWanted = !StatusWanted;
        }
        if (Status is { } line && HudCanvas is { } hud && EngineObject.IsAlive(hud))
        {
            // The HUD's counters, buttons and read-outs fill the top of the screen; the line starts where they end, at any scale.
            line.Top = (int)MathF.Ceiling(hud.ScaleFactor * GameWindowsScene.TopRowsBottom) + StatusGap;
            // The line is drawn over everything: it shows over the street view and the HUD, never over a window or popup.
            line.Shown = StatusWanted
                && (UIWindowManager.Instance is not { } windows || windows.backStack.Count == 0 || windows.backStack[0] is UIGameWindow);
        }
        var world = WorldManager.Instance;
        PlaceVisitors(world);
        var local = world?.LocalCharacter;
        var target = local?.Transform;
        if (ReferenceEquals(target, following))
        {
            return;
        }
        following = target;
        if (Follow is { } follow)
        {
            // The character's own rig solves the camera from now on; the one before lets it go.
            if (followed is { } before && EngineObject.IsAlive(before) && ReferenceEquals(before.ThirdPersonFollow, follow))
            {
                before.UseFollowCamera(null);
            }
            followed = local;
            local?.UseFollowCamera(follow);
        }
        if (Status is { } status)
        {
            status.Player = target;
        }
        if (watched is { } old && EngineObject.IsAlive(old))
        {
            old.Sinking -= OnSinking;
            old.BroughtBack -= OnBroughtBack;
        }
        watched = local?.GetComponent<CityWalker>();
        if (watched is { } walker)
        {
            walker.Sinking += OnSinking;
            walker.BroughtBack += OnBroughtBack;
            if (Follow is { } camera)
            {
                walker.View = camera.Transform;
            }
        }
    }

    // The fall ends out of sight: the screen goes dark as the person goes under and clears at the start.
    private void OnSinking(CityWalker walker)
    {
        if (Fade is { } fade && EngineObject.IsAlive(fade))
        {
            fade.FadeFor(DarkSeconds);
        }
    }

    private void OnBroughtBack(CityWalker walker)
    {
        // Put back at the start: the camera's height follow starts over there instead of trailing up from the water.
        if (followed?.FollowRig is { } rig)
        {
            rig.ResetVertical(rig.PivotPosition());
        }
        UIToast.ShowToast(ShareResource.Localize(BroughtBackKey));
    }

    private void PlaceVisitors(WorldManager? world)
    {
        if (Switches.Count == 0)
        {
            return;
        }
        var people = world?.Characters;
        foreach (var fixture in Switches)
        {
            if (!EngineObject.IsAlive(fixture))
            {
                continue;
            }
            Transform? nearest = null;
            var best = float.MaxValue;
            if (people is not null)
            {
                var at = fixture.Transform.Position;
                foreach (var person in people)
                {
                    var d = Vector3.DistanceSquared(person.Position, at);
                    if (d < best)
                    {
                        best = d;
                        nearest = person.Transform;
                    }
                }
            }
            fixture.Visitor = nearest;
        }
    }
}
