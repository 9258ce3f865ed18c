using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character.Animation;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Shows an amount moving from one place to another as a stream of small sprites that spray out, arc through the
/// air, land on the target with a sound and a flash, bounce and fade. One object per host, made on first use and kept
/// across scenes; pieces, flashes and trails are pooled, and at most <see cref="MaxPieces"/> are in the air or waiting
/// to launch: a launch beyond that is shortened, and one with no room left (or too far from the camera to be seen)
/// runs its callbacks at once. Runs after all updates. Main thread.
/// </summary>
public sealed class FlyFx : Behaviour
{
    public const int MaxPieces = 120;

    /// <summary>Pixels a side of the glow sprite.</summary>
    public const int GlowSize = 64;

    private static readonly ServiceKey<Sprite> GlowSlot = new("FlyFx.Glow");

    /// <summary>Where the frame step runs among the work after all updates: after the network, before the sound.</summary>
    public const int UpdateOrder = GameUpdateOrder.Weather + 10;

    private readonly List<FlyFxFlight> flights = new();
    private readonly Stack<FlyFxFlight> flightPool = new();
    private readonly List<FlyFxPiece> pieces = new();
    private readonly Stack<FlyFxPiece> piecePool = new();
    private readonly List<FlyFxFlash> flashes = new();
    private readonly Stack<FlyFxFlash> flashPool = new();
    private IDisposable? hook;

    /// <summary>The live effect of the current host, or null before the first launch.</summary>
    public static FlyFx? Instance => HostSingleton<FlyFx>.Live();

    public IReadOnlyList<FlyFxFlight> Flights => flights;

    public IReadOnlyList<FlyFxPiece> Pieces => pieces;

    public IReadOnlyList<FlyFxFlash> Flashes => flashes;

    /// <summary>The soft round glow behind pieces and of flashes, made once per host.</summary>
    public static Sprite GlowSprite => GlowSlot.GetOrCreate(static () => Sprite.Create(BuildGlowTexture(), new Rect(0, 0, GlowSize, GlowSize), new Vector2(0.5f, 0.5f), GlowSize, name: "FlyFx glow"));

    /// <summary>Launches with the profile registered under <paramref name="profileName"/>.</summary>
    public static void Launch(string? profileName, FlyFxEndpoint from, FlyFxEndpoint to, long amount, Action? onArrive = null, Action? onDone = null) =>
        Launch(FlyFxProfile.Get(profileName), from, to, amount, onArrive, onDone);

    /// <summary>
    /// Flies pieces for <paramref name="amount"/> from <paramref name="from"/> to <paramref name="to"/>:
    /// <paramref name="onArrive"/> runs when the first lands, <paramref name="onDone"/> when all have. Without a
    /// profile, without room in the budget or with both ends out of view, both run at once.
    /// </summary>
    public static void Launch(FlyFxProfile? profile, FlyFxEndpoint from, FlyFxEndpoint to, long amount, Action? onArrive = null, Action? onDone = null)
    {
        var fx = Obtain();
        var budget = MaxPieces - fx.PendingPieces - fx.pieces.Count;
        var source = from.Current();
        var target = to.Current();
        if (profile is null || budget <= 0 || !IsNearView(profile, source, target))
        {
            SafeRaise.Raise(onArrive, "[FlyFx] arrival");
            SafeRaise.Raise(onDone, "[FlyFx] done");
            return;
        }
        var horizontal = new Vector3(target.X - source.X, 0, target.Z - source.Z);
        var flight = fx.flightPool.Count > 0 ? fx.flightPool.Pop() : new FlyFxFlight();
        flight.profile = profile;
        flight.from = from;
        flight.to = to;
        flight.count = Math.Min(profile.PieceCount(amount), budget);
        flight.launched = 0;
        flight.arrived = 0;
        flight.time = 0;
        // Straight ahead along the world's forward when the ends meet: any fixed way will do.
        flight.direction = horizontal.Length() > 0.0001f ? Vector3.Normalize(horizontal) : Vector3.UnitZ;
        flight.target = target;
        flight.targetAnimator = TargetAnimator(to);
        flight.onArrive = onArrive;
        flight.onDone = onDone;
        fx.flights.Add(flight);
    }

    /// <summary>The animator a flight toward a character knocks on arrival; none for other ends.</summary>
    public static DynamicCharacterAnimator? TargetAnimator(FlyFxEndpoint to) =>
        to.character is { } c && EngineObject.IsAlive(c) && c.GetComponent<DynamicCharacterAnimator>() is { } a && EngineObject.IsAlive(a) ? a : null;

