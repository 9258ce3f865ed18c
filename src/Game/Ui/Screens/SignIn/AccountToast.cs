using Engine;
using Engine.Diagnostics;
using Game.Core;
using Game.Core.Scene;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// A short line at the bottom of the screen for a few seconds. The game's own toast takes it when the scene has
/// one; otherwise the account screens' line shows it. Texts come localized. Main thread.
/// </summary>
public sealed class AccountToast : Behaviour
{
    /// <summary>How long a toast stays.</summary>
    public const float ShownSeconds = 2.5f;

    private float left;

    public LUIText? line { get; set; }

    /// <summary>Every text shown since the line was made, oldest first.</summary>
    public List<string> History { get; } = [];

    public static AccountToast? Instance => HostSingleton<AccountToast>.Live();

    /// <summary>Shows <paramref name="text"/>, already localized.</summary>
    public static void Show(string text)
    {
        if (Instance is { } toast)
        {
            toast.Display(text);
            return;
        }
        if (Framework.UIToast.Instance is { } framework)
        {
            framework.Show(text);
            return;
        }
        if (GameScenePorts.Current.Ui is { } ui)
        {
            ui.ShowToast(text);
            return;
        }
        Log.Info("[Toast] " + text);
    }

    /// <summary>Shows the text of the key <paramref name="key"/>.</summary>
    public static void ShowKey(string key) => Show(ShareResource.Localize(key));

    public void Display(string text)
    {
        History.Add(text);
        left = ShownSeconds;
        if (line is not null)
        {
            line.GameObject.SetActive(true);
            line.autoTranslate = false;
            line.Text = text;
        }
    }

    protected override void Awake() => HostSingleton<AccountToast>.Claim(this);

    protected override void OnDestroy() => HostSingleton<AccountToast>.Release(this);

    protected override void Update()
    {
        if (left <= 0)
        {
            return;
        }
        left -= Time.UnscaledDeltaTime;
        if (left <= 0)
        {
            line?.GameObject.SetActive(false);
        }
    }
}
