using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Draws any texture (pixels made at run time, a camera's render target) over its rectangle, showing the
/// part of it given by <see cref="UvRect"/>. Without a texture it is a plain rectangle in its colour. Main thread.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField]
    private ITexture? texture;
    [SerializeField]
    private Rect uvRect = new(0, 0, 1, 1);

    public ITexture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (y up).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                UiLog.WarnOnce(this, nameof(UvRect), $"'{Name}': refused uv rect {value} (not finite); the previous value is kept");
                return;
            }
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override ITexture MainTexture => texture ?? Texture2D.White;

    /// <summary>
    /// The material the image is drawn through, or null to draw the texture as it is. A
    /// <see cref="ShaderKind.ColorGrade"/> material grades what the image shows (the picture of the view a camera
    /// rendered into the texture, say); other shaders are not applied to UI.
    /// </summary>
    public Material? Material { get; set; }

    protected override void OnPopulateMesh(UiMesh into) => into.AddRect(RectTransform.Rect, uvRect, Color);
}
