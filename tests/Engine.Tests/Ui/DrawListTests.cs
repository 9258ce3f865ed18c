using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class DrawListTests
{
    private static Rect Bounds(RenderFrame frame, Graphic g) => (frame.Ui.Find(g) ?? throw new Xunit.Sdk.XunitException(g.Name + " was not drawn")).Bounds;

    [Fact]
    public void OverlayCanvasesDrawInSortingOrderAfterCameraCanvases()
    {
        using var rig = new UiRig(1920, 1080);
        var camera = new GameObject("camera").AddComponent<Camera>();
        rig.Canvas.SortingOrder = 500;
        var top = rig.Add<Image>("top", rig.Root, Vector2.Zero, new Vector2(100, 100));
        Image Make(string name, int order, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
        {
            var obj = new GameObject(name + " canvas");
            var c = obj.AddComponent<Canvas>();
            c.SortingOrder = order;
            c.RenderMode = mode;
            c.WorldCamera = mode == CanvasRenderMode.ScreenSpaceCamera ? camera : null;
            return rig.Add<Image>(name, c.RectTransform, Vector2.Zero, new Vector2(100, 100));
        }
        var back = Make("back", -100);
        Make("middle", -50);
        var behind = Make("behind", 900, CanvasRenderMode.ScreenSpaceCamera);
        var frame = rig.Frame();
        var order = frame.Ui.Items.Select(i => i.Graphic.Name).ToList();
        Assert.Equal(["behind", "back", "middle", "top"], order);
        Assert.Equal(UiPass.CameraScreen, frame.Ui.Find(behind)!.Value.Pass);
        Assert.Equal(0, frame.Ui.Find(behind)!.Value.CameraIndex);
        Assert.Equal(new Rect(910, 490, 100, 100), Bounds(frame, top));
        Assert.Equal(Bounds(frame, top).Center.X, Bounds(frame, behind).Center.X, 1);
        Assert.Equal(new Rect(910, 490, 100, 100), Bounds(frame, back));

        // Raycasts see the same order from the top.
        var hits = new List<Graphic>();
        rig.Ui.RaycastAll(new Vector2(960, 540), hits);
        Assert.Equal(["top", "middle", "back", "behind"], hits.Select(h => h.Name));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingLeavesItsParentsOrder()
    {
        using var rig = new UiRig(1920, 1080);
        rig.Add<Image>("a", rig.Root, Vector2.Zero, new Vector2(50, 50));
        var nested = UiRig.Node("nested", rig.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var nestedCanvas = nested.GameObject.AddComponent<Canvas>();
        rig.Add<Image>("b", nested, Vector2.Zero, new Vector2(50, 50));
        rig.Add<Image>("c", rig.Root, Vector2.Zero, new Vector2(50, 50));
        Assert.Equal(["a", "b", "c"], rig.Frame().Ui.Items.Select(i => i.Graphic.Name));
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 10;
        Assert.Equal(["a", "c", "b"], rig.Frame().Ui.Items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void AMaskClipsItsChildrenAndSkipsThoseWhollyOutside()
    {
        using var rig = new UiRig(1920, 1080);
        var view = rig.Add<Image>("view", rig.Root, Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask>();
        var inside = rig.Add<Image>("inside", view.RectTransform, Vector2.Zero, new Vector2(100, 100));
        var across = rig.Add<Image>("across", view.RectTransform, new Vector2(0, 150), new Vector2(100, 100));
        var outside = rig.Add<Image>("outside", view.RectTransform, new Vector2(0, 400), new Vector2(100, 100));
        var inner = rig.Add<Image>("inner", view.RectTransform, new Vector2(150, 0), new Vector2(200, 100));
        inner.GameObject.AddComponent<RectMask>();
        var deep = rig.Add<Image>("deep", inner.RectTransform, Vector2.Zero, new Vector2(300, 50));
        var frame = rig.Frame();
        var clip = new Rect(760, 390, 400, 300);
        Assert.Null(frame.Ui.Find(outside));
        Assert.Equal(clip, frame.Ui.Find(inside)!.Value.Clip);
        Assert.Equal(clip, frame.Ui.Find(across)!.Value.Clip);
        Assert.False(frame.Ui.Find(view)!.Value.Clipped);
        // Nested masks clip to their overlap: the inner one pokes out on the right.
        Assert.Equal(Rect.MinMax(1010, 490, 1160, 590), frame.Ui.Find(deep)!.Value.Clip);
        var batch = frame.Ui.Batches.Single(b => b.FirstVertex == frame.Ui.Find(deep)!.Value.FirstVertex);
        Assert.True(batch.Clipped);
        Assert.Equal(Rect.MinMax(1010, 490, 1160, 590), batch.Clip);

        // Clicks outside the viewport do not reach the part of a child that pokes out.
        var hits = new List<Graphic>();
        rig.Ui.RaycastAll(new Vector2(960, 540 + 190), hits);
        Assert.DoesNotContain(across, hits);
        rig.Ui.RaycastAll(new Vector2(960, 540 + 140), hits);
        Assert.Equal(across, hits[0]);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaDownTheTreeAndTheRendererColourTints()
    {
        using var rig = new UiRig(1920, 1080);
        var outer = UiRig.Node("outer", rig.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiRig.Node("inner", outer, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = rig.Add<Image>("image", inner, Vector2.Zero, new Vector2(10, 10));
        image.Color = new Color(1, 0, 0, 0.8f);
        image.RendererColor = new Color(0.5f, 1, 1, 1);
        var frame = rig.Frame();
        var item = frame.Ui.Find(image)!.Value;
        Assert.Equal(0.2f, item.Color.A, 4);
        Assert.Equal(0.5f, item.Color.R, 4);
        Assert.All(frame.Ui.VerticesOf(item).ToArray(), v => Assert.Equal(0.2f, v.Color.A, 4));
        innerGroup.Alpha = 0;
        Assert.Null(rig.Frame().Ui.Find(image));
    }

    [Fact]
    public void ASlicedImageKeepsItsBorderAndStretchesTheMiddle()
    {
        using var rig = new UiRig(1920, 1080);
        var sprite = SpriteFactory.RoundedRect(64, 64, 16);
        var image = rig.Add<Image>("panel", rig.Root, Vector2.Zero, new Vector2(300, 100));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var frame = rig.Frame();
        var item = frame.Ui.Find(image)!.Value;
        var v = frame.Ui.VerticesOf(item).ToArray();
        Assert.Equal(9 * 4, v.Length);
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        var us = v.Select(p => p.Uv.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 810f, 826f, 1094f, 1110f }, xs);
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        image.FillCenter = false;
        Assert.Equal(8 * 4, rig.Frame().Ui.Find(image)!.Value.VertexCount);

        // Smaller than its two borders, the border shrinks instead of overlapping.
        image.RectTransform.SizeDelta = new Vector2(20, 100);
        var narrow = rig.Frame();
        var nx = narrow.Ui.VerticesOf(narrow.Ui.Find(image)!.Value).ToArray().Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 950f, 960f, 970f }, nx);
        Assert.Equal(image.GetMesh().VertexCount, narrow.Ui.Find(image)!.Value.VertexCount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 810f, 885f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 1035f, 1110f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 810f, 1110f)]
    public void ALinearFillShowsItsShareFromItsOrigin(FillMethod method, int origin, float amount, float xMin, float xMax)
    {
        using var rig = new UiRig(1920, 1080);
        var image = rig.Add<Image>("bar", rig.Root, Vector2.Zero, new Vector2(300, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var item = rig.Frame().Ui.Find(image)!.Value;
        Assert.Equal(Rect.MinMax(xMin, 490, xMax, method == FillMethod.Vertical ? 540 : 590), item.Bounds);
        Assert.Equal(4, item.VertexCount);
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(0.125f, 1)]
    [InlineData(1f, 8)]
    public void ARadialFillCoversItsAngleFromTheBottomClockwise(float amount, int triangles)
    {
        using var rig = new UiRig(1920, 1080);
        var image = rig.Add<Image>("dial", rig.Root, Vector2.Zero, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        var mesh = image.GetMesh();
        // Each quarter a sweep crosses gives a quad (two triangles) when it passes the corner, else one triangle.
        var area = 0f;
        var count = 0;
        for (var q = 0; q < mesh.QuadCount; q++)
        {
            var c = mesh.GetQuad(q);
            var tri = Area(c[0].Position, c[1].Position, c[2].Position);
            var tri2 = Area(c[0].Position, c[2].Position, c[3].Position);
            area += tri + tri2;
            count += (tri > 0 ? 1 : 0) + (tri2 > 0 ? 1 : 0);
        }
        Assert.Equal(triangles, count);
        Assert.Equal(200 * 200 * amount, area, 0);
        // Clockwise from the bottom: a quarter covers the bottom-left quarter of the square.
        if (amount == 0.25f)
        {
            Assert.All(Enumerable.Range(0, mesh.QuadCount).SelectMany(q => mesh.GetQuad(q).ToArray()), v => Assert.True(v.Position.X <= 1e-3f && v.Position.Y <= 1e-3f));
        }
    }

    private static float Area(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    [Fact]
    public void AMissingSpriteDrawsNothingAndWarnsOnce()
    {
        using var rig = new UiRig(1920, 1080);
        rig.Expect("sprite 'coin' is not in atlas 'icons'");
        var atlas = new SpriteAtlas("icons");
        atlas.Add(SpriteFactory.Ring(32, 4, name: "ring"));
        var image = rig.Add<Image>("icon", rig.Root, Vector2.Zero, new Vector2(64, 64));
        image.SetSprite(atlas, "coin");
        image.SetSprite(atlas, "coin");
        rig.Frame();
        Assert.Null(rig.Frame().Ui.Find(image));
        Assert.True(image.IsSpriteMissing);
        Assert.Single(rig.Lines, l => l.Message.Contains("'coin'", StringComparison.Ordinal));
        image.SetSprite(atlas, "ring");
        Assert.NotNull(rig.Frame().Ui.Find(image));
        Assert.Same(atlas.GetSprite("ring")!.Texture, rig.Renderer.LastFrame!.Ui.Batches.Last().Texture);
    }

    [Fact]
    public void GraphicsOfOneTextureAndClipShareABatchAndARawImageShowsItsUvRect()
    {
        using var rig = new UiRig(1920, 1080);
        for (var i = 0; i < 5; i++)
        {
            rig.Add<Image>("plain" + i, rig.Root, new Vector2(i * 20, 0), new Vector2(10, 10));
        }
        var texture = new Texture2D(8, 8, "picture");
        var raw = rig.Add<RawImage>("raw", rig.Root, Vector2.Zero, new Vector2(10, 10));
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        var frame = rig.Frame();
        Assert.Equal(2, frame.Ui.Batches.Count);
        Assert.Equal(20, frame.Ui.Batches[0].VertexCount);
        Assert.Same(texture, frame.Ui.Batches[1].Texture);
        var v = frame.Ui.VerticesOf(frame.Ui.Find(raw)!.Value).ToArray();
        Assert.Equal(new Vector2(0.25f, 0.5f), v[0].Uv);
        Assert.Equal(new Vector2(0.75f, 1f), v[2].Uv);
    }

    [Fact]
    public void AWorldCanvasDrawsInWorldSpaceForTheCamerasThatSeeIt()
    {
        using var rig = new UiRig(1280, 720);
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        rig.Canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rig.Root.SizeDelta = new Vector2(200, 100);
        rig.CanvasObject.Transform.Position = new Vector3(0, 0, 10);
        rig.CanvasObject.Transform.LocalScale = new Vector3(0.01f);
        var bar = rig.Add<Image>("bar", rig.Root, Vector2.Zero, new Vector2(100, 20));
        var frame = rig.Frame();
        var item = frame.Ui.Find(bar)!.Value;
        Assert.Equal(UiPass.World, item.Pass);
        Assert.Equal(-1, item.CameraIndex);
        var v = frame.Ui.VerticesOf(item).ToArray();
        Assert.Equal(-0.5f, v[0].Position.X, 4);
        Assert.Equal(-0.1f, v[0].Position.Y, 4);
        Assert.Equal(10, v[0].Position.Z, 4);
        var screen = camera.WorldToScreenPoint(v[2].Position);
        Assert.True(screen.Z > 0);
        Assert.True(rig.Ui.IsPointerOverUi(new Vector2(640, 360)));
        Assert.False(rig.Ui.IsPointerOverUi(new Vector2(10, 10)));
    }

    /// <summary>A gauge drawn from its own quads: one per segment, coloured from green to red.</summary>
    private sealed class Gauge : Graphic
    {
        public int Segments { get; set; } = 2;

        public int Builds { get; private set; }

        protected override void OnPopulateMesh(UiMesh into)
        {
            Builds++;
            var r = RectTransform.Rect;
            var w = r.Width / Segments;
            for (var i = 0; i < Segments; i++)
            {
                var c = Color.Lerp(Color.Green, Color.Red, i / (float)Math.Max(1, Segments - 1));
                var x0 = r.XMin + i * w;
                into.AddQuad(new Vector2(x0, r.YMin), new Vector2(x0, r.YMax), new Vector2(x0 + w, r.YMax), new Vector2(x0 + w, r.YMin), c, c, c, c);
            }
        }
    }

    [Fact]
    public void ACustomMeshGraphicIsRebuiltOnlyWhenMarkedDirtyOrResized()
    {
        using var rig = new UiRig(1920, 1080);
        var gauge = rig.Add<Gauge>("gauge", rig.Root, Vector2.Zero, new Vector2(200, 20));
        var frame = rig.Frame();
        rig.Frame();
        Assert.Equal(1, gauge.Builds);
        var v = frame.Ui.VerticesOf(frame.Ui.Find(gauge)!.Value).ToArray();
        Assert.Equal(8, v.Length);
        Assert.Equal(Color.Red, v[4].Color);
        gauge.Segments = 4;
        rig.Frame();
        Assert.Equal(1, gauge.Builds);
        gauge.SetVerticesDirty();
        Assert.Equal(16, rig.Frame().Ui.Find(gauge)!.Value.VertexCount);
        gauge.RectTransform.SizeDelta = new Vector2(400, 20);
        rig.Frame();
        Assert.Equal(3, gauge.Builds);
    }

    [Fact]
    public void AMaskOnAWorldCanvasTrimsQuadsAndTheirTextureCoordinates()
    {
        using var rig = new UiRig(1280, 720);
        new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        rig.Canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rig.Root.SizeDelta = new Vector2(400, 400);
        rig.CanvasObject.Transform.Position = new Vector3(0, 0, 10);
        rig.CanvasObject.Transform.LocalScale = new Vector3(0.01f);
        var view = rig.Add<Image>("view", rig.Root, Vector2.Zero, new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask>();
        var raw = rig.Add<RawImage>("picture", view.RectTransform, new Vector2(100, 0), new Vector2(200, 100));
        raw.Texture = new Texture2D(4, 4);
        var gone = rig.Add<Image>("gone", view.RectTransform, new Vector2(0, 300), new Vector2(50, 50));
        var frame = rig.Frame();
        Assert.Null(frame.Ui.Find(gone));
        var v = frame.Ui.VerticesOf(frame.Ui.Find(raw)!.Value).ToArray();
        // The picture spans x 0..200 in canvas units; the view ends at 100: the left half stays, with its half of the texture.
        Assert.Equal(0, v[0].Position.X, 4);
        Assert.Equal(1, v[2].Position.X, 4);
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(0.5f, v[2].Uv.X, 4);
        Assert.Equal(1, v[2].Uv.Y, 4);
        Assert.False(frame.Ui.Batches.Single(b => b.Texture == raw.Texture).Clipped);
    }
}
