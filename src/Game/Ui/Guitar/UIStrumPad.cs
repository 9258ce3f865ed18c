using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character.Modules;
using Game.Core;
using Game.Core.World;
using Game.Items.Guitar;

namespace Game.Ui.Guitar;

/// <summary>
/// The strum pad of the guitar's play layout: a finger dragged up or down strokes the strings (a second stroke needs
/// the finger to turn back), a short touch is a soft down strum, two quick touches a pinch harmonic, a still hold
/// mutes with the palm and a level sideways drag scrapes the pick. It only feeds its input function, which the
/// guitar's play mode reads; its six strings answer every string the local guitar sounds. Main thread.
/// </summary>
public sealed class UIStrumPad : UIJoyBase, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public float strokeDistance = 40f;
    public float fullSpeed = 2200f;
    public float tapTime = 0.25f;
    public float doubleTapTime = 0.3f;
    public float palmTime = 0.2f;
    public float stillDistance = 12f;
    public float scrapeDistance = 70f;

    /// <summary>The string graphics, lowest string first.</summary>
    public UIGuitarString?[] strings = new UIGuitarString?[GuitarItem.StringCount];

    public float stringRest = 0.25f;
    public float stringOff = 0.07f;
    public float palmDim = 0.55f;

    private readonly Action refresh;
    private readonly Action<int, float, float, bool> plucked;
    private readonly Action<float> scraped;
    private int pointerId = -1;
    private Vector2 pressPosition;
    private float strokeAnchorY;
    private float strokeAnchorTime;
    private float scrapeAnchorTime;
    private float pressTime;
    private float lastTapTime = -1f;
    private int lastStroke;
    private bool stroked;
    private bool scraping;
    private bool palm;
    private float pendingStroke;
    private float pendingScrape;
    private GuitarItem? guitar;

    public UIStrumPad()
    {
        inputName = GuitarPlayMode.StrumInput;
        refresh = RefreshStrings;
        plucked = OnStringPlucked;
        scraped = OnScraped;
    }

    /// <summary>The clock gestures are timed by; the unscaled game time unless a test gives another.</summary>
    public Func<float> Clock { get; set; } = static () => Time.UnscaledTime;

    /// <summary>Where the guitar of the local player is looked for; the world's local character unless a test gives another.</summary>
    public Func<GuitarItem?> LocalGuitar { get; set; } = FindLocalGuitar;

    public GuitarItem? Guitar => guitar;

    public float PendingStroke => pendingStroke;

    public float PendingScrape => pendingScrape;

    public bool Palm => palm;

    public int PointerId => pointerId;

    /// <summary>The tool in the local player's hand, when it is a guitar.</summary>
    public static GuitarItem? FindLocalGuitar() =>
        WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } root
        && root.Modules.Count > ToolBehaviour.Index
        && root.Modules[ToolBehaviour.Index] is ToolBehaviour tools ? tools.CurrentTool as GuitarItem : null;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, Local(eventData), Clock());

    public void OnDrag(PointerEventData eventData) => PointerMove(eventData.PointerId, Local(eventData), Clock());

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, Clock());

    public void PointerDown(int id, Vector2 at, float now)
    {
        if (pointerId != -1)
        {
            return;
        }

        pointerId = id;
        pressPosition = at;
        strokeAnchorY = at.Y;
        pressTime = strokeAnchorTime = scrapeAnchorTime = now;
        lastStroke = 0;
        stroked = scraping = false;
        SetPalm(false);
    }

    public void PointerMove(int id, Vector2 at, float now)
    {
        if (id != pointerId || pointerId == -1 || scraping)
        {
            return;
        }

        if (!stroked)
        {
            var dx = at.X - pressPosition.X;
            var dy = at.Y - pressPosition.Y;
            if (MathF.Abs(dx) < stillDistance)
            {
                scrapeAnchorTime = now;
            }

            if (MathF.Abs(dx) >= scrapeDistance && MathF.Abs(dx) > 1.5f * MathF.Abs(dy))
            {
                scraping = true;
                pendingScrape = MathF.Sign(dx) * Speed(MathF.Abs(dx), now - scrapeAnchorTime);
                return;
            }
        }

        var e = at.Y - strokeAnchorY;
        if (MathF.Abs(e) < stillDistance)
        {
            strokeAnchorTime = now;
        }

        if (MathF.Abs(e) < strokeDistance)
        {
            return;
        }

        var direction = e > 0f ? 1 : -1;
        if (direction != lastStroke)
        {
            pendingStroke = direction * Speed(MathF.Abs(e), now - strokeAnchorTime);
            lastStroke = direction;
            stroked = true;
        }

        strokeAnchorY = at.Y;
        strokeAnchorTime = now;
    }

    public void PointerUp(int id, float now)
    {
        if (id != pointerId || pointerId == -1)
        {
            return;
        }

        pointerId = -1;
        if (!stroked && !scraping && !palm && now - pressTime < tapTime)
        {
            stroked = true;
            if (lastTapTime >= 0f && now - lastTapTime < doubleTapTime)
            {
                pendingStroke = -2f;
                lastTapTime = -1f;
            }
            else
            {
                pendingStroke = -0.4f;
                lastTapTime = now;
            }
        }

        SetPalm(false);
    }

    /// <summary>A still hold long enough, with nothing stroked or scraped, mutes with the palm until the finger lifts.</summary>
    public void PalmCheck(float now)
    {
        if (pointerId != -1 && !stroked && !scraping && now - pressTime >= palmTime)
        {
            SetPalm(true);
        }
    }

    /// <summary>A stroke from the keyboard, as a finger's stroke at that value would give.</summary>
    public void KeyStroke(float value) => pendingStroke = value;

    /// <summary>Hands this frame's held flag, stroke and scrape to the input function once.</summary>
    public void Flush()
    {
        if (Input is not { } input)
        {
            return;
        }

        if (palm)
        {
            input.AddValue1D(1f);
        }

        if (pendingStroke != 0f || pendingScrape != 0f)
        {
            input.AddValue2D(pendingScrape, pendingStroke);
            pendingStroke = pendingScrape = 0f;
        }
    }

    public override void WriteInput(InputSystemManager manager) => Flush();

    public void SetPalm(bool on)
    {
        if (palm == on)
        {
            return;
        }

        palm = on;
        RefreshStrings();
        if (on)
        {
            foreach (var s in strings)
            {
                Live(s)?.Pluck(0.12f, 0f, 0.25f, 1f);
            }
        }
    }

    public void BindGuitar()
    {
        var found = LocalGuitar();
        if (ReferenceEquals(found, guitar))
        {
            return;
        }

        UnbindGuitar();
        guitar = found;
        if (guitar is not null)
        {
            guitar.ChordChanged += refresh;
            guitar.StringPlucked += plucked;
            guitar.Scraped += scraped;
            RefreshStrings();
        }
    }

    public void UnbindGuitar()
    {
        if (guitar is not null)
        {
            guitar.ChordChanged -= refresh;
            guitar.StringPlucked -= plucked;
            guitar.Scraped -= scraped;
        }

        guitar = null;
    }

    public void RefreshStrings()
    {
        var frets = guitar is not null && EngineObject.IsAlive(guitar) ? guitar.GetCurrentFrets() : null;
        var p = palm ? palmDim : 1f;
        for (var i = 0; i < strings.Length; i++)
        {
            var r = frets is null || i >= frets.Length || frets[i] >= 0 ? stringRest : stringOff;
            Live(strings[i])?.SetRestAlpha(r * p);
        }
    }

    public void OnStringPlucked(int stringIndex, float velocity, float delay, bool muted)
    {
        if (stringIndex >= 0 && stringIndex < strings.Length)
        {
            Live(strings[stringIndex])?.Pluck(velocity, delay, muted ? 0.2f : 1f, 1f);
        }
    }

    public void OnScraped(float speed)
    {
        for (var i = 0; i < strings.Length; i++)
        {
            Live(strings[i])?.Pluck(speed * 0.25f, 0.02f * i, 1.5f, 2.5f);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BindGuitar();
        RefreshStrings();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pendingStroke = pendingScrape = 0f;
        pointerId = -1;
        palm = false;
        UnbindGuitar();
    }

    protected override void Update()
    {
        base.Update();
        if (pointerId != -1)
        {
            PalmCheck(Clock());
        }

        if (guitar is null || !EngineObject.IsAlive(guitar))
        {
            guitar = null;
            BindGuitar();
        }
    }

    private static UIGuitarString? Live(UIGuitarString? s) => s is not null && EngineObject.IsAlive(s) ? s : null;

    private float Speed(float distance, float seconds) => Math.Clamp(distance / MathF.Max(0.01f, seconds) / fullSpeed, 0.2f, 1f);

    private Vector2 Local(PointerEventData eventData) =>
        UiGeometry.ScreenPointToLocalPointInRectangle(RectTransform.Of(Transform)!, eventData.Position, eventData.PressEventCamera, out var local) ? local : eventData.Position;
}
