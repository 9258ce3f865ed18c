using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> (the same sprites the UI shows, from a texture or an atlas) in the world at
/// its object's position, in world units (its texels over texels per unit, times the object's scale), facing the camera or fixed, tinted by <see cref="Color"/>.
/// Sprites sort by <see cref="QuadRenderer.SortingOrder"/>, then far to near. Main thread only.
/// </summary>
public sealed class SpriteRenderer : QuadRenderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public SpriteFacing Facing { get; set; } = SpriteFacing.Camera;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The size drawn in world units, before the object's scale: the sprite's own unless set.</summary>
    public Vector2? Size { get; set; }

    protected internal override void AddQuads(QuadSink sink)
    {
        if (Sprite is not { } sprite || sprite.Texture is Texture { IsDestroyed: true } || Color.A <= 0)
        {
            return;
        }
        var scale = Transform.LossyScale;
        var size = (Size ?? sprite.Size) * new Vector2(scale.X, scale.Y);
        Vector3 right, up;
        switch (Facing)
        {
            case SpriteFacing.Camera:
                right = sink.CameraRight;
                up = sink.CameraUp;
                break;
            case SpriteFacing.CameraVertical:
                var toCamera = sink.CameraPosition - Transform.Position;
                toCamera.Y = 0;
                right = toCamera.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toCamera)) : sink.CameraRight;
                up = Vector3.UnitY;
                break;
            default:
                right = Transform.Right;
                up = Transform.Up;
                break;
        }
        var center = Transform.Position;
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        var p0 = center + right * left + up * bottom;
        var p1 = p0 + right * size.X;
        var p2 = p1 + up * size.Y;
        var p3 = p0 + up * size.Y;
        var uv = sprite.Uv;
        float u0 = uv.X, u1 = uv.X + uv.Width;
        float v0 = uv.Y, v1 = uv.Y + uv.Height;
        if (FlipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (FlipY)
        {
            (v0, v1) = (v1, v0);
        }
        var material = MaterialOrDefault;
        var tint = Color * material.Color;
        sink.Use(material, sprite.Texture, SortingOrder);
        sink.Quad(p0, p1, p2, p3, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), tint, tint, tint, tint);
    }
}
