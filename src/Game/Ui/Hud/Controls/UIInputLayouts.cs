using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;

namespace Game.Ui.Hud.Controls;

/// <summary>
/// Switches between the input layouts below it by name: showing one activates exactly the layouts of that name and
/// hands them what they drive. One per host. Main thread.
/// </summary>
public sealed class UIInputLayouts : Behaviour, IInputLayouts
{
    private readonly List<InputLayout> layouts = new();

    public static UIInputLayouts? Instance => HostSingleton<UIInputLayouts>.Live();

    public IReadOnlyList<InputLayout> Layouts => layouts;

    /// <summary>The name of the layout shown now.</summary>
    public string CurrentLayout { get; set; } = "";

    public string Shown => CurrentLayout;

    /// <summary>Shows the named layout for <paramref name="character"/>; the layouts that draw for it are bound to it.</summary>
    public void Show(string name, RootCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        ShowLayout(name, character.GameObject);
        foreach (var layout in layouts)
        {
            if (EngineObject.IsAlive(layout) && layout.GameObject.Name == name)
            {
                layout.GetComponent<Game.Character.Body.InputLayout>()?.Bind(character);
            }
        }
    }

    public bool HasLayout(string name)
    {
        foreach (var layout in layouts)
        {
            if (EngineObject.IsAlive(layout) && layout.GameObject.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    public void ShowLayout(string name, GameObject? target)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var layout in layouts)
        {
            if (!EngineObject.IsAlive(layout))
            {
                continue;
            }
            var match = layout.GameObject.Name == name;
            layout.GameObject.SetActive(match);
            if (match)
            {
                layout.SetTarget(target);
            }
        }
        CurrentLayout = name;
    }

    protected override void Awake() => HostSingleton<UIInputLayouts>.Claim(this);

    protected override void Start()
    {
        GetComponentsInChildren(layouts, includeInactive: true);
        foreach (var layout in layouts)
        {
            if (layout.GameObject.ActiveSelf)
            {
                CurrentLayout = layout.GameObject.Name;
            }
        }
    }

    protected override void OnDestroy() => HostSingleton<UIInputLayouts>.Release(this);
}
