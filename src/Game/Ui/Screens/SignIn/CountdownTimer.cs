using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>Counts a time span down on its label ("m:ss") and tells its listeners when it reaches zero. Main thread.</summary>
public sealed class CountdownTimer : Behaviour
{
    private float left;
    private bool running;

    public LUIText? label { get; set; }

    /// <summary>Raised once when the count reaches zero.</summary>
    public event Action? Finished;

    public float SecondsLeft => left;

    public bool Running => running;

    public void Run(TimeSpan span)
    {
        left = (float)Math.Max(0, span.TotalSeconds);
        running = true;
        Show();
    }

    public void Stop() => running = false;

    protected override void Update()
    {
        if (!running)
        {
            return;
        }
        left -= Time.UnscaledDeltaTime;
        if (left <= 0)
        {
            left = 0;
            running = false;
            Show();
            Finished?.Invoke();
            return;
        }
        Show();
    }

    private void Show()
    {
        var whole = (int)MathF.Ceiling(left);
        ScreenKit.SetPlain(label, (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture));
    }
}
