using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.AnimationDemo;

/// <summary>Writes a short text over its object, as the main camera sees it.</summary>
public sealed class NameLabel : Behaviour
{
    public string Text { get; set; } = "";

    /// <summary>Metres above the object's position.</summary>
    public float Height { get; set; } = 2.05f;

    public int Size { get; set; } = 14;

    protected override void LateUpdate()
    {
        if (Text.Length == 0 || Camera.Main is not { } camera)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(Transform.Position + new Vector3(0, Height, 0));
        if (screen.Z <= 0f)
        {
            return;
        }
        var height = RenderContext.Current.ScreenHeight;
        // The camera counts pixels from the bottom; the overlay from the top.
        Overlay.DrawText(Text, screen.X - Text.Length * Size * 0.28f, height - screen.Y - Size, Size, Color.White);
    }
}
