using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Hud.Controls;

/// <summary>
/// An on-screen button: while pressed it adds a fixed value to its input function (1D, or 2D with <see cref="is2D"/>),
/// so two buttons on one input add up. Its animator's "press" follows the press; a glow switches off once the input
/// is used. Main thread.
/// </summary>
public sealed class UIJoyButton : UIJoyBase, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A finger sliding onto the button presses it.</summary>
    public bool EnterAsPress;

    public bool is2D;

    public float target1DValue = 1f;

    public Vector2 target2DValue;

    /// <summary>Highlight of a button the player is meant to use; switched off when the input goes down.</summary>
    public Graphic? glow;

    /// <summary>Called on each press.</summary>
    public readonly List<Action> m_onPressDown = new();

    private UiAnimator? animator;

    public bool Pressed { get; set; }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<UiAnimator>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        foreach (var listener in m_onPressDown.ToArray())
        {
            listener();
        }
        ShowPress();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (EnterAsPress)
        {
            Pressed = true;
            ShowPress();
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    public override void WriteInput(InputSystemManager manager)
    {
        if (!Pressed || Input is not { } input)
        {
            return;
        }
        if (is2D)
        {
            input.AddValue2D(target2DValue.X, target2DValue.Y);
        }
        else
        {
            input.AddValue1D(target1DValue);
        }
    }

    protected override void Update()
    {
        base.Update();
        // A held-back input shows its button released, though the finger still holds it.
        if (animator is not null && Pressed && Input is { Blocked: true })
        {
            animator.SetBool("press", false);
        }
    }

    protected override void LateUpdate()
    {
        if (glow is { } g && EngineObject.IsAlive(g) && g.GameObject.ActiveInHierarchy && Input is { down: true })
        {
            g.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        Pressed = false;
        ShowPress();
    }

    private void ShowPress() => animator?.SetBool("press", Pressed);
}
