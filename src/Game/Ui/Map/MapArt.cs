/*
 * Builds the map's objects in code: flat world markers for places, characters and pins, an arrow
 * made of two boxes, and the UI widgets for screen markers and list rows. World icons go through
 * FlatIcon, which puts them on the MiniMap layer, while UI parts go through Child and Label, which
 * set up their rectangles. Each builder wires the fields of the component it returns and leaves
 * binding it to a place, character or target to the caller. Object names matter where other code
 * searches for them, as MapElement does with "root" and "root/icon".
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Map;

/// <summary>
/// The map's own look where a scene brings no templates: round markers coloured by the kind of place, a bright
/// pin with its name and distance, an arrow at the character's feet and a screen marker. Main thread.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// Filled on the first read of Dot and then shared by the builders, so the sprite is built
    /// once. The lazy fill takes no lock and relies on main-thread use.
    /// </summary>
    private static Sprite? dot;
    private static Sprite? ring;

    /// <summary>
    /// A corner radius of 32 on a 64 by 64 square is half its side, so the rounded corners meet and
    /// form a disc.
    /// </summary>
    public static Sprite Dot => dot ??= SpriteFactory.RoundedRect(64, 64, 32, 64f, "map dot");

    public static Sprite Ring => ring ??= SpriteFactory.Ring(64, 10f, 64f, "map ring");

    /// <summary>
    /// The tag does not affect the result: every kind of place gets the same disc, and ColorFor is
    /// what tells them apart.
    /// </summary>
    public static Sprite IconFor(string tag) => Dot;

    /// <summary>Each kind of place keeps one colour on the map, so a bank reads as a bank at a glance.</summary>
    public static Color ColorFor(string? tag) => tag switch
    {
        "Bank" => new Color(0.98f, 0.78f, 0.2f),
        "BusStop" => new Color(0.25f, 0.6f, 1f),
        "stone" or "mill" => new Color(0.7f, 0.5f, 0.3f),
        "FortuneWheel" => new Color(0.9f, 0.35f, 0.7f),
        "civil_registration" => new Color(0.5f, 0.85f, 0.5f),
        _ => new Color(0.92f, 0.92f, 0.92f),
    };

    /// <summary>
    /// MapElement.EnsureMarker looks up "root" and "root/icon" by name, so renaming either here
    /// would leave it without its MarkerRoot or without an icon to tint.
    /// </summary>
    public static GameObject ElementMarker(Vector3 at)
    {
        var marker = new GameObject("Map marker") { Layer = GameLayers.MiniMap };
        marker.Transform.Position = at;
        var root = new GameObject("root") { Layer = GameLayers.MiniMap };
        root.Transform.SetParent(marker.Transform, worldPositionStays: false);
        FlatIcon("icon", root.Transform, Dot, 7f, Color.White);
        // The collider sits on the marker rather than on "root", so scaling "root" leaves the tap
        // area alone. Its radius of 5 reaches past the icon's half width of 3.5, and as a trigger
        // it blocks no movement.
        var hit = marker.AddComponent<SphereCollider>();
        hit.Radius = 5f;
        hit.IsTrigger = true;
        // Holds no place yet; EnsureMarker calls SetElement so that a tap on the collider can be
        // traced back to its MapElement.
        marker.AddComponent<MapElementSub>();
        return marker;
    }

    /// <summary>
    /// The caller must run Setup on the result before the next LateUpdate, because an element
    /// without a character destroys its own marker there.
    /// </summary>
    public static MapCharacterElement CharacterMarker(Transform parent)
    {
        var marker = new GameObject("Map character") { Layer = GameLayers.MiniMap };
        marker.Transform.SetParent(parent, worldPositionStays: false);
        var element = marker.AddComponent<MapCharacterElement>();
        var torch = new GameObject("torch") { Layer = GameLayers.MiniMap };
        torch.Transform.SetParent(marker.Transform, worldPositionStays: false);
        // The marker turns with the character's yaw, so an offset along local Z keeps the beam
        // ahead of it. The half unit down puts the beam beneath the icon when seen from above.
        torch.Transform.LocalPosition = new Vector3(0, -0.5f, 4f);
        FlatIcon("beam", torch.Transform, Dot, 6f, new Color(1f, 1f, 0.7f, 0.35f));
        element.torch = torch;
        element.icon = FlatIcon("icon", marker.Transform, Dot, 4f, Color.White);
        return element;
    }

    public static Locator WorldLocator(Vector3 at)
    {
        var obj = new GameObject("Locator") { Layer = GameLayers.MiniMap };
        obj.Transform.Position = at;
        var locator = obj.AddComponent<Locator>();
        var halo = FlatIcon("halo", obj.Transform, Ring, 12f, new Color(1f, 0.3f, 0.25f));
        // The ring sits at 6 and the face at 7, so a camera looking down sees the smaller dot on
        // top of the ring.
        halo.Transform.LocalPosition = new Vector3(0, 6f, 0);
        locator.face = FlatIcon("face", obj.Transform, Dot, 6f, new Color(1f, 0.3f, 0.25f));
        locator.face.Transform.LocalPosition = new Vector3(0, 7f, 0);
        return locator;
    }

    /// <summary>
    /// The arrow points along its root's local Z, so turning the root aims it. It is not put on the
    /// MiniMap layer that the map markers use.
    /// </summary>
    public static GameObject DirectionArrow()
    {
        var arrow = new GameObject("Direction arrow");
        var tip = new GameObject("tip");
        tip.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1.6f);
        // A quarter of a right angle's double, 45 degrees, turns the square box corner-first. Half
        // its diagonal is about 0.42, so the tip spans roughly 1.18 to 2.02 along Z.
        tip.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        var paint = new Material(new Color(1f, 0.35f, 0.25f), "Direction arrow");
        var tipRenderer = tip.AddComponent<MeshRenderer>();
        tipRenderer.Mesh = MeshBuilder.Box(new Vector3(0.6f, 0.06f, 0.6f));
        tipRenderer.Material = paint;
        var stem = new GameObject("stem");
        stem.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        stem.Transform.LocalPosition = new Vector3(0, 0, 1.05f);
        var stemRenderer = stem.AddComponent<MeshRenderer>();
        // Centred at 1.05 with length 0.7, the stem runs from 0.7 to 1.4 and ends inside the tip.
        // Being slightly thinner, its top face does not coincide with the tip's where they
        // overlap.
        stemRenderer.Mesh = MeshBuilder.Box(new Vector3(0.22f, 0.05f, 0.7f));
        stemRenderer.Material = paint;
        return arrow;
    }

    /// <summary>
    /// The container needs a RectTransform, since UILocator.PlaceMarker reads the parent's size
    /// from it and otherwise returns without placing anything.
    /// </summary>
    public static UILocator ScreenLocator(Transform container)
    {
        var obj = new GameObject("Screen locator");
        obj.Transform.SetParent(container, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        // UILocator.Place returns positions relative to the parent's centre, so anchors and pivot
        // must stay centred or the marker would be shifted.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(64, 64);
        var marker = obj.AddComponent<UILocator>();
        var back = obj.AddComponent<Image>();
        back.Sprite = Dot;
        back.Color = new Color(1f, 0.3f, 0.25f, 0.92f);
        back.RaycastTarget = false;
        var icon = Child("icon", obj.Transform, new Vector2(36, 36), Vector2.Zero);
        marker.iconImg = icon.GameObject.AddComponent<Image>();
        marker.iconImg.RaycastTarget = false;
        var arrowRect = Child("arrow", obj.Transform, new Vector2(22, 22), Vector2.Zero);
        // The head hangs 42 above the centre of its "arrow" parent, beyond the disc's radius of
        // 32. Rotating the parent therefore swings the head around the rim, starting from straight
        // up, which is why PlaceMarker subtracts 90 degrees.
        var arrowHead = Child("head", arrowRect.Transform, new Vector2(16, 16), new Vector2(0, 42));
        arrowHead.Transform.LocalRotation = MathX.Euler(0, 0, 45);
        var head = arrowHead.GameObject.AddComponent<Image>();
        head.Color = new Color(1f, 0.3f, 0.25f);
        head.RaycastTarget = false;
        marker.arrowTransform = arrowRect;
        // A height of 24 centred at -44 spans -32 to -56, so the label starts right where the
        // 64-high disc ends.
        var distance = Child("distance", obj.Transform, new Vector2(96, 24), new Vector2(0, -44));
        var text = distance.GameObject.AddComponent<UiText>();
        text.FontSize = 18;
        text.Color = Color.White;
        text.Alignment = TextAlignment.Center;
        marker.distanceMeterText = text;
        return marker;
    }

    /// <summary>A row of the places panel: icon, name, "x3" and the distance, tappable as a whole.</summary>
    public static UIMapPlaceRow PlaceRow(Transform content)
    {
        var obj = new GameObject("Place row");
        obj.Transform.SetParent(content, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 52);
        obj.AddComponent<LayoutElement>().PreferredHeight = 52;
        var back = obj.AddComponent<Image>();
        back.Sprite = SpriteFactory.RoundedRect(64, 64, 14, 100f, "row");
        // Slicing keeps the rounded corners undistorted when the 64 by 64 sprite is stretched to
        // the row's size.
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.92f);
        var row = obj.AddComponent<UIMapPlaceRow>();
        row.button = obj.AddComponent<Button>();
        var icon = Child("icon", obj.Transform, new Vector2(34, 34), Vector2.Zero);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        // Measured from the row's left edge: 34 wide and centred at 28, the icon covers 11 to 45,
        // and the title starts at 54.
        icon.AnchoredPosition = new Vector2(28, 0);
        row.icon = icon.GameObject.AddComponent<Image>();
        row.icon.RaycastTarget = false;
        var title = Child("title", obj.Transform, new Vector2(160, 30), Vector2.Zero);
        title.AnchorMin = title.AnchorMax = new Vector2(0, 0.5f);
        title.Pivot = new Vector2(0, 0.5f);
        title.AnchoredPosition = new Vector2(54, 0);
        row.titleTxt = title.GameObject.AddComponent<Game.Core.Localization.LUIText>();
        row.titleTxt.Graphic.FontSize = 20;
        row.titleTxt.Graphic.Color = new Color(0.24f, 0.2f, 0.17f);
        // In a row 300 wide, the count ends at 230 and the distance at 286; both follow the right
        // edge if the row is resized.
        row.countTxt = Label("count", obj.Transform, new Vector2(-70, 0), 18, new Color(0.85f, 0.45f, 0.1f));
        row.distanceTxt = Label("distance", obj.Transform, new Vector2(-14, 0), 18, new Color(0.35f, 0.35f, 0.4f));
        return row;
    }

    /// <summary>
    /// Anchors and pivot sit on the parent's right edge, so fromRight.X is negative to move inward:
    /// -14 leaves a gap of 14.
    /// </summary>
    private static UiText Label(string name, Transform parent, Vector2 fromRight, float size, Color color)
    {
        var rect = Child(name, parent, new Vector2(60, 30), Vector2.Zero);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0.5f);
        rect.Pivot = new Vector2(1, 0.5f);
        rect.AnchoredPosition = fromRight;
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.Right;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Starts out centred in the parent. Callers that pin the rectangle to an edge change the
    /// anchors and then set AnchoredPosition again, because it is measured from the anchors.
    /// </summary>
    private static RectTransform Child(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    // Lies flat in the ground plane, facing the camera that looks straight down.
    private static SpriteRenderer FlatIcon(string name, Transform parent, Sprite sprite, float size, Color color)
    {
        var obj = new GameObject(name) { Layer = GameLayers.MiniMap };
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        // A fixed facing keeps the flat rotation set above instead of turning the sprite toward a
        // camera.
        renderer.Facing = SpriteFacing.Fixed;
        renderer.Size = new Vector2(size, size);
        renderer.Color = color;
        return renderer;
    }
}