    /// <summary>True without a camera, else when either end is within the profile's view distance of it.</summary>
    public static bool IsNearView(FlyFxProfile profile, Vector3 source, Vector3 target)
    {
        if (!EffectView.TryGetPosition(out var camera))
        {
            return true;
        }
        var limit = profile.viewDistance * profile.viewDistance;
        return Vector3.DistanceSquared(source, camera) <= limit || Vector3.DistanceSquared(target, camera) <= limit;
    }

    /// <summary>Pieces of all flights not launched yet.</summary>
    public int PendingPieces
    {
        get
        {
            var pending = 0;
            foreach (var flight in flights)
            {
                pending += flight.Pending;
            }
            return pending;
        }
    }

    /// <summary>The glow's texture: white, its alpha falling off with the square of the distance from the centre.</summary>
    public static Texture2D BuildGlowTexture()
    {
        var texture = new Texture2D(GlowSize, GlowSize, "FlyFx glow") { Smooth = true };
        for (var y = 0; y < GlowSize; y++)
        {
            for (var x = 0; x < GlowSize; x++)
            {
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
                var k = MathX.Clamp01(1 - d / 31.5f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(int)(255 * k * k)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Cubic Bezier through <paramref name="a"/>..<paramref name="d"/> at <paramref name="k"/>.</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float k)
    {
        var m = 1 - k;
        return m * m * m * a + 3 * m * m * k * b + 3 * m * k * k * c + k * k * k * d;
    }

    private static FlyFx Obtain() => Instance ?? HostSingleton<FlyFx>.Make(new GameObject("FlyFx"));

    protected override void Awake() => HostSingleton<FlyFx>.Claim(this);

    protected override void OnEnable() => hook ??= EngineHost.Current?.AfterUpdates.Add(UpdateOrder, AfterAllUpdates, "flying pieces");

    protected override void OnDisable()
    {
        hook?.Dispose();
        hook = null;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        HostSingleton<FlyFx>.Release(this);
    }

    private void AfterAllUpdates()
    {
        if (IsActiveAndEnabled)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>One frame of every flight, piece and flash.</summary>
    public void Step(float dt)
    {
        for (var i = flights.Count - 1; i >= 0; i--)
        {
            var flight = flights[i];
            flight.time += dt;
            flight.target = flight.to.Current();
            while (flight.launched < flight.count && flight.time >= flight.profile.stagger * flight.launched)
            {
                SpawnPiece(flight);
            }
            if (flight.arrived >= flight.count)
            {
                flights.RemoveAt(i);
                var done = flight.onDone;
                // Its pieces may still be falling: they hold their own profile, so the flight can be reused now.
                flight.onArrive = null;
                flight.onDone = null;
                flight.targetAnimator = null;
                flight.from = default;
                flight.to = default;
                flightPool.Push(flight);
                SafeRaise.Raise(done, "[FlyFx] done");
            }
        }
        var camera = EffectView.Camera;
        for (var i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            if (!StepPiece(piece, dt))
            {
                piece.gameObject.SetActive(false);
                pieces.RemoveAt(i);
                piecePool.Push(piece);
                continue;
            }
            OrientPiece(piece, camera, dt);
        }
        var view = camera?.Transform.Rotation ?? Quaternion.Identity;
        for (var i = flashes.Count - 1; i >= 0; i--)
        {
            var flash = flashes[i];
            flash.time += dt;
            var d = flash.life > 0 ? flash.time / flash.life : 1f;
            if (d >= 1)
            {
                flash.transform.GameObject.SetActive(false);
                flashes.RemoveAt(i);
                flashPool.Push(flash);
                continue;
            }
            flash.transform.LocalScale = Vector3.One * (flash.size * (0.3f + 0.7f * (1 - (1 - d) * (1 - d))));
            flash.renderer.Color = new Color(flash.color.R, flash.color.G, flash.color.B, flash.color.A * (1 - d));
            flash.transform.Rotation = view;
        }
    }

    private void SpawnPiece(FlyFxFlight flight)
    {
        var profile = flight.profile;
        var index = flight.launched++;
        var start = flight.from.Current();
        var piece = TakePiece(profile);
        var side = new Vector3(-flight.direction.Z, 0, flight.direction.X);
        piece.flight = flight;
        piece.profile = profile;
        piece.index = index;
        piece.start = start;
        piece.sprayPoint = start + EffectView.SafeNormalize(Vector3.UnitY + 0.6f * flight.direction + side * profile.Range(-0.9f, 0.9f)) * profile.spray * profile.Range(0.7f, 1.2f);
        piece.arcOffset = Vector3.UnitY * profile.arcHeight * profile.Range(0.8f, 1.15f) + side * profile.Range(-0.3f, 0.3f);
        piece.scatterOffset = RandomInsideSphere(profile) * profile.landScatter;
        piece.life = MathF.Min(profile.duration + Vector3.Distance(start, flight.target) * profile.durationPerMetre, profile.maxDuration) * profile.Range(0.92f, 1.08f);
        piece.size = profile.size * (1 + profile.Range(-profile.sizeJitter, profile.sizeJitter));
        piece.flipPhase = profile.Range(0, MathF.Tau);
        piece.rollAngle = profile.Range(0, 360);
        piece.rollSpeed = profile.roll * profile.Range(0.6f, 1f) * (profile.Random.NextDouble() < 0.5 ? -1 : 1);
        piece.elapsed = 0;
        piece.landed = false;
        piece.timeSinceLanding = 0;
        piece.velocity = Vector3.Zero;
        piece.scaleFactor = profile.scale.Evaluate(0);
        piece.gameObject.Transform.Position = start;
        piece.gameObject.SetActive(true);
        piece.trail?.Clear();
        pieces.Add(piece);
        if (index == 0)
        {
            AudioEngine.Current?.PlayClipAtPoint(profile.launchClip, start, profile.launchVolume);
        }
    }

    private static Vector3 RandomInsideSphere(FlyFxProfile profile)
    {
        while (true)
        {
            var v = new Vector3(profile.Range(-1, 1), profile.Range(-1, 1), profile.Range(-1, 1));
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }
    }

    /// <summary>False once the piece has landed and fallen for its time.</summary>
    private bool StepPiece(FlyFxPiece piece, float dt)
    {
        var profile = piece.profile;
        var transform = piece.gameObject.Transform;
        if (!piece.landed)
        {
            piece.elapsed += dt;
            var u = MathX.Clamp01(piece.elapsed / MathF.Max(0.01f, piece.life));
            var end = piece.flight.target + piece.scatterOffset;
            transform.Position = Bezier(piece.start, piece.sprayPoint, end + piece.arcOffset, end, profile.ease.Evaluate(u));
            piece.scaleFactor = profile.scale.Evaluate(u);
            if (u >= 1)
            {
                LandPiece(piece, end);
            }
            return true;
        }
        if (piece.timeSinceLanding >= profile.fallTime)
        {
            return false;
        }
        piece.timeSinceLanding += dt;
        piece.velocity += -Vector3.UnitY * profile.gravity * dt;
        transform.Position += piece.velocity * dt;
        var left = 1 - MathX.Clamp01(piece.timeSinceLanding / MathF.Max(0.01f, profile.fallTime));
        // Shrinks away faster at the end than at the start of the fall.
        piece.scaleFactor = profile.scale.Evaluate(1) * MathF.Sqrt(left);
        return true;
    }

    private void LandPiece(FlyFxPiece piece, Vector3 point)
    {
        var flight = piece.flight;
        var profile = flight.profile;
        piece.landed = true;
        flight.arrived++;
        var audio = AudioEngine.Current;
        if (flight.arrived == 1)
        {
            // The first piece to land nudges the receiver along the flight's way.
            if (flight.targetAnimator is { } knocked && EngineObject.IsAlive(knocked) && profile.knock > 0)
            {
                knocked.Knock(flight.direction * profile.knock);
            }

            audio?.PlayClipAtPoint(profile.arriveClip, point, profile.arriveVolume);
            SafeRaise.Raise(flight.onArrive, "[FlyFx] arrival");
        }
        if (audio?.PlayClipAtPoint(profile.RandomLandClip(), point, profile.landVolume) is { } voice)
        {
            voice.Pitch = LandPitch(profile, piece.index, flight.count);
        }
        if (profile.flashSize > 0)
        {
            SpawnFlash(point, profile.flashSize * piece.size, profile.flashTime, profile.flashColor);
        }
        var angle = profile.Range(0, MathF.Tau);
        piece.velocity = Vector3.UnitY * profile.bounce.X * profile.Range(0.7f, 1.1f)
            + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * profile.bounce.Y * profile.Range(0.5f, 1f);
    }

    /// <summary>The pitch of the landing sound of piece <paramref name="index"/> of <paramref name="count"/>: rising in equal steps over the stream.</summary>
    public static float LandPitch(FlyFxProfile profile, int index, int count)
    {
        var t = count < 2 ? 0f : index / (float)(count - 1);
        return profile.landPitch.X + (profile.landPitch.Y - profile.landPitch.X) * t;
    }

    private void OrientPiece(FlyFxPiece piece, Camera? camera, float dt)
    {
        var profile = piece.profile;
        piece.rollAngle += piece.rollSpeed * dt;
        piece.flipPhase += MathF.Tau * profile.flipSpeed * dt;
        var transform = piece.gameObject.Transform;
        if (camera is not null)
        {
            var view = camera.Transform.Rotation;
            transform.Rotation = view * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.rollAngle * (MathF.PI / 180f));
        }
        var c = MathF.Cos(piece.flipPhase);
        var k = piece.size * piece.scaleFactor / piece.spriteSize;
        piece.picture.LocalScale = new Vector3((c < 0 ? -1 : 1) * MathF.Max(MathF.Abs(c), 0.15f) * k, k, 1);
        piece.glow.LocalScale = Vector3.One * (piece.size * piece.scaleFactor * profile.glowSize);
    }

    private FlyFxPiece TakePiece(FlyFxProfile profile)
    {
        var piece = piecePool.Count > 0 ? piecePool.Pop() : MakePiece();
        var sprite = profile.RandomSprite();
        piece.pictureRenderer.Sprite = sprite;
        piece.spriteSize = sprite is null ? 1f : MathF.Max(0.0001f, MathF.Max(sprite.Size.X, sprite.Size.Y));
        piece.glowRenderer.Enabled = profile.glowSize > 0;
        piece.glowRenderer.Color = profile.glowColor;
        if (profile.trailMaterial is { } trailMaterial)
        {
            var trail = piece.trail ??= piece.gameObject.AddComponent<TrailRenderer>();
            trail.Enabled = true;
            trail.Material = trailMaterial;
            trail.Time = profile.trailTime;
            trail.WidthMultiplier = profile.trailWidth;
            trail.WidthCurve = Curve.Linear(1f, 0f);
            trail.MinVertexDistance = 0.04f;
            trail.ColorGradient = Gradient.FromTo(profile.trailColor, new Color(profile.trailColor.R, profile.trailColor.G, profile.trailColor.B, 0f));
        }
        else if (piece.trail is not null)
        {
            piece.trail.Enabled = false;
        }
        return piece;
    }

    private FlyFxPiece MakePiece()
    {
        var root = new GameObject("piece");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        root.SetActive(false);
        var glow = new GameObject("glow");
        glow.Transform.SetParent(root.Transform, worldPositionStays: false);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = GlowSprite;
        glowRenderer.Facing = SpriteFacing.Fixed;
        glowRenderer.SortingOrder = 0;
        glowRenderer.Material = EffectMaterials.Additive;
        var picture = new GameObject("picture");
        picture.Transform.SetParent(root.Transform, worldPositionStays: false);
        var pictureRenderer = picture.AddComponent<SpriteRenderer>();
        pictureRenderer.Facing = SpriteFacing.Fixed;
        pictureRenderer.SortingOrder = 1;
        pictureRenderer.Material = EffectMaterials.Blended;
        return new FlyFxPiece
        {
            gameObject = root, glow = glow.Transform, picture = picture.Transform, glowRenderer = glowRenderer, pictureRenderer = pictureRenderer,
        };
    }

    private void SpawnFlash(Vector3 point, float size, float life, Color color)
    {
        FlyFxFlash flash;
        if (flashPool.Count > 0)
        {
            flash = flashPool.Pop();
        }
        else
        {
            var obj = new GameObject("flash");
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = GlowSprite;
            renderer.Facing = SpriteFacing.Fixed;
            renderer.SortingOrder = 2;
            renderer.Material = EffectMaterials.Additive;
            flash = new FlyFxFlash { transform = obj.Transform, renderer = renderer };
        }
        flash.time = 0;
        flash.life = life;
        flash.size = size;
        flash.color = color;
        flash.transform.Position = point;
        flash.transform.LocalScale = Vector3.One * (size * 0.3f);
        flash.renderer.Color = color;
        flash.transform.GameObject.SetActive(true);
        flashes.Add(flash);
    }
}
