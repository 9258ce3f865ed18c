/*
 * Drives the map's input and layout code by hand, without real input devices. The panner tests
 * feed pointer events and wheel values to a UIMapPanner whose touch and mouse sources are replaced
 * by lambdas, then read its target position and zoom. The locator tests pass viewport points and
 * sizes straight to UILocator and check the geometry. The last tests cover the tag categories and
 * the places panel, which works on a UIMapWindow created before it.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.Core;
using Game.Ui.Hud;
using Game.Ui.Map;

namespace Game.Tests.Ui.Map;

/// <summary>Panning and zoom of the big map, the screen markers' placement, and the places panel.</summary>
public sealed class MapPannerAndLocatorTests
{
    private static (UIMapPanner Panner, Camera Camera, Transform Rig) Panner(int touches = 0)
    {
        var rig = new GameObject("Rig").Transform;
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.SetParent(rig, false);
        camera.TargetTexture = new RenderTexture(200, 200, 16);
        var panner = new GameObject("Panner").AddComponent<UIMapPanner>();
        panner.renderCamera = camera;
        panner.cameraParent = rig;
        panner.minZoom = 5;
        panner.maxZoom = 50;
        panner.touchCount = () => touches;
        panner.mouseDrags = () => true;
        return (panner, camera, rig);
    }

    private static PointerEventData At(float x, float y) => new(0, PointerButton.Left) { Position = new Vector2(x, y) };

    /// <summary>
    /// SetZoom accepts 90 although maxZoom is 50, and a wheel of 0 leaves it there. A wheel of 4
    /// still ends at 50, so the step is taken off 90 and the result is clamped to 5..50 afterwards;
    /// clamping first would end lower.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(0.1f, 50f)]
    [InlineData(4f, 50f)]
    [InlineData(9f, 5f)]
    [InlineData(-0.5f, 50f)]
    public void AZoomAboveTheRangeStandsUntilTheFirstWheelStep(float wheel, float expected)
    {
        using var host = new TestHost();
        var (panner, _, _) = Panner();
        panner.SetZoom(90);
        panner.Step(wheel, 0.02f);
        Assert.Equal(expected, panner.TargetZoom, 3);
    }

    [Fact]
    public void TheFirstDragAfterAPressOnlyReAnchorsThenTheMapFollowsTheMouse()
    {
        using var host = new TestHost();
        var (panner, _, _) = Panner();
        host.Step(0.02);
        panner.OnPointerDown(At(100, 100));
        panner.OnPointerUp(At(100, 100));
        panner.OnPointerDown(At(100, 100));
        // The pointer has moved 40 since the press, but this first drag only sets the anchor. The
        // next 40 to the right move the target left, so the map seems to stick to the pointer.
        panner.OnDrag(At(140, 100));
        Assert.Equal(Vector3.Zero, panner.TargetPosition);
        panner.OnDrag(At(180, 100));
        Assert.True(panner.TargetPosition.X < 0);
    }

    [Fact]
    public void ReleasingAfterAPinchGivesNoGlide()
    {
        using var host = new TestHost();
        var touches = 2;
        var (panner, _, _) = Panner();
        // Panner() captures its own parameter, which can't change later. This lambda reads the
        // local variable, so lifting a finger further down reaches the panner.
        panner.touchCount = () => touches;
        var spread = 100f;
        panner.touchPosition = i => new Vector2(i == 0 ? spread : 0, 0);
        host.Step(0.02);
        panner.SetZoom(30);
        panner.OnPointerDown(At(0, 0));
        spread = 140;
        panner.OnDrag(At(0, 0));
        // The fingers went from 100 to 140 apart, and that spread of 40 takes the zoom from 30
        // down to 10: wider means closer in.
        Assert.Equal(10f, panner.TargetZoom, 3);
        Assert.True(panner.Pinching);
        touches = 1;
        panner.OnPointerUp(At(0, 0));
        Assert.False(panner.Gliding);
    }

    [Fact]
    public void WithInteractiveOffNoPointerEventChangesAnything()
    {
        using var host = new TestHost();
        var (panner, _, _) = Panner();
        host.Step(0.02);
        panner.Interactive = false;
        panner.OnPointerDown(At(0, 0));
        panner.OnDrag(At(50, 0));
        panner.OnDrag(At(100, 0));
        panner.OnPointerUp(At(100, 0));
        Assert.Equal(Vector3.Zero, panner.TargetPosition);
        Assert.False(panner.Gliding);
        Assert.Equal(0, panner.SampleCount);
    }

    [Fact]
    public void AGlideTowardABoundStopsAtTheBound()
    {
        using var host = new TestHost();
        var (panner, _, rig) = Panner();
        panner.xMin = -10;
        panner.xMax = 10;
        host.Step(0.02);
        panner.OnPointerDown(At(0, 0));
        // This drag uses up the re-anchoring one, so the next moves the target by the full 400 and
        // leaves speed for a glide. The 200 steps cover 4 seconds, enough for the rig to catch up
        // with the target, which is held at xMax.
        panner.OnDrag(At(0, 0));
        panner.OnDrag(At(-400, 0));
        panner.OnPointerUp(At(-400, 0));
        Assert.True(panner.Gliding);
        for (var i = 0; i < 200; i++)
        {
            panner.Step(0, 0.02f);
        }
        Assert.Equal(10f, panner.TargetPosition.X);
        Assert.InRange(rig.Position.X, 9.9f, 10.05f);
    }

    private static UILocator Marker() => new GameObject("Marker").AddComponent<UILocator>();

    [Fact]
    public void ATargetBehindTheCameraGoesToTheEdgeWithItsArrowThoughItsPointIsInside()
    {
        using var host = new TestHost();
        var marker = Marker();
        // The viewport point is the exact centre, but z = -3 puts the target behind the camera, so
        // the direction (0, -1) decides the place. The half height is (1080 - 40) / 2 = 520, less
        // half the marker's 80, which gives y = -480.
        var p = marker.Place(new Vector3(0.5f, 0.5f, -3f), new Vector2(0, -1), new Vector2(1920, 1080), new Vector2(80, 80), out var away);
        Assert.True(away);
        Assert.Equal(0, p.X, 3);
        Assert.Equal(-(1080 - 40) / 2f + 40, p.Y, 3);
    }

    [Fact]
    public void AFarUpperRightTargetRestsOnTheCornerArc()
    {
        using var host = new TestHost();
        var marker = Marker();
        var p = marker.Place(new Vector3(5f, 5f, 10f), new Vector2(940, 520), new Vector2(1920, 1080), Vector2.Zero, out var away);
        Assert.True(away);
        // Half sizes of the area are (1920 - 40) / 2 = 940 and (1080 - 40) / 2 = 520. With corner
        // radius 50 the arc's centre is (890, 470), and the marker must lie 50 from it.
        float a = 940, b = 520, r = 50;
        var fromCorner = Vector2.Distance(p, new Vector2(a - r, b - r));
        Assert.Equal(r, fromCorner, 2);
        Assert.True(p.X < a && p.Y < b);
    }

    [Fact]
    public void AMarkerLargerThanTheAreaStaysAtTheCentre()
    {
        using var host = new TestHost();
        var marker = Marker();
        // Half the area is (400 - 40) / 2 = 180 wide, less than the marker's own half of 450. The
        // room left is negative, and it must not throw the marker to the opposite side.
        var p = marker.Place(new Vector3(2f, 0.5f, 10f), new Vector2(1, 0), new Vector2(400, 300), new Vector2(900, 900), out _);
        Assert.Equal(Vector2.Zero, p);
    }

    /// <summary>
    /// The cut is made by the int cast in this call; FormatMetres gets a whole number and only
    /// writes it out.
    /// </summary>
    [Theory]
    [InlineData(12.9f, "12m")]
    [InlineData(0.4f, "0m")]
    [InlineData(99.99f, "99m")]
    public void DistancesAreWholeMetresCutNotRounded(float distance, string text) => Assert.Equal(text, UILocator.FormatMetres((int)distance));

    /// <summary>
    /// Half sizes are 100 and 50 with radius 10, so the corner arc is centred on (90, 40). Point
    /// (99, 40) is 9 away and inside; (98, 48) is about 11.3 away and outside, although it is
    /// within both half sizes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(100f, 50f, false)]
    [InlineData(99f, 40f, true)]
    [InlineData(98f, 48f, false)]
    public void TheRoundedAreaHasRoundCorners(float x, float y, bool inside) => Assert.Equal(inside, UILocator.InsideRoundedRect(new Vector2(x, y), 100, 50, 10));

    /// <summary>
    /// Case counts: "water" and "Water" both belong to gather, but "WATER" does not. The category
    /// "all" accepts even an unknown tag, and an unknown category accepts none of the tags tried.
    /// </summary>
    [Theory]
    [InlineData("Bank", "services", true)]
    [InlineData("water", "gather", true)]
    [InlineData("Water", "gather", true)]
    [InlineData("WATER", "gather", false)]
    [InlineData("Bank", "transport", false)]
    [InlineData("anything", "all", true)]
    [InlineData("Bank", "nope", false)]
    public void CategoriesMatchTagsExactly(string tag, string category, bool expected) => Assert.Equal(expected, MapCategories.InCategory(tag, category));

    [Theory]
    [InlineData(9, "transport")]
    [InlineData(-1, "all")]
    [InlineData(4, "services")]
    public void SelectingAChipClampsItsIndex(int index, string category)
    {
        using var host = new TestHost();
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        var panel = new GameObject("Panel").AddComponent<UIMapPlacesPanel>();
        panel.Select(index);
        Assert.Equal(category, map.CategoryFilter);
    }

    [Fact]
    public void ThreeBanksOfOneNameMakeOneRowThatCyclesNearestFirst()
    {
        using var host = new TestHost();
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        host.Step(0.01);
        var banks = new[] { 40f, 10f, 25f }.Select(x =>
        {
            var obj = new GameObject("Bank");
            obj.Transform.Position = new Vector3(x, 0, 0);
            // ToArray matters here: Select is lazy, so without it each later read of banks would
            // register three more elements.
            return map.RegisterElement("Bank", obj.Transform, "map_bank_title");
        }).ToArray();
        var content = new GameObject("Rows");
        content.AddComponent<RectTransform>();
        var template = new GameObject("Row").AddComponent<UIMapPlaceRow>();
        var count = new GameObject("Count");
        count.Transform.SetParent(template.Transform, false);
        template.countTxt = count.AddComponent<UiText>();
        var panel = new GameObject("Panel").AddComponent<UIMapPlacesPanel>();
        panel.content = content.Transform;
        panel.rowSource = template;
        panel.Select(0);
        var entry = Assert.Single(panel.Entries);
        Assert.Equal(3, entry.Count);
        Assert.Equal(10f, entry.Distance, 3);
        Assert.Equal("x3", panel.Rows[0].countTxt!.Text);
        Assert.True(panel.Rows[0].countTxt!.GameObject.ActiveSelf);
        var order = new List<MapElement>();
        for (var i = 0; i < 4; i++)
        {
            panel.OnRowClicked(panel.Rows[0]);
            order.Add(map.SelectedPin!.Element!);
        }
        // Distances are 40, 10 and 25 in order of creation, so the clicks visit indexes 1, 2, 0
        // and then wrap round to 1.
        Assert.Equal(new[] { banks[1], banks[2], banks[0], banks[1] }, order);
    }
}
