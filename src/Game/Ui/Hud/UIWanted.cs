using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>
/// The HUD's wanted mark: the police are after the player. It shows a level (stars) while above 0 and lets
/// it go after <see cref="holdSeconds"/> of game time, so that one report does not mark a player for good. Main thread.
/// </summary>
public sealed class UIWanted : Behaviour
{
    /// <summary>The mark shown while wanted.</summary>
    public GameObject? badge;

    /// <summary>The stars of the level.</summary>
    public UiText? levelText;

    public float holdSeconds = 90f;

    private double since;

    public static UIWanted? Instance => HostSingleton<UIWanted>.Live();

    public int Level { get; private set; }

    public void SetWanted(int level)
    {
        Level = Math.Max(0, level);
        since = Time.TimeAsDouble;
        Refresh();
    }

    protected override void Awake()
    {
        if (!HostSingleton<UIWanted>.Claim(this))
        {
            Engine.Diagnostics.Log.Warning("[UIWanted] a second wanted mark stays unused: " + GameObject.Name);
        }
        Refresh();
    }

    protected override void Update()
    {
        if (Level > 0 && Time.TimeAsDouble - since >= holdSeconds)
        {
            SetWanted(0);
        }
    }

    private void Refresh()
    {
        if (badge is not null && EngineObject.IsAlive(badge) && badge.ActiveSelf != Level > 0)
        {
            badge.SetActive(Level > 0);
        }
        if (levelText is not null)
        {
            levelText.Text = new string('★', Math.Min(Level, 5));
        }
    }
}
