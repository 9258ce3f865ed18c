using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Base of everything a canvas draws: a rectangle's worth of quads in a colour. Subclasses fill
/// <see cref="OnPopulateMesh"/>; the canvas rebuilds the quads when <see cref="SetVerticesDirty"/> was called
/// or the rectangle changed, and otherwise reuses them. Graphics draw in hierarchy order (later siblings on
/// top) and, with <see cref="RaycastTarget"/> on, receive pointer events in the reverse order.
/// </summary>
/// <remarks>
/// <see cref="Color"/> is the graphic's own colour; <see cref="RendererColor"/> multiplies it at draw time and
/// is what selectable widgets tint and cross-fade, so a tint never overwrites a colour the game set. Main thread.
/// </remarks>
public abstract class Graphic : Behaviour
{
    private readonly UiMesh mesh = new();
    [SerializeField]
    private Color color = Color.White;
    [SerializeField]
    private Color rendererColor = Color.White;
    private RectTransform? rectTransform;
    private bool verticesDirty = true;
    private int builtRectVersion = -1;
    private Rect builtRect;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeDuration;
    private float fadeElapsed;
    private bool fadeUnscaled;
    private bool fading;

    /// <summary>The graphic's colour (and alpha); each quad corner's colour is multiplied by it.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value || !AcceptColor(value, nameof(Color)))
            {
                return;
            }
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A second colour multiplied in at draw time: tints, fades and cross-fades write this one.</summary>
    public Color RendererColor
    {
        get => rendererColor;
        set
        {
            if (AcceptColor(value, nameof(RendererColor)))
            {
                fading = false;
                rendererColor = value;
            }
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic (its own alpha does not matter).</summary>
    [field: SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills (added to the object when missing).</summary>
    public RectTransform RectTransform => rectTransform ??= UiObjects.RequireRect(GameObject);

    /// <summary>The nearest canvas up the tree, or null when the graphic is not under one.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the quads sample; plain white for untextured graphics.</summary>
    public virtual ITexture MainTexture => Texture2D.White;

    /// <summary>Draw order in the last frame's pass over the canvases (-1 when it was not reached).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The quads as last built, in the graphic's own space.</summary>
    public UiMesh Mesh => mesh;

    /// <summary>Asks for the quads to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => verticesDirty = true;

    /// <summary>Tells the layout that this graphic's preferred size may have changed.</summary>
    public void SetLayoutDirty()
    {
        if (!IsDestroyed)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Moves <see cref="RendererColor"/> to <paramref name="target"/> over <paramref name="duration"/> seconds
    /// (scaled time unless <paramref name="ignoreTimeScale"/>); <paramref name="useAlpha"/> false keeps the alpha.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!AcceptColor(target, "cross-fade colour") || !UiLog.Accept(this, "cross-fade duration", duration))
        {
            return;
        }
        if (!useAlpha)
        {
            target.A = rendererColor.A;
        }
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            RendererColor = target;
            return;
        }
        fadeFrom = rendererColor;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0;
        fadeUnscaled = ignoreTimeScale;
        if (!fading)
        {
            fading = true;
            UiSystem.For(GameObject.Host).AddFade(this);
        }
    }

    /// <summary>Fades only the alpha of <see cref="RendererColor"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = rendererColor;
        target.A = alpha;
        CrossFadeColor(target, duration, ignoreTimeScale, true);
    }

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> hits; the rectangle test has passed already.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Rendering.Camera? eventCamera) => true;

    /// <summary>Fills <paramref name="into"/> (already cleared) with the graphic's quads in its own space.</summary>
    protected virtual void OnPopulateMesh(UiMesh into) => into.AddRect(RectTransform.Rect, new Rect(0, 0, 1, 1), color);

    protected override void Awake() => rectTransform ??= UiObjects.RequireRect(GameObject);

    protected override void OnEnable()
    {
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        fading = false;
        SetLayoutDirty();
    }

    /// <summary>The quads, rebuilt first when dirty or when the rectangle changed since the last build.</summary>
    internal UiMesh GetMesh()
    {
        var rt = RectTransform;
        var r = rt.Rect;
        if (verticesDirty || rt.Version != builtRectVersion || r != builtRect)
        {
            verticesDirty = false;
            builtRectVersion = rt.Version;
            builtRect = r;
            mesh.Clear();
            OnPopulateMesh(mesh);
        }
        return mesh;
    }

    /// <summary>Advances a running cross-fade; false once it has ended.</summary>
    internal bool StepFade(float scaledDt, float unscaledDt)
    {
        if (!fading || IsDestroyed)
        {
            fading = false;
            return false;
        }
        fadeElapsed += fadeUnscaled ? unscaledDt : scaledDt;
        var t = Math.Clamp(fadeElapsed / fadeDuration, 0, 1);
        rendererColor = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1)
        {
            fading = false;
        }
        return fading;
    }

    private bool AcceptColor(Color value, string what)
    {
        if (float.IsFinite(value.R) && float.IsFinite(value.G) && float.IsFinite(value.B) && float.IsFinite(value.A))
        {
            return true;
        }
        UiLog.WarnOnce(this, what, $"'{Name}': refused {what} {value} (not a finite number); the previous value is kept");
        return false;
    }
}
