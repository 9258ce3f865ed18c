/*
 * Builds the visible geometry of the vehicles and the landing pad in code. Each shape method adds
 * scaled, turned and placed copies of three unit meshes to a Parts collector, and its Build merges
 * them into one mesh and one renderer per material under a named holder. Coordinates are local to
 * the parent given, with Y up and the nose toward +Z. CityVehiclesLook passes in the vehicle's own
 * transform and hands the returned wheels, handlebar, rotors and smoke to the vehicle's
 * components. Pieces merged by one Build can no longer move apart, so whatever must turn
 * separately gets its own object and its own Parts. Only the landing pad brings a collider; the
 * vehicle methods make looks alone.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.TestScene;

namespace Game.Content.City;

/// <summary>
/// The looks of the city's vehicles, built from boxes, cylinders and spheres and merged per material: a saloon
/// car with its doors, glass, lamps and bumpers, a motorcycle with its tank, forks and handlebar, a jet ski with
/// its hull, seat and bars, and a helicopter with its cabin, tail boom, skids and rotors. Wheels and rotors are
/// objects of their own, turned by the bodies. Main thread.
/// </summary>
public static class CityVehiclesModels
{
    /// <summary>
    /// Unit shapes that are only scaled, so the scale is the real size. The cube has an edge of 1,
    /// so a box takes full sizes, while the drum and the ball have a radius of 1 and take radii: a
    /// ball scaled by 1.35 along Z is 2.7 long.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh Drum = MeshBuilder.Cylinder(1f, 1f, 20);
    private static readonly Mesh Ball = MeshBuilder.Sphere(1f, 10, 14);

    /// <summary>The shared materials, made once per city.</summary>
    public sealed class Palette
    {
        /// <summary>
        /// Makes a new material on each call. Parts groups by material, so a caller should keep the
        /// result and reuse it for one colour; calling this per piece would give a separate mesh
        /// and renderer for each piece.
        /// </summary>
        public Material Paint(Color color) => new(color, "Paint") { };

        public readonly Material Glass = new(new Color(0.12f, 0.16f, 0.2f), "Glass");
        public readonly Material Trim = new(new Color(0.08f, 0.08f, 0.09f), "Trim");
        public readonly Material Chrome = new(new Color(0.75f, 0.76f, 0.78f), "Chrome");
        public readonly Material Tyre = new(new Color(0.06f, 0.06f, 0.06f), "Tyre");
        public readonly Material Rim = new(new Color(0.62f, 0.63f, 0.66f), "Rim");
        public readonly Material Seat = new(new Color(0.14f, 0.12f, 0.11f), "Seat");
        /// <summary>
        /// Unlit, so the lamps keep their colour whatever light falls on them.
        /// </summary>
        public readonly Material HeadLamp = new(new Color(1f, 0.96f, 0.82f), "Head lamp") { Unlit = true };
        public readonly Material TailLamp = new(new Color(0.85f, 0.08f, 0.06f), "Tail lamp") { Unlit = true };
        public readonly Material Plate = new(new Color(0.92f, 0.9f, 0.8f), "Plate");
        public readonly Material Engine = new(new Color(0.3f, 0.3f, 0.32f), "Engine");
        public readonly Material Deck = new(new Color(0.5f, 0.38f, 0.26f), "Pad deck");
        public readonly Material Pad = new(new Color(0.25f, 0.27f, 0.28f), "Helipad");
        public readonly Material PadMark = new(new Color(0.95f, 0.8f, 0.2f), "Helipad mark");
        public readonly Material Smoke = new(Color.White, "Tyre smoke") { Unlit = true, RenderQueue = 3000, MainTexture = RenderingDemo.DemoTextures.SoftDisc(64) };
    }

    /// <summary>Parts collected per material and merged into one mesh each under a holder.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// One entry per material, and so one merged mesh and one renderer. A wheel's eight pieces,
        /// for example, use tyre, rim and chrome and end as three meshes, with the hub and the five
        /// spokes together in the chrome one.
        /// </summary>
        private readonly Dictionary<Material, List<(Mesh, Matrix4x4)>> byMaterial = new();

        /// <summary>
        /// The matrices multiply left to right: scale first, then turn, then move. The size is
        /// therefore measured along the piece's own axes before the turn, and the piece turns about
        /// its own centre, not about the vehicle's origin. No turn given means none is applied.
        /// </summary>
        public void Box(Material m, Vector3 at, Vector3 size, Quaternion? turn = null) =>
            Add(m, Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at));

        /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="length"/> along Y before <paramref name="turn"/>.</summary>
        public void Cylinder(Material m, Vector3 at, float radius, float length, Quaternion? turn = null) =>
            Add(m, Drum, Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at));

        /// <summary>
        /// Takes no turn, so its three radii lie along the parent's axes.
        /// </summary>
        public void Sphere(Material m, Vector3 at, Vector3 radii) =>
            Add(m, Ball, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(at));

        /// <summary>A rod from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public void Rod(Material m, Vector3 from, Vector3 to, float radius)
        {
            var d = to - from;
            var length = d.Length();
            // A rod with practically no length has no direction; dividing by the length below
            // would give NaN or wild values, so nothing is added.
            if (length < 1e-4f)
            {
                return;
            }

            // The drum lies along Y, so the turn must carry +Y onto the rod's direction: the axis
            // is perpendicular to both and the angle lies between them. A motorcycle fork runs by
            // (0, -0.72, 0.2), of length 0.747; the dot product is -0.963, the angle about 164.5
            // degrees, and the axis +X, which tips the drum down and forward.
            var axis = Vector3.Cross(Vector3.UnitY, d / length);
            // Rounding can push the dot product of two unit vectors just past 1 or -1, where Acos
            // returns NaN; the clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d / length), -1f, 1f));
            // A rod parallel to Y leaves a cross product near zero, which can't be normalised.
            // Pointing up it needs no turn, and pointing down it gets a half turn about X.
            var turn = axis.LengthSquared() < 1e-8f ? (d.Y < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : Quaternion.Identity) : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
            Cylinder(m, (from + to) * 0.5f, radius, length, turn);
        }

        /// <summary>
        /// Does not empty the collected lists, so a second call would build the same pieces again
        /// under another holder; each shape method starts a new Parts for each holder instead.
        /// </summary>
        public GameObject Build(string name, Transform parent)
        {
            var holder = new GameObject(name);
            holder.Transform.SetParent(parent, false);
            foreach (var (material, list) in byMaterial)
            {
                // The name joins holder and material, as in "Body Glass". Two materials of the
                // same name under one holder give two children of the same name.
                var part = new GameObject(name + " " + material.Name);
                part.Transform.SetParent(holder.Transform, false);
                part.AddComponent<MeshRenderer>().Set(Mesh.Combine(list.ToArray(), name + " " + material.Name), material);
            }

            return holder;
        }

        private void Add(Material m, Mesh mesh, Matrix4x4 matrix)
        {
            if (!byMaterial.TryGetValue(m, out var list))
            {
                byMaterial[m] = list = new List<(Mesh, Matrix4x4)>();
            }

            list.Add((mesh, matrix));
        }
    }

    /// <summary>
    /// A positive angle tips the top of a piece toward +Z and its front end down; a negative one
    /// tips the top back and the front end up. Mirroring left to right leaves such a turn
    /// unchanged, so the loops over side use one angle for both sides.
    /// </summary>
    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// At 90 degrees this lays a cylinder's length, which runs along Y, along X.
    /// </summary>
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>A tyre on its rim with five spokes, its axle along X, as an object of its own under <paramref name="parent"/>.</summary>
    public static Transform Wheel(string name, Transform parent, Palette p, float radius, float width)
    {
        var parts = new Parts();
        var axle = AboutZ(90);
        parts.Cylinder(p.Tyre, Vector3.Zero, radius, width, axle);
        // Rim, spokes and hub are each wider than the tyre, by 0.02, 0.03 and 0.05 in all, so they
        // stand out from its faces by 0.01, 0.015 and 0.025. With equal widths the faces would
        // coincide and flicker.
        parts.Cylinder(p.Rim, Vector3.Zero, radius * 0.62f, width + 0.02f, axle);
        parts.Cylinder(p.Chrome, Vector3.Zero, radius * 0.16f, width + 0.05f, axle);
        for (var i = 0; i < 5; i++)
        {
            var turn = AboutX(i * 72f);
            // The spoke's centre is turned by the same angle as the spoke itself, which keeps it
            // radial. Its length of half the radius, centred at 0.33, reaches from 0.08 to 0.58 of
            // the radius: the inner end hides in the hub (0.16) and the outer end stays within the
            // rim (0.62).
            var at = Vector3.Transform(new Vector3(0, radius * 0.33f, 0), turn);
            parts.Box(p.Chrome, at, new Vector3(width + 0.03f, radius * 0.5f, radius * 0.1f), turn);
        }

        return parts.Build(name, parent).Transform;
    }

    /// <summary>The saloon's body over a chassis centre at the origin, nose toward +Z.</summary>
    public static void Car(Transform parent, Palette p, Color color)
    {
        var paint = p.Paint(color);
        var parts = new Parts();
        // Lower body, with a slimmer nose and tail.
        parts.Box(paint, new Vector3(0, 0.12f, 0), new Vector3(1.8f, 0.5f, 3.3f));
        // The nose starts at z = 1.6, inside the main body that ends at 1.65, so no gap shows at
        // the joint; its smaller width keeps the side faces from coinciding.
        parts.Box(paint, new Vector3(0, 0.08f, 1.85f), new Vector3(1.76f, 0.42f, 0.5f));
        parts.Box(paint, new Vector3(0, 0.1f, -1.85f), new Vector3(1.76f, 0.46f, 0.5f));
        // Bonnet and boot lids slope a little.
        parts.Box(paint, new Vector3(0, 0.38f, 1.45f), new Vector3(1.7f, 0.06f, 1.2f), AboutX(4));
        // The negative angle lifts the front edge and lowers the rear one, by about 0.02 each over
        // the lid's half length of 0.4.
        parts.Box(paint, new Vector3(0, 0.4f, -1.6f), new Vector3(1.7f, 0.06f, 0.8f), AboutX(-3));
        // The cabin: pillars, roof, and glass all round.
        parts.Box(paint, new Vector3(0, 0.92f, -0.25f), new Vector3(1.5f, 0.06f, 1.5f));
        parts.Box(p.Glass, new Vector3(0, 0.66f, 0.68f), new Vector3(1.5f, 0.06f, 0.62f), AboutX(-52));
        parts.Box(p.Glass, new Vector3(0, 0.66f, -1.2f), new Vector3(1.5f, 0.06f, 0.56f), AboutX(48));
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Box(p.Glass, new Vector3(side * 0.77f, 0.66f, -0.25f), new Vector3(0.04f, 0.44f, 1.7f));
            // The front pillar's top leans back by about 0.16 and the rear pillar's leans forward,
            // both toward the roof. Pillars are thicker than the side pane, so they show on its
            // outside.
            parts.Box(paint, new Vector3(side * 0.76f, 0.66f, 0.42f), new Vector3(0.07f, 0.5f, 0.08f), AboutX(-40));
            parts.Box(paint, new Vector3(side * 0.77f, 0.66f, -0.28f), new Vector3(0.07f, 0.5f, 0.08f));
            parts.Box(paint, new Vector3(side * 0.76f, 0.66f, -0.98f), new Vector3(0.07f, 0.5f, 0.08f), AboutX(38));
            // Doors: the seams, the handles, and the mirrors by the front doors.
            foreach (var z in new[] { 0.55f, -0.28f, -1.1f })
            {
                // The body's side lies at x = 0.9 and the seam spans 0.899 to 0.911, just enough
                // to show without its face coinciding with the paint.
                parts.Box(p.Trim, new Vector3(side * 0.905f, 0.14f, z), new Vector3(0.012f, 0.46f, 0.025f));
            }

            parts.Box(p.Chrome, new Vector3(side * 0.91f, 0.28f, 0.05f), new Vector3(0.03f, 0.04f, 0.16f));
            parts.Box(p.Chrome, new Vector3(side * 0.91f, 0.28f, -0.78f), new Vector3(0.03f, 0.04f, 0.16f));
            parts.Box(paint, new Vector3(side * 0.98f, 0.5f, 0.5f), new Vector3(0.16f, 0.1f, 0.08f));
            parts.Box(p.Trim, new Vector3(side * 0.905f, -0.08f, 0f), new Vector3(0.02f, 0.06f, 3.2f));
            // Lamps.
            parts.Box(p.HeadLamp, new Vector3(side * 0.62f, 0.2f, 2.11f), new Vector3(0.36f, 0.12f, 0.04f));
            parts.Box(p.TailLamp, new Vector3(side * 0.64f, 0.24f, -2.11f), new Vector3(0.34f, 0.1f, 0.04f));
            // Wheel arches.
            foreach (var z in new[] { 1.35f, -1.35f })
            {
                // The arches are fixed at z = 1.35 and -1.35, while CityVehiclesLook places the
                // wheels from the Car component's own wheel positions. Moving the axles there does
                // not move these.
                parts.Box(p.Trim, new Vector3(side * 0.9f, 0.02f, z), new Vector3(0.04f, 0.2f, 0.9f));
            }
        }

        // Grille, bumpers and plates.
        parts.Box(p.Trim, new Vector3(0, 0.14f, 2.11f), new Vector3(0.8f, 0.14f, 0.03f));
        parts.Box(p.Trim, new Vector3(0, -0.1f, 2.12f), new Vector3(1.8f, 0.16f, 0.1f));
        parts.Box(p.Trim, new Vector3(0, -0.08f, -2.12f), new Vector3(1.8f, 0.16f, 0.1f));
        // The bumper's front face is at z = 2.17 and the plate starts exactly there, so moving or
        // thickening the bumper means moving the plate too.
        parts.Box(p.Plate, new Vector3(0, -0.1f, 2.18f), new Vector3(0.5f, 0.11f, 0.02f));
        parts.Box(p.Plate, new Vector3(0, 0.1f, -2.13f), new Vector3(0.5f, 0.11f, 0.02f));
        // Seats and the wheel inside.
        foreach (var (x, z) in new[] { (-0.4f, 0.05f), (0.4f, 0.05f), (-0.4f, -0.8f), (0.4f, -0.8f) })
        {
            parts.Box(p.Seat, new Vector3(x, 0.38f, z), new Vector3(0.5f, 0.12f, 0.5f));
            parts.Box(p.Seat, new Vector3(x, 0.62f, z - 0.24f), new Vector3(0.5f, 0.5f, 0.1f), AboutX(-10));
        }

        // Sits before the left front seat, its axis tipped back and up toward the person in it.
        parts.Cylinder(p.Trim, new Vector3(-0.4f, 0.62f, 0.42f), 0.18f, 0.04f, AboutX(-60));
        parts.Build("Body", parent);
    }

    /// <summary>The motorcycle over its frame centre at the origin, nose toward +Z; returns the handlebar.</summary>
    public static Transform Motorcycle(Transform parent, Palette p, Color color)
    {
        var paint = p.Paint(color);
        var parts = new Parts();
        parts.Box(p.Engine, new Vector3(0, -0.05f, 0.05f), new Vector3(0.34f, 0.34f, 0.5f));
        parts.Sphere(paint, new Vector3(0, 0.3f, 0.28f), new Vector3(0.2f, 0.14f, 0.34f));
        parts.Box(p.Seat, new Vector3(0, 0.3f, -0.28f), new Vector3(0.28f, 0.08f, 0.6f));
        parts.Box(paint, new Vector3(0, 0.22f, -0.72f), new Vector3(0.22f, 0.12f, 0.4f), AboutX(-12));
        parts.Box(p.TailLamp, new Vector3(0, 0.25f, -0.93f), new Vector3(0.12f, 0.05f, 0.03f));
        parts.Rod(p.Chrome, new Vector3(0.12f, -0.1f, -0.1f), new Vector3(0.14f, -0.25f, -0.7f), 0.03f);
        parts.Rod(p.Chrome, new Vector3(-0.12f, -0.1f, -0.1f), new Vector3(-0.12f, -0.2f, -0.72f), 0.035f);
        parts.Rod(p.Trim, new Vector3(0, 0.2f, 0.45f), new Vector3(0, -0.12f, -0.3f), 0.04f);
        // Rear swing arm.
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Rod(p.Trim, new Vector3(side * 0.1f, -0.12f, -0.2f), new Vector3(side * 0.1f, -0.24f, -0.68f), 0.025f);
        }

        parts.Build("Body", parent);

        // The steering head: forks, front lamp and the bar turn together.
        var head = new GameObject("Handlebar");
        head.Transform.SetParent(parent, false);
        head.Transform.LocalPosition = new Vector3(0, 0.45f, 0.55f);
        // A second collector, because pieces added to the body's would be merged with the frame
        // and could not steer.
        var bar = new Parts();
        foreach (var side in new[] { -1f, 1f })
        {
            bar.Rod(p.Chrome, new Vector3(side * 0.08f, 0f, 0f), new Vector3(side * 0.08f, -0.72f, 0.2f), 0.025f);
            // Each grip is thicker than the bar and spans x = 0.24 to 0.36, covering the bar's end
            // at 0.3.
            bar.Cylinder(p.Trim, new Vector3(side * 0.3f, 0.1f, -0.05f), 0.025f, 0.12f, AboutZ(90));
            bar.Box(p.Chrome, new Vector3(side * 0.2f, 0.16f, -0.02f), new Vector3(0.03f, 0.1f, 0.03f));
        }

        bar.Rod(p.Chrome, new Vector3(-0.3f, 0.1f, -0.05f), new Vector3(0.3f, 0.1f, -0.05f), 0.014f);
        bar.Cylinder(p.HeadLamp, new Vector3(0, -0.05f, 0.12f), 0.08f, 0.05f, AboutX(90));
        bar.Box(paint, new Vector3(0, -0.32f, 0.18f), new Vector3(0.12f, 0.04f, 0.36f));
        bar.Build("Bar", head.Transform);
        // Returns the pivot, not the holder of its meshes; CityVehiclesLook gives it to the
        // Motorcycle component as its Handlebar.
        return head.Transform;
    }

    /// <summary>The jet ski's hull over its centre at the origin, nose toward +Z.</summary>
    public static void JetSki(Transform parent, Palette p, Color color)
    {
        var paint = p.Paint(color);
        // A separate material that is also named "Paint", so the hull gets two children called
        // "Hull Paint"; finding one by name is ambiguous.
        var white = p.Paint(new Color(0.92f, 0.92f, 0.9f));
        var parts = new Parts();
        // The underside is at y = -0.25. CityVehicles parks the jet ski's origin 0.15 above the
        // water level, so it starts with the hull about 0.1 deep.
        parts.Box(white, new Vector3(0, -0.12f, -0.1f), new Vector3(0.9f, 0.26f, 2.1f));
        parts.Box(white, new Vector3(0, -0.12f, 1.05f), new Vector3(0.6f, 0.22f, 0.5f), AboutX(12));
        parts.Sphere(white, new Vector3(0, -0.1f, 1.3f), new Vector3(0.28f, 0.12f, 0.3f));
        parts.Box(paint, new Vector3(0, 0.08f, 0.6f), new Vector3(0.76f, 0.22f, 0.9f), AboutX(8));
        parts.Box(paint, new Vector3(0, 0.02f, -0.5f), new Vector3(0.8f, 0.14f, 1.2f));
        parts.Box(p.Seat, new Vector3(0, 0.16f, -0.35f), new Vector3(0.36f, 0.14f, 0.95f));
        parts.Box(p.Trim, new Vector3(0, -0.02f, -1.17f), new Vector3(0.7f, 0.08f, 0.06f));
        parts.Cylinder(p.Trim, new Vector3(0, -0.18f, -1.2f), 0.09f, 0.14f, AboutX(90));
        parts.Rod(p.Trim, new Vector3(0, 0.18f, 0.78f), new Vector3(0, 0.42f, 0.66f), 0.04f);
        // The bars are merged into the hull, so unlike the motorcycle's they do not turn when
        // steering.
        parts.Rod(p.Trim, new Vector3(-0.32f, 0.44f, 0.64f), new Vector3(0.32f, 0.44f, 0.64f), 0.02f);
        parts.Box(p.Glass, new Vector3(0, 0.3f, 0.9f), new Vector3(0.4f, 0.03f, 0.22f), AboutX(-30));
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Box(paint, new Vector3(side * 0.44f, -0.04f, -0.3f), new Vector3(0.04f, 0.06f, 1.4f));
        }

        parts.Build("Hull", parent);
    }

    /// <summary>The helicopter over its cabin centre at the origin, nose toward +Z; gives its two rotors.</summary>
    public static (Transform Main, Transform Tail) Helicopter(Transform parent, Palette p, Color color)
    {
        var paint = p.Paint(color);
        var parts = new Parts();
        parts.Sphere(paint, new Vector3(0, 0.1f, 0.2f), new Vector3(0.85f, 0.8f, 1.35f));
        parts.Sphere(p.Glass, new Vector3(0, 0.28f, 0.85f), new Vector3(0.7f, 0.55f, 0.72f));
        parts.Box(paint, new Vector3(0, 0.85f, -0.1f), new Vector3(0.6f, 0.25f, 1.1f));
        parts.Rod(paint, new Vector3(0, 0.35f, -1.0f), new Vector3(0, 0.55f, -4.2f), 0.16f);
        parts.Box(paint, new Vector3(0, 0.95f, -4.25f), new Vector3(0.06f, 0.9f, 0.5f), AboutX(-20));
        parts.Box(paint, new Vector3(0, 0.55f, -3.9f), new Vector3(1.0f, 0.05f, 0.3f));
        parts.Cylinder(p.Trim, new Vector3(0, 1.05f, -0.1f), 0.08f, 0.3f);
        parts.Box(p.TailLamp, new Vector3(0, 1.42f, -4.35f), new Vector3(0.06f, 0.06f, 0.06f));
        // The skids' undersides reach about y = -0.905. CityVehicles parks the origin 1.0 above
        // the deck, so the skids start a little under 0.1 clear of it; lengthening the struts uses
        // up that gap.
        foreach (var side in new[] { -1f, 1f })
        {
            // Skids on their struts.
            parts.Rod(p.Trim, new Vector3(side * 0.7f, -0.86f, 1.3f), new Vector3(side * 0.7f, -0.86f, -1.1f), 0.045f);
            parts.Rod(p.Trim, new Vector3(side * 0.7f, -0.86f, 1.3f), new Vector3(side * 0.7f, -0.76f, 1.5f), 0.045f);
            parts.Rod(p.Trim, new Vector3(side * 0.7f, -0.86f, 0.7f), new Vector3(side * 0.45f, -0.45f, 0.6f), 0.035f);
            parts.Rod(p.Trim, new Vector3(side * 0.7f, -0.86f, -0.6f), new Vector3(side * 0.45f, -0.45f, -0.5f), 0.035f);
            parts.Box(p.Glass, new Vector3(side * 0.8f, 0.2f, 0.1f), new Vector3(0.04f, 0.4f, 0.7f));
        }

        parts.Build("Airframe", parent);

        var main = new GameObject("Main rotor");
        main.Transform.SetParent(parent, false);
        // The mast's top is at y = 1.2 and the hub reaches down to 1.17, so the two overlap and no
        // gap shows while the rotor turns.
        main.Transform.LocalPosition = new Vector3(0, 1.22f, -0.1f);
        var blades = new Parts();
        blades.Cylinder(p.Trim, Vector3.Zero, 0.14f, 0.1f);
        for (var i = 0; i < 4; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            // Centre and blade take the same turn, as with the wheel's spokes. A blade of 4.6
            // centred at 2.4 runs from 0.1, hidden in the hub of radius 0.14, out to 4.7.
            blades.Box(p.Trim, Vector3.Transform(new Vector3(0, 0, 2.4f), turn), new Vector3(0.22f, 0.03f, 4.6f), turn);
        }

        blades.Build("Blades", main.Transform);

        var tail = new GameObject("Tail rotor");
        tail.Transform.SetParent(parent, false);
        tail.Transform.LocalPosition = new Vector3(0.12f, 1.0f, -4.3f);
        var small = new Parts();
        // Two crossed blades, thin along X, so the rotor lies in the YZ plane and its axle runs
        // along X; the object stands at x = 0.12, beside the fin.
        small.Box(p.Trim, Vector3.Zero, new Vector3(0.03f, 1.1f, 0.12f));
        small.Box(p.Trim, Vector3.Zero, new Vector3(0.03f, 0.12f, 1.1f));
        small.Build("Tail blades", tail.Transform);
        return (main.Transform, tail.Transform);
    }

    /// <summary>The tyre smoke: soft puffs that rise a little, grow and fade, emitted where the body asks.</summary>
    public static ParticleSystem Smoke(Transform parent, Palette p)
    {
        var obj = new GameObject("Tyre smoke");
        obj.Transform.SetParent(parent, false);
        var smoke = obj.AddComponent<ParticleSystem>();
        smoke.Material = p.Smoke;
        // In world space a puff stays where it was left; in local space the trail would be dragged
        // along with the vehicle.
        smoke.SimulationSpace = SimulationSpace.World;
        // The system emits nothing by itself; puffs appear only when the vehicle's body asks,
        // through the Smoke reference that CityVehiclesLook sets on it.
        smoke.EmissionEnabled = false;
        smoke.RateOverTime = 0f;
        smoke.StartLifetime = new MinMaxCurve(0.8f, 1.4f);
        smoke.StartSpeed = new MinMaxCurve(0.3f, 0.8f);
        smoke.StartSize = new MinMaxCurve(0.5f, 0.9f);
        smoke.StartRotation = new MinMaxCurve(0f, MathF.Tau);
        // Negative, so the puffs are lifted slightly instead of falling.
        smoke.GravityModifier = -0.05f;
        smoke.SizeOverLifetime = Curve.Linear(0.6f, 2.2f);
        var fade = new Gradient();
        // White at both ends, so only the alpha changes over a puff's life, from 0.55 to nothing.
        fade.AddColorKey(0, Color.White);
        fade.AddColorKey(1, Color.White);
        fade.AddAlphaKey(0, 0.55f);
        fade.AddAlphaKey(1, 0f);
        smoke.ColorOverLifetime = fade;
        // Puffs live 0.8 to 1.4 seconds, about 1.1 on average, so the cap allows roughly 180 a
        // second in steady smoke.
        smoke.MaxParticles = 200;
        // Carries the object's +Z onto +Y.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        return smoke;
    }

    /// <summary>The side of the square deck the landing pad lies on, in metres.</summary>
    public const float PadDeck = 11f;

    /// <summary>A landing pad on a deck whose top is at <paramref name="at"/>: a dark disc with a yellow ring and an H, on posts in the water.</summary>
    public static GameObject HeliPad(Vector3 at, Palette p)
    {
        var pad = new GameObject("Helipad");
        pad.Transform.Position = at;
        var parts = new Parts();
        // Centred half its thickness below the origin, which puts the deck's top exactly at the
        // given point. CityVehicles.HeliPadPoint also uses PadDeck, for the pad's centre, so a
        // larger deck grows outward from a fixed near edge.
        parts.Box(p.Deck, new Vector3(0, -0.15f, 0), new Vector3(PadDeck, 0.3f, PadDeck));
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -1f, 1f })
            {
                // The posts stand 0.4 in from the edges, at 5.1 from the middle, and run from the
                // deck's underside at -0.3 down to -4.3.
                parts.Cylinder(p.Deck, new Vector3(x * (PadDeck * 0.5f - 0.4f), -2.3f, z * (PadDeck * 0.5f - 0.4f)), 0.22f, 4f);
            }
        }

        parts.Cylinder(p.Pad, new Vector3(0, 0.01f, 0), 5f, 0.02f);
        // The ring is a yellow disc with a smaller dark one over it, leaving a band from 4.1 to
        // 4.4. Each layer's top is higher than the last (0.02, 0.03, 0.035, then 0.045 for the H),
        // so the order of heights decides what shows and no two tops coincide.
        parts.Cylinder(p.PadMark, new Vector3(0, 0.025f, 0), 4.4f, 0.01f);
        parts.Cylinder(p.Pad, new Vector3(0, 0.03f, 0), 4.1f, 0.01f);
        parts.Box(p.PadMark, new Vector3(-0.9f, 0.04f, 0), new Vector3(0.4f, 0.01f, 2.6f));
        parts.Box(p.PadMark, new Vector3(0.9f, 0.04f, 0), new Vector3(0.4f, 0.01f, 2.6f));
        // Its 1.4 width exactly fills the space between the uprights' inner edges at x = -0.7 and
        // 0.7.
        parts.Box(p.PadMark, new Vector3(0, 0.04f, 0), new Vector3(1.4f, 0.01f, 0.4f));
        parts.Build("Pad", pad.Transform);
        var collider = pad.AddComponent<BoxCollider>();
        // Same size and centre as the deck's box, so change both together. The markings are
        // outside the collider and rise at most 0.045 above it.
        collider.Size = new Vector3(PadDeck, 0.3f, PadDeck);
        collider.Center = new Vector3(0, -0.15f, 0);
        return pad;
    }
}
