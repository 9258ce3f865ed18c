/*
 * Checks the plane and the size of a text placed in the world by measuring its drawn vertices,
 * once turned to the camera and once left as placed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>Texts standing in the world: sized in world units, facing the camera or staying as placed.</summary>
public sealed class WorldTextTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANameTagFacesTheCameraAndASignKeepsItsRotation(bool faceCamera)
    {
        using var rig = new TextRig();
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Rotation = MathX.Euler(0, 30, 0);
        var tagObject = new GameObject("tag");
        tagObject.Transform.Position = new Vector3(0, 1, 6);
        var tag = tagObject.AddComponent<WorldText>();
        tag.FaceCamera = faceCamera;
        tag.Size = new Vector2(2, 0.5f);
        tag.Text.FontSize = 30;
        tag.Text.Text = "شهروند ۴۲";
        var frame = rig.Frame();
        var item = frame.Ui.Find(tag.Text) ?? throw new InvalidOperationException("the tag was not drawn");
        Assert.Equal(UiPass.World, item.Pass);
        var quad = frame.Ui.VerticesOf(item)[..4].ToArray();
        // Corners 1 and 3 are the neighbours of corner 0, so the cross product of these two edges
        // is the quad's normal.
        var normal = Vector3.Normalize(Vector3.Cross(quad[1].Position - quad[0].Position, quad[3].Position - quad[0].Position));
        var facing = faceCamera ? Vector3.Transform(Vector3.UnitZ, cameraObject.Transform.Rotation) : Vector3.UnitZ;
        // The sign depends on the winding, so only the axis is compared. A tag left unturned would
        // give cos 30°, about 0.87, and fail.
        Assert.Equal(1, MathF.Abs(Vector3.Dot(normal, facing)), 3);
        // The glyphs stand inside the tag's box, two world units wide, around the tag's place.
        Assert.All(frame.Ui.VerticesOf(item).ToArray(), v => Assert.InRange(Vector3.Distance(v.Position, tagObject.Transform.Position), 0, 1.1f));
    }
}
