using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Items.Throwing;

/// <summary>
/// The predicted path of an aimed throw: a line along the arc whose texture runs toward the landing, and a pulsing
/// marker where it will land, orange on a character. Shown only on the local player's client. Main thread.
/// </summary>
public sealed class ThrowArc : Behaviour
{
    public const string ObjectName = "Throw Arc";
    public const string MarkerMeshName = "Throw Marker";
    public const float LineWidth = 0.07f;
    public const float LineAlpha = 0.85f;
    public const float MarkerScale = 0.35f;

    /// <summary>The line's texture repeats once every 0.28 m of arc.</summary>
    public const float TextureScale = 3.5714285f;

    public static readonly Color MarkerColor = new(1f, 1f, 1f, 0.55f);
    public static readonly Color MarkerCharacterColor = new(1f, 0.55f, 0.2f, 1f);

    private static readonly ServiceKey<Mesh> MarkerMeshSlot = new("ThrowArc.MarkerMesh");

    private readonly List<Vector3> points = new(128);
    private LineRenderer? line;
    private MeshRenderer? marker;
    private Material? lineMaterial;
    private readonly MaterialPropertyBlock markerBlock = new();
    private float scroll;
    private bool hasHit;
    private ThrowHit lastHit;

    public IReadOnlyList<Vector3> Points => points;
    public LineRenderer? Line => line;
    public MeshRenderer? Marker => marker;
    public bool HasHit => hasHit;
    public ThrowHit LastHit => lastHit;
    public float Scroll => scroll;

    /// <summary>The arc object, inactive, with its line and its landing marker.</summary>
    public static ThrowArc Create(Material? lineMaterial, Material? markerMaterial)
    {
        var go = new GameObject(ObjectName);
        var arc = go.AddComponent<ThrowArc>();
        // The line scrolls its own copy, so another user of the material is not scrolled with it.
        arc.lineMaterial = lineMaterial is not null ? new Material(lineMaterial) : new Material(QuadRenderer.DefaultMaterial);
        var line = go.AddComponent<LineRenderer>();
        line.Material = arc.lineMaterial;
        line.UseWorldSpace = true;
        line.WidthMultiplier = LineWidth;
        line.TextureMode = LineTextureMode.Tile;
        var gradient = new Gradient();
        gradient.AddColorKey(0f, Color.White);
        gradient.AddColorKey(0.5f, Color.White);
        gradient.AddColorKey(1f, new Color(1f, 0.9f, 0.55f, 1f));
        gradient.AddAlphaKey(0f, 0f);
        gradient.AddAlphaKey(0.15f, LineAlpha);
        gradient.AddAlphaKey(1f, LineAlpha);
        line.ColorGradient = gradient;
        arc.line = line;

        var markerObject = new GameObject("marker");
        markerObject.Transform.SetParent(go.Transform, false);
        markerObject.Transform.LocalScale = new Vector3(MarkerScale);
        var renderer = markerObject.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkerMesh;
        renderer.Material = markerMaterial ?? new Material(MarkerColor, "Throw Marker");
        renderer.PropertyBlock = arc.markerBlock;
        arc.marker = renderer;
        go.SetActive(false);
        return arc;
    }

    /// <summary>The unit quad of the marker, made once per host.</summary>
    public static Mesh MarkerMesh => MarkerMeshSlot.GetOrCreate(static () =>
    {
        var mesh = new Mesh(MarkerMeshName)
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)],
            Uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Indices = [0, 2, 1, 2, 3, 1],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    });

    /// <summary>Predicts the throw and shows its arc and, where it lands on something, the marker.</summary>
    public void Show(ThrowableProfile? profile, Vector3 origin, Vector3 velocity, Transform? thrower, bool showLine, bool showLanding)
    {
        hasHit = ThrownObject.PredictArc(origin, velocity, points, thrower, out lastHit);
        GameObject.SetActive(true);
        if (line is not null)
        {
            line.Enabled = showLine;
            if (showLine)
            {
                line.PositionCount = points.Count;
                for (var i = 0; i < points.Count; i++)
                {
                    line.SetPosition(i, points[i]);
                }

                scroll = MathX.Repeat(scroll + (2.5f * Time.DeltaTime), 1f);
                lineMaterial?.SetVector(Material.BaseMapTilingProperty, new Vector4(TextureScale, 1f, -scroll, 0f));
            }
        }

        if (marker is null)
        {
            return;
        }

        var showMarker = hasHit && showLanding;
        marker.GameObject.SetActive(showMarker);
        if (!showMarker)
        {
            return;
        }

        var normal = lastHit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(lastHit.normal) : Vector3.UnitY;
        var t = marker.Transform;
        t.Position = lastHit.point + (normal * 0.02f);
        t.Rotation = MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        t.LocalScale = new Vector3(MarkerScale * (1f + (0.12f * MathF.Sin(6f * Time.TimeSinceStart))));
        markerBlock.SetColor(Material.BaseColorProperty, lastHit.character is not null ? MarkerCharacterColor : MarkerColor);
    }

    public void Hide()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }
}
