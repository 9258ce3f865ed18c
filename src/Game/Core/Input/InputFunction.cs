using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Core;

/// <summary>
/// One named input of the game: a button-like value (above 0.5 is pressed) and a stick-like value, written by the
/// on-screen controls, the keyboard handler or a game pad during a frame and stepped once a frame by
/// <see cref="InputSystemManager"/>, which turns changes of the pressed state into <see cref="down"/>/<see cref="up"/>
/// and the press and release callbacks. A press can be taken (<see cref="Consume"/>): it then reads as released until
/// the button is let go. Main thread.
/// </summary>
public sealed class InputFunction
{
    /// <summary>Above this a button value counts as pressed; exactly this is not pressed.</summary>
    public const float PressThreshold = 0.5f;

    private readonly InputSystemManager? manager;
    private readonly List<Action> onDown = new();
    private readonly List<Action> onUp = new();
    private readonly List<Action<Sprite?>> onIcon = new();

    /// <summary>A function of <paramref name="manager"/> (whose switch gates the writers), or a free one when null.</summary>
    public InputFunction(string name, InputSystemManager? manager = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.manager = manager;
    }

    /// <summary>The function's name, unique in its manager (compared exactly, case included).</summary>
    public readonly string name;

    /// <summary>The button-like value written this frame.</summary>
    public float value_1d;

    /// <summary>The stick-like value written this frame.</summary>
    public Vector2 value_2d;

    /// <summary>The pressed state seen at the last step.</summary>
    public bool pressed;

    /// <summary>The current press has been taken: the function reads as released until the value drops to 0.5 or below.</summary>
    public bool consumed;

    /// <summary>Became pressed at the last step.</summary>
    public bool down;

    /// <summary>Became released at the last step.</summary>
    public bool up;

    /// <summary>A flag of the function's users (a control that shows it, for one): no step reads it.</summary>
    public bool Visible { get; set; }

    /// <summary>A second flag of the function's users (a control that holds it, for one): no step reads it.</summary>
    public bool Locked { get; set; }

    /// <summary>The function is not offered now: its on-screen controls fade out and stop taking touches.</summary>
    public bool Hidden { get; set; }

    /// <summary>The function is offered but not usable now: its controls show dimmed.</summary>
    public bool Dimmed { get; set; }

    /// <summary>The function is held back now: its controls show dimmed and a pressed button shows as released.</summary>
    public bool Blocked { get; set; }

    /// <summary>The button value is above 0.5 and the press has not been taken.</summary>
    public bool IsPressed => value_1d > PressThreshold && !consumed;

    /// <summary>Horizontal component of the stick value.</summary>
    public float X => value_2d.X;

    /// <summary>Vertical component of the stick value.</summary>
    public float Y => value_2d.Y;

    private bool WritesAllowed => manager is null || manager.inputEnabled;

    /// <summary>Sets the button value; ignored while input is off.</summary>
    public void SetValue1D(float v)
    {
        if (WritesAllowed)
        {
            value_1d = v;
        }
    }

    /// <summary>Adds to the button value; ignored while input is off.</summary>
    public void AddValue1D(float v)
    {
        if (WritesAllowed)
        {
            value_1d += v;
        }
    }

    /// <summary>Sets the stick value; ignored while input is off.</summary>
    public void SetValue2D(float x, float y)
    {
        if (WritesAllowed)
        {
            value_2d = new Vector2(x, y);
        }
    }

    /// <summary>Sets the stick value; ignored while input is off.</summary>
    public void SetValue2D(Vector2 v) => SetValue2D(v.X, v.Y);

    /// <summary>Adds to the stick value; ignored while input is off.</summary>
    public void AddValue2D(float x, float y)
    {
        if (WritesAllowed)
        {
            value_2d += new Vector2(x, y);
        }
    }

    /// <summary>Takes the current press: it reads as released until the button is let go.</summary>
    public void Consume()
    {
        if (value_1d > PressThreshold || pressed)
        {
            consumed = true;
        }
    }

    public void AddOnDown(Action callback) => onDown.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void RemoveOnDown(Action callback) => onDown.Remove(callback);

    public void AddOnUp(Action callback) => onUp.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void RemoveOnUp(Action callback) => onUp.Remove(callback);

    public void AddOnIcon(Action<Sprite?> callback) => onIcon.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void RemoveOnIcon(Action<Sprite?> callback) => onIcon.Remove(callback);

    /// <summary>The icon announced last (a control that binds later shows it too).</summary>
    public Sprite? Icon { get; private set; }

    /// <summary>An icon (or its absence) has been announced.</summary>
    public bool IconAnnounced { get; private set; }

    /// <summary>Tells the function's icon listeners that a control now shows <paramref name="icon"/> for it.</summary>
    public void ShowIcon(Sprite? icon)
    {
        Icon = icon;
        IconAnnounced = true;
        foreach (var callback in onIcon.ToArray())
        {
            try
            {
                callback(icon);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Input] icon listener of " + name);
            }
        }
    }

    /// <summary>The once-a-frame step: edges of the pressed state, the press and release callbacks, the taken press let go.</summary>
    public void Tick()
    {
        down = false;
        up = false;
        if (consumed && value_1d <= PressThreshold)
        {
            consumed = false;
        }
        var now = IsPressed;
        if (now != pressed)
        {
            if (now)
            {
                down = true;
                Run(onDown, "press");
            }
            else
            {
                up = true;
                Run(onUp, "release");
            }
        }
        pressed = now;
    }

    /// <summary>Clears both values for the next frame's writers.</summary>
    public void ResetValues()
    {
        value_1d = 0f;
        value_2d = Vector2.Zero;
    }

    public override string ToString() => name;

    private void Run(List<Action> callbacks, string what)
    {
        if (callbacks.Count == 0)
        {
            return;
        }
        // A listener may add or remove listeners; the step calls those present when it began.
        foreach (var callback in callbacks.ToArray())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the others (or the rest of the frame's input) from running.
                Log.Exception(e, "[Input] " + what + " listener of " + name);
            }
        }
    }
}
