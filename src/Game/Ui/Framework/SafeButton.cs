using System.Reflection;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A button wired in the scene by name: a click calls the named method of <see cref="target"/> with a
/// <see cref="ClickContext"/> and never lets its failure escape. A click within 0.2 s (unscaled) of the last accepted
/// click of any safe button is ignored. A method that is found and throws is logged and ends the click; only when no
/// method matched is the name, without its parameter list, sent as a message to the target's object. Main thread.
/// </summary>
public class SafeButton : Button
{
    public const float ClickGuard = 0.2f;

    private static readonly ServiceKey<StrongBox> LastClick = new("SafeButton.lastClickTime");

    public Component? target;

    /// <summary>The method's name; a parameter list in parentheses after it is ignored.</summary>
    public string? functionName;

    /// <summary>The clock at the last accepted click of any safe button of this host.</summary>
    public static float lastClickTime
    {
        get => (LastClick.Value ??= new StrongBox()).Time;
        set => (LastClick.Value ??= new StrongBox()).Time = value;
    }

    /// <summary>Routes the click; a subclass may send it elsewhere.</summary>
    public virtual void Invoke(ClickContext context) => Dispatch(context);

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(OnClicked);
    }

    protected override void OnDestroy()
    {
        OnClick.RemoveListener(OnClicked);
        base.OnDestroy();
    }

    protected void Dispatch(ClickContext context)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Error("[SafeButton] Target component is not set! (" + GameObject.Name + ")");
            return;
        }
        if (string.IsNullOrEmpty(functionName))
        {
            Log.Error("[SafeButton] Function name is not set!");
            return;
        }
        var paren = functionName.IndexOf('(', StringComparison.Ordinal);
        var name = paren >= 0 ? functionName[..paren].Trim() : functionName;
        MethodInfo? method;
        try
        {
            method = Find(target.GetType(), name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[SafeButton] Reflection failed: " + e.Message);
            return;
        }
        if (method is not null)
        {
            try
            {
                method.Invoke(target, [context]);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var inner = e is TargetInvocationException { InnerException: { } thrown } ? thrown : e;
                Log.Error("[SafeButton] Reflection failed: " + inner.Message);
            }
            return;
        }
        try
        {
            target.SendMessage(name, context, requireReceiver: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[SafeButton] Message delivery failed: " + e.Message);
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters() is [{ } p] && p.ParameterType == typeof(ClickContext))
                {
                    return m;
                }
            }
        }
        return null;
    }

    private void OnClicked()
    {
        var now = Time.UnscaledTime;
        if (now - lastClickTime < ClickGuard)
        {
            return;
        }
        lastClickTime = now;
        Invoke(ClickContext.Now());
    }

    private sealed class StrongBox
    {
        public float Time = float.NegativeInfinity;
    }
}
