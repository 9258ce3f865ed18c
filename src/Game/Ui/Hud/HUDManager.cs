using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Hud;

/// <summary>Switches the HUD's camera and its camera views on when the HUD starts. Main thread.</summary>
public sealed class HUDManager : Behaviour
{
    public Camera? hudCamera;

    public GameObject[] cameraViews = [];

    protected override void Start()
    {
        if (hudCamera is not null)
        {
            hudCamera.Enabled = true;
        }
        foreach (var view in cameraViews)
        {
            view?.SetActive(true);
        }
    }
}
