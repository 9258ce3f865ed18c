using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Content.Records;
using Game.Items.Weapons;
using Game.Ui.Hud.Controls;

namespace Game.Content.UiWindows;

/// <summary>
/// The HUD's input layouts the character switches between: "Character" (walking; its stick and buttons are the
/// HUD's own and stay) and "Weapon" (the crosshair, the ammo counter and the fire, aim, reload and switch buttons,
/// placed clear of the jump and crouch buttons). Built on the main thread.
/// </summary>
public static class WeaponHudBuilder
{
    /// <summary>Arm sizes on the 1920×1080 canvas: long enough to read against the street, thin enough to aim through.</summary>
    public static readonly Vector2 ArmAcross = new(6f, 20f);

    private static readonly Color Plate = new(0.08f, 0.1f, 0.18f, 0.6f);
    private static readonly Color ArmEdge = new(0f, 0f, 0f, 0.45f);

    public static UIInputLayouts Build(WindowKit kit, Transform hud)
    {
        var root = WindowKit.Stretch("InputLayouts", hud);
        var walking = WindowKit.Stretch(WeaponController.CharacterLayout, root.Transform);
        walking.GameObject.AddComponent<InputLayout>();
        var weapon = WindowKit.Stretch(WeaponController.WeaponLayout, root.Transform);
        weapon.GameObject.AddComponent<InputLayout>();
        var layout = weapon.GameObject.AddComponent<WeaponInputLayout>();
        BuildCrosshair(layout, weapon);
        // Plain figures the layout writes itself: no translation pass may replace them.
        var ammo = WindowKit.Box("Ammo", weapon.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -120), new Vector2(220, 44)).GameObject.AddComponent<UiText>();
        ammo.FontSize = 34;
        ammo.Color = WindowKit.LightText;
        ammo.Alignment = TextAlignment.Center;
        ammo.VerticalAlignment = TextVerticalAlignment.Middle;
        ammo.RaycastTarget = false;
        layout.ammoText = ammo;
        var look = new ButtonLook(SpriteFactory.RoundedRect(128, 128, 64, 100, "hud-circle"), SpriteFactory.Ring(128, 6, 100, "button-ring"));
        Button(kit, look, weapon, "FireButton", WeaponController.FireInput, new Vector2(-560, 300), 150, IconPainter.Icon("hud_weapon_fire", new Color32(255, 120, 60, 255), IconGlyph.Gun), null);
        Button(kit, look, weapon, "AimButton", WeaponController.AimInput, new Vector2(-360, 470), 110, SpriteFactory.Ring(128, 10, 100, "weapon-aim-ring"), null);
        Button(kit, look, weapon, "ReloadButton", WeaponController.ReloadInput, new Vector2(-560, 130), 100, null, "R");
        Button(kit, look, weapon, "SwitchButton", WeaponController.SwitchInput, new Vector2(-380, 300), 100, null, "◀▶");
        weapon.GameObject.SetActive(false);
        return root.GameObject.AddComponent<UIInputLayouts>();
    }

    private static void BuildCrosshair(WeaponInputLayout layout, RectTransform weapon)
    {
        var crosshair = WindowKit.Box("Crosshair", weapon.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        layout.crosshair = crosshair;
        layout.crosshairGroup = crosshair.GameObject.AddComponent<CanvasGroup>();
        layout.crosshairGroup.BlocksRaycasts = false;
        layout.crosshairGroup.Interactable = false;
        Arm(crosshair, WeaponInputLayout.Up, ArmAcross);
        Arm(crosshair, WeaponInputLayout.Down, ArmAcross);
        Arm(crosshair, WeaponInputLayout.Left, new Vector2(ArmAcross.Y, ArmAcross.X));
        Arm(crosshair, WeaponInputLayout.Right, new Vector2(ArmAcross.Y, ArmAcross.X));
        // A dot marks the exact aim point while the arms are wide apart.
        Paint(WindowKit.Box("Dot", crosshair.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4, 4)), Color.White);
    }

    private static void Arm(RectTransform crosshair, string name, Vector2 size)
    {
        // The dark arm is the outline; its white core keeps the arm readable on sky and on pale walls alike.
        var arm = WindowKit.Box(name, crosshair.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        Paint(arm, ArmEdge);
        Paint(WindowKit.Box("Core", arm.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size - new Vector2(2.5f, 2.5f)), new Color(1f, 1f, 1f, 0.95f));
    }

    private static void Paint(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private readonly record struct ButtonLook(Sprite Disc, Sprite Ring);

    private static void Button(WindowKit kit, ButtonLook look, RectTransform parent, string name, string input, Vector2 position, float size, Sprite? icon, string? glyph)
    {
        var rect = WindowKit.Box(name, parent.Transform, new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(size, size));
        rect.GameObject.AddComponent<CanvasGroup>();
        kit.Fill(rect, look.Disc, Plate);
        kit.Fill(WindowKit.Stretch("Ring", rect.Transform), look.Ring, new Color(1, 1, 1, 0.6f), raycast: false);
        if (icon is not null)
        {
            var iconImage = kit.Fill(WindowKit.Box("Icon", rect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f)), icon, Color.White, raycast: false);
            iconImage.PreserveAspect = true;
        }

        if (glyph is not null)
        {
            WindowKit.Text("Glyph", rect.Transform, Vector2.Zero, Vector2.One, size * 0.4f, WindowKit.LightText, TextAlignment.Center, glyph);
        }

        var button = rect.GameObject.AddComponent<UIJoyButton>();
        button.inputName = input;
    }
}
