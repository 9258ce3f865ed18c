using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>Widens its rectangle with the screen's aspect ratio, up to <see cref="maxWidth"/>. Main thread.</summary>
public class UIAspectWidth : Behaviour
{
    public float maxWidth = 1000;
    public float width = 1000;
    public RectTransform? ownRect;

    protected override void Start() => ownRect ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        if (ownRect is null || Screen.Height <= 0)
        {
            return;
        }
        var aspect = Screen.Width / (float)Screen.Height;
        ownRect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, MathF.Min(maxWidth, width * aspect));
    }
}
