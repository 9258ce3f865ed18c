/*
 * Builds a working HUD and an armed character in memory, then checks what the player would see as
 * the weapon comes out, fires, reloads and goes away. The nested Hud fixture joins the character
 * kit, the input layouts and the weapon controller, and each test makes one and disposes it at the
 * end. Time comes from the now field, which the controller reads through a lambda, so a test moves
 * it by hand before it ticks or fires. Tests act on the controller or the layouts and read the
 * result from the weapon layout's arms, group alpha and text.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Content.Items;
using Game.Content.UiWindows;
using Game.Data;
using Game.Items.Weapons;
using Game.Ui.Hud.Controls;

namespace Game.Tests.Character.Weapons;

/// <summary>The HUD's weapon layout (crosshair arms, fade, ammo counter) as the weapon controller switches to it.</summary>
public sealed class WeaponInputLayoutTests
{
    /// <summary>
    /// The arms are placed by their centres, so the distance expected from the middle is the gap
    /// plus half an arm. The same half serves both axes, because the tests use one reach for up,
    /// down, left and right.
    /// </summary>
    private static readonly float HalfArm = WeaponHudBuilder.ArmAcross.Y * 0.5f;

    /// <summary>
    /// The lambda given to Hud captures this field, not its value, so raising it here also moves
    /// the clock the controller reads.
    /// </summary>
    private float now = 10f;

    private sealed class Hud : IDisposable
    {
        public CharacterKit Kit { get; } = new();
        public UIInputLayouts Layouts { get; }
        public WeaponInputLayout Layout { get; }
        public RootCharacter Person { get; }
        public WeaponController W { get; }
        public WeaponData Sidearm { get; }

        /// <summary>
        /// Order matters: the layouts are handed to the person before the step, and the controller
        /// is read after it. The clock, view and character list are then replaced, so aiming uses a
        /// fixed eye at height 1.6 and there are no other characters to consider.
        /// </summary>
        public Hud(Func<float> clock)
        {
            var canvas = new GameObject("Hud").AddComponent<Canvas>();
            Layouts = WeaponHudBuilder.Build(new WindowKit(), canvas.RectTransform.Transform);
            Layout = Layouts.GetComponentInChildren<WeaponInputLayout>(includeInactive: true)!;
            Person = Kit.Person();
            Person.inputLayouts = Layouts;
            Kit.Test.Step();
            W = Person.Weapons!;
            W.Clock = clock;
            var eye = new GameObject("View");
            eye.Transform.Position = new Vector3(0f, 1.6f, -3f);
            W.View = () => eye.Transform;
            W.Characters = () => [];
            // No spread of any kind: the arms sit at the least gap.
            Sidearm = new WeaponData
            {
                name = "Sidearm", weaponCategory = (int)WeaponCategory.Pistol, magazine = 7, fireRate = 100f, reloadTime = 1f, damageRange = 30,
                hipSpread = 0, aimSpread = 0, walkSpread = 0, jumpSpread = 0, turnSpread = 0, shotBloom = 0, prefab = WeaponTemplates.BuildPistol(),
            };
            Assets.Register(WeaponData.Folder + "/" + Sidearm.name, Sidearm);
        }

        /// <summary>
        /// Selecting alone is not relied on: one tick of 0.02 follows, and the assertion stops the
        /// test here if no weapon came into the hand.
        /// </summary>
        public void Equip()
        {
            W.SelectWeapon(Sidearm);
            W.Tick(0.02f);
            Assert.NotNull(W.Item);
        }

        /// <summary>
        /// Finds the arm by its child name under the crosshair. A wrong name fails as a null
        /// reference and not as a wrong position.
        /// </summary>
        public Vector2 Arm(string name) => Layout.crosshair!.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void CarryingAWeaponShowsTheWeaponLayoutBoundToTheCharacterAndPuttingItAwayShowsTheCharacterLayout()
    {
        using var hud = new Hud(() => now);
        Assert.Equal(WeaponController.CharacterLayout, hud.Layouts.Shown);
        hud.Equip();
        Assert.Equal(WeaponController.WeaponLayout, hud.Layouts.Shown);
        Assert.True(hud.Layout.GameObject.ActiveSelf);
        Assert.Same(hud.Person, hud.Layout.Character);
        hud.W.SelectWeapon(null);
        // Putting the weapon away takes time, so clock and tick advance together by 0.05 until the
        // item is gone. The limit of 200 rounds, 10 units of time, makes a weapon that never
        // leaves fail in the assertions below and not hang.
        for (var i = 0; i < 200 && hud.W.Item is not null; i++)
        {
            now += 0.05f;
            hud.W.Tick(0.05f);
        }

        Assert.Equal(WeaponController.CharacterLayout, hud.Layouts.Shown);
        Assert.False(hud.Layout.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reloading multiplies the fade by 0.3: 1 becomes 0.3, and the floor of 0.25 becomes 0.075.
    /// Without a reload, a gap of 100 gives 0.625, midway between 1 and 0.25, and a gap of 160 has
    /// already reached the floor.
    /// </summary>
    [Theory]
    [InlineData(10f, false, 1f)]
    [InlineData(10f, true, 0.3f)]
    [InlineData(100f, false, 0.625f)]
    [InlineData(160f, false, 0.25f)]
    [InlineData(400f, true, 0.075f)]
    public void AtZeroSpreadTheArmsSitTheLeastGapPlusHalfTheirSizeAndAWideCrosshairFadesToAQuarter(float minGap, bool reloading, float alpha)
    {
        using var hud = new Hud(() => now);
        hud.Equip();
        hud.Layout.minGap = minGap;
        if (reloading)
        {
            // One shot leaves 6 of 7 rounds, so the reload starts on a magazine that has room.
            hud.W.Fire();
            hud.W.StartReload();
            Assert.True(hud.W.Reloading);
        }

        // The gap was changed after equipping, so the layout needs another step before its arms
        // and alpha are read.
        hud.Kit.Test.Step();
        Assert.Equal(0f, hud.W.Spread);
        var reach = minGap + HalfArm;
        Assert.Equal(new Vector2(0f, reach), hud.Arm(WeaponInputLayout.Up));
        Assert.Equal(new Vector2(0f, -reach), hud.Arm(WeaponInputLayout.Down));
        Assert.Equal(new Vector2(-reach, 0f), hud.Arm(WeaponInputLayout.Left));
        Assert.Equal(new Vector2(reach, 0f), hud.Arm(WeaponInputLayout.Right));
        Assert.Equal(alpha, hud.Layout.crosshairGroup!.Alpha, 3);
    }

    [Fact]
    public void TheAmmoCounterFollowsShotsWhileShownAndCatchesUpWhenShownAgain()
    {
        using var hud = new Hud(() => now);
        // Binding with no weapon in hand must leave the counter empty and not show zeros.
        hud.Layout.Bind(hud.Person);
        Assert.Equal(string.Empty, hud.Layout.ammoText!.Text);
        hud.Equip();
        Assert.Equal("7 / 7", hud.Layout.ammoText.Text);
        hud.W.Fire();
        Assert.Equal("6 / 7", hud.Layout.ammoText.Text);
        // With the character layout shown, the next shot must not touch the hidden counter: it
        // stays at 6 while the magazine falls to 5. Showing the weapon layout again has to read
        // the current count, since no further shot would refresh it.
        hud.Layouts.Show(WeaponController.CharacterLayout, hud.Person);
        // Moves the clock on so that the second shot is not held back by the firing interval.
        now += 1f;
        hud.W.Fire();
        Assert.Equal("6 / 7", hud.Layout.ammoText.Text);
        hud.Layouts.Show(WeaponController.WeaponLayout, hud.Person);
        Assert.Equal("5 / 7", hud.Layout.ammoText.Text);
    }
}
