using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Ui.Hud.Controls;
using Game.Ui.Hud.Meters;

namespace Game.Ui.Hud.Actions;

/// <summary>
/// Keeps the HUD's action buttons in step with the local character: each frame the picture of what each of its three
/// action slots holds goes to the slot's input (the buttons bound to it show it), the crouch button shows crouch or
/// stand, and an energy badge sits on a button whose action costs energy. Main thread.
/// </summary>
public sealed class UICharacterActionButtons : Behaviour
{
    public Sprite? jump;
    public Sprite? slide;
    public Sprite? shoot;
    public Sprite? dive;
    public Sprite? rise;
    public Sprite? crouch;
    public Sprite? stand;

    /// <summary>Template of the badges.</summary>
    public UIEnergyBadge? energyBadge;

    public float badgeScale = 0.55f;

    /// <summary>Where a badge sits, as a share of its button's rectangle from the top-left corner.</summary>
    public Vector2 badgeAt = new(0.12f, -0.1f);

    // Kinds no slot can start with, so the first frame writes every slot.
    private readonly HudActionKind[] kinds = [(HudActionKind)(-1), (HudActionKind)(-1), (HudActionKind)(-1)];
    private readonly Sprite?[] sprites = new Sprite?[IHudCharacter.SlotCount];
    private readonly UIEnergyBadge?[] badges = new UIEnergyBadge?[IHudCharacter.SlotCount];
    private readonly RectTransform?[] badgeButtons = new RectTransform?[IHudCharacter.SlotCount];
    private readonly int[] costs = [-1, -1, -1];
    private HudCharacter local;
    private int crouchState = -1;

    public UIEnergyBadge? BadgeOf(int slot) => badges[slot] is { } b && EngineObject.IsAlive(b) ? b : null;

    /// <summary>The picture of <paramref name="kind"/>; held tools, weapons and carried things come from the character.</summary>
    public Sprite? SpriteFor(HudActionKind kind, IHudCharacter character) => kind switch
    {
        HudActionKind.Jump => jump,
        HudActionKind.Slide => slide,
        HudActionKind.Shoot => shoot,
        HudActionKind.Dive => dive,
        HudActionKind.Rise => rise,
        HudActionKind.Weapon => character.ActionSprite(kind) ?? shoot,
        HudActionKind.Guitar or HudActionKind.Lancer or HudActionKind.CarriedResource => character.ActionSprite(kind),
        _ => null,
    };

    protected override void Update()
    {
        if (InputSystemManager.Instance is not { } input || local.Local() is not { } character)
        {
            return;
        }
        for (var slot = 0; slot < IHudCharacter.SlotCount; slot++)
        {
            var kind = character.ActionKind(slot);
            var sprite = SpriteFor(kind, character);
            if (kind == kinds[slot] && ReferenceEquals(sprite, sprites[slot]))
            {
                continue;
            }
            kinds[slot] = kind;
            sprites[slot] = sprite;
            var inputName = character.SlotInputName(slot);
            input.GetFunction(inputName).ShowIcon(sprite);
            SetBadge(slot, inputName, character.ActionEnergyCost(kind), input);
        }
        var crouched = character.Crouched ? 1 : 0;
        if (crouched != crouchState)
        {
            crouchState = crouched;
            input.GetFunction(PCInputHandler.Crouch).ShowIcon(crouched == 1 ? stand : crouch);
        }
    }

    private void SetBadge(int slot, string inputName, int cost, InputSystemManager input)
    {
        if (cost <= 0)
        {
            if (BadgeOf(slot) is { } shown && costs[slot] != 0)
            {
                shown.SetCount(0);
                costs[slot] = 0;
            }
            return;
        }
        if (energyBadge is null || ButtonFor(inputName, input) is not { } button)
        {
            return;
        }
        if (BadgeOf(slot) is null || !ReferenceEquals(badgeButtons[slot], button))
        {
            if (BadgeOf(slot) is { } old)
            {
                GameObject.Destroy(old.GameObject);
            }
            var badge = GameObject.Instantiate(energyBadge, button.Transform);
            if (badge.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
                rect.Pivot = new Vector2(0.5f);
                rect.AnchoredPosition = badgeAt * button.Size;
            }
            badge.Transform.LocalScale = new Vector3(badgeScale, badgeScale, 1f);
            foreach (var graphic in badge.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                graphic.RaycastTarget = false;
            }
            badges[slot] = badge;
            badgeButtons[slot] = button;
            costs[slot] = -1;
        }
        if (cost != costs[slot])
        {
            costs[slot] = cost;
            badges[slot]!.SetCount(cost);
        }
    }

    private static RectTransform? ButtonFor(string inputName, InputSystemManager input)
    {
        foreach (var joy in input.Joys)
        {
            if (joy is UIJoyButton button && EngineObject.IsAlive(button) && button.IsActiveAndEnabled && button.inputName == inputName)
            {
                return button.GetComponent<RectTransform>();
            }
        }
        return null;
    }
}
