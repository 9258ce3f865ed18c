/*
 * Drives the weapon controller by hand, as the owner who shoots and as the copy that follows
 * another client. Owner tests get an armed controller from Owner and call Fire, StartReload or
 * Tick. Copy tests feed it the way the network would: Receive sets a parameter such as the
 * weapon's name, and Call delivers a shot or an action with its sender. Two kinds of time are in
 * play: the field now is the controller's clock for shots and reloads, while Tick and Step are
 * handed a frame time. A test that needs both must advance both.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Content.Items;
using Game.Data;
using Game.Items.Weapons;
using Protocol.World;

namespace Game.Tests.Character.Weapons;

/// <summary>The weapon controller on an owner and on a copy, with its own clock and view.</summary>
public sealed class WeaponControllerTests
{
    /// <summary>
    /// The clock lambda set in Arm reads this field at each call, so changing it moves the
    /// controller's time at once. The test framework makes a new instance per test, so each starts
    /// at 10.
    /// </summary>
    private float now = 10f;

    private sealed class Rig : IDisposable
    {
        public CharacterKit Kit { get; } = new();
        public Transform View { get; }
        public SfxData Empty { get; } = new() { name = "empty" };
        public SfxData FireSound { get; } = new() { name = "fire" };

        /// <summary>
        /// Kit is set by its initializer, which runs before this body, so the test host is there
        /// when the view object is made.
        /// </summary>
        public Rig()
        {
            var eye = new GameObject("View");
            eye.Transform.Position = new Vector3(0f, 1.6f, -3f);
            View = eye.Transform;
        }

        /// <summary>
        /// All spreads and the bloom are zero, so shots go straight along the view. The data is
        /// also registered under its name, because a copy receives only that name and has to load
        /// the weapon from it.
        /// </summary>
        public WeaponData Weapon(string name, int magazine = 7, float fireRate = 2f, float reloadTime = 1f, bool automatic = false, int category = (int)WeaponCategory.Pistol)
        {
            var data = new WeaponData
            {
                name = name, weaponCategory = category, magazine = magazine, fireRate = fireRate, reloadTime = reloadTime,
                automatic = automatic, damageRange = 30, hipSpread = 0, aimSpread = 0, walkSpread = 0, jumpSpread = 0, turnSpread = 0,
                shotBloom = 0, emptySfx = Empty, fireSfx = FireSound, prefab = WeaponTemplates.BuildPistol(),
            };
            Assets.Register(WeaponData.Folder + "/" + name, data);
            return data;
        }

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Replaces what the controller would take from the running game: the clock, the eye and the
    /// people a shot could hit, here none.
    /// </summary>
    private WeaponController Arm(Rig rig, RootCharacter person)
    {
        var w = person.Weapons!;
        w.Clock = () => now;
        w.View = () => rig.View;
        w.Characters = () => [];
        return w;
    }

    /// <summary>
    /// The order matters. The step lets the person start first, since starting leaves it unarmed
    /// and would undo an earlier choice, and the tick after SelectWeapon brings the item out. A
    /// weapon that needs the rig comes through make, as the rig does not exist before this call.
    /// The caller must dispose the rig.
    /// </summary>
    private (Rig Rig, WeaponController W) Owner(WeaponData? data = null, Func<Rig, WeaponData>? make = null)
    {
        var rig = new Rig();
        var person = rig.Kit.Person();
        rig.Kit.Test.Step();
        var w = Arm(rig, person);
        var weapon = make?.Invoke(rig) ?? data ?? rig.Weapon("Sidearm");
        w.SelectWeapon(weapon);
        w.Tick(0.02f);
        Assert.NotNull(w.Item);
        return (rig, w);
    }

    /// <summary>
    /// A dry shot starts the reload and also blocks firing for 0.3 s, and the two rows put the
    /// reload's end on either side of that delay.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void AnEmptyMagazinePlaysTheEmptySoundReloadsAndTriesAgainOnlyAfterAThirdOfASecond(float reloadTime)
    {
        var (rig, w) = Owner(make: r => r.Weapon("One", magazine: 1, fireRate: 100f, reloadTime: reloadTime));
        using var _ = rig;
        w.Fire();
        Assert.Equal(0, w.Ammo);
        // At 100 shots a second the pause is 0.01 s, so after 0.05 s only the empty magazine can
        // stop the shot.
        now += 0.05f;
        w.Fire();
        Assert.Same(rig.Empty, w.Item!.LastSfx);
        Assert.True(w.Reloading);
        Assert.Equal(now + WeaponController.EmptyRetryDelay, w.NextShotTime, 4);
        // The reload ends on the first frame after its time; the retry waits for the 0.3 s in any case.
        now += MathF.Max(reloadTime, 0.01f) + 0.01f;
        w.Tick(0.02f);
        Assert.False(w.Reloading);
        Assert.Equal(1, w.Ammo);
        // With no reload time only 0.02 s have passed, so the full magazine is refused and stays
        // at 1. With 0.5 s the delay is over and the shot leaves 0.
        var early = now < w.NextShotTime;
        w.Fire();
        Assert.Equal(early ? 1 : 0, w.Ammo);
        now = w.NextShotTime + 0.001f;
        w.Fire();
        Assert.Equal(0, w.Ammo);
    }

    /// <summary>
    /// The pause is one over the rate, 0.25 s at a rate of 4. Zero and negative rates have no
    /// usable quotient and fall back to 1 s. Each row tries just before and just after its pause.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.99f, 1.01f)]
    [InlineData(-3f, 0.99f, 1.01f)]
    [InlineData(4f, 0.24f, 0.26f)]
    public void AFireRateOfZeroOrLessShootsOnceASecond(float fireRate, float tooEarly, float inTime)
    {
        var (rig, w) = Owner(make: r => r.Weapon("Rate", magazine: 10, fireRate: fireRate));
        using var _ = rig;
        var start = now;
        w.Fire();
        Assert.Equal(9, w.Ammo);
        now = start + tooEarly;
        w.Fire();
        Assert.Equal(9, w.Ammo);
        now = start + inTime;
        w.Fire();
        Assert.Equal(8, w.Ammo);
    }

    [Fact]
    public void AReloadWithAFullMagazineDoesNothing()
    {
        var (rig, w) = Owner();
        using var _ = rig;
        w.StartReload();
        Assert.False(w.Reloading);
        // One shot makes room in the magazine, and the same call that did nothing before now
        // starts a reload.
        w.Fire();
        w.StartReload();
        Assert.True(w.Reloading);
    }

    /// <summary>
    /// The clock stands still here, so the effects run down by the frame times passed to Step
    /// alone. Even a frame of 0.25 s must not use them up before they have been drawn once. Owner
    /// and copy take different paths to the shot but share this rule.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0 / 60)]
    [InlineData(false, 0.1)]
    [InlineData(false, 0.25)]
    [InlineData(true, 1.0 / 60)]
    [InlineData(true, 0.1)]
    [InlineData(true, 0.25)]
    public void TheFlashAndTracerAreDrawnAtLeastOneFrameAtAnyFrameTimeAndThenGo(bool copy, double frame)
    {
        using var rig = new Rig();
        var person = rig.Kit.Person(copy ? CharacterKit.Other : CharacterKit.Me);
        rig.Kit.Test.Step();
        var w = Arm(rig, person);
        var weapon = rig.Weapon("Flash");
        if (copy)
        {
            CharacterKit.Receive(person.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Flash"));
        }
        else
        {
            w.SelectWeapon(weapon);
        }

        w.Tick(0.02f);
        rig.Kit.Test.Step();
        var item = w.Item!;
        Assert.NotNull(item.muzzleFlash);
        Assert.NotNull(item.tracer);
        if (copy)
        {
            CharacterKit.Call(person, RootCharacter.WeaponShotCall, CharacterKit.Other, new Vector3(0, 1, 5), Vector3.UnitY, 1);
        }
        else
        {
            w.Fire();
        }

        rig.Kit.Test.Step(frame);
        Assert.True(item.muzzleFlash!.Shown, "the flash in the first frame after the shot");
        Assert.True(item.tracer!.Enabled, "the tracer in the first frame after the shot");
        // Enough frames to cover the tracer's time, rounded up, plus one for the frame that is
        // drawn in any case.
        var frames = (int)Math.Ceiling(item.tracerTime / frame) + 1;
        for (var i = 0; i < frames; i++)
        {
            rig.Kit.Test.Step(frame);
        }

        Assert.False(item.muzzleFlash.Shown);
        Assert.False(item.tracer.Enabled);
    }

    /// <summary>
    /// A miss still yields a full record: the hit point lies at the weapon's damage range of 30
    /// along the view, and the normal is zero because there is no surface. An impact that was never
    /// made passes as well as one that is not playing.
    /// </summary>
    [Fact]
    public void AShotThatHitsNothingDrawsItsTracerToTheFullRangeAndPlaysNoImpact()
    {
        var (rig, w) = Owner();
        using var _ = rig;
        ShotRecord? seen = null;
        w.Shot += r => seen = r;
        w.Fire();
        Assert.NotNull(seen);
        Assert.Equal(ShotHitKind.Nothing, seen!.Value.Kind);
        Assert.Equal(30f, Vector3.Distance(seen.Value.Origin, seen.Value.HitPoint), 3);
        Assert.Equal(Vector3.Zero, seen.Value.HitNormal);
        Assert.True(w.Item!.TracerTimer > 0f);
        Assert.Same(rig.FireSound, w.Item.LastSfx);
        Assert.False(w.Item.Impact?.Playing ?? false);
    }

    [Fact]
    public void ASwitchGoesPistolThenRifleThenNoneThenPistol()
    {
        var (rig, w) = Owner();
        using var _ = rig;
        var pistol = w.Current!;
        var rifle = rig.Weapon("Long", category: (int)WeaponCategory.AssaultRifle);
        // The null and the second rifle are dropped, and the pistol comes first although the rifle
        // was given first.
        w.SetWeapons([rifle, null, pistol, rifle]);
        Assert.Equal([pistol, rifle], w.Weapons);
        Assert.Same(rifle, w.NextWeapon());
        w.SelectWeapon(rifle);
        Assert.Null(w.NextWeapon());
        // The rifle in hand is no longer in the list, so nothing stays selected and the cycle
        // starts again at the first weapon.
        w.SetWeapons([pistol]);
        Assert.Null(w.Current);
        Assert.Same(pistol, w.NextWeapon());
    }

    [Fact]
    public void ACopySwitchingWeaponsHolstersTheOldOneThenEquipsTheNewWithinTheHolsterDeadline()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other);
        rig.Kit.Test.Step();
        var w = Arm(rig, copy);
        var first = rig.Weapon("First");
        var second = rig.Weapon("Second", category: (int)WeaponCategory.AssaultRifle);
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("First"));
        w.Tick(0.02f);
        Assert.Same(first, w.Current);
        var old = w.Item!;
        Assert.NotNull(old);
        // The new name moves the old item to HolsteringItem at once, before any tick; the second
        // weapon must wait for it.
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Second"));
        Assert.Same(old, w.HolsteringItem);
        Assert.True(old.IsPuttingAway);
        var start = now;
        // Clock and frame time advance together by 0.05 s. If the deadline passes first, the loop
        // ends with no item and the checks below fail rather than hang.
        while (w.Item is null && now - start <= WeaponItem.HolsterDeadline + 0.01f)
        {
            // The new weapon comes out only once the old one is gone.
            Assert.True(w.HolsteringItem is null || w.Item is null);
            w.Tick(0.05f);
            now += 0.05f;
        }

        Assert.Null(w.HolsteringItem);
        Assert.NotNull(w.Item);
        Assert.Same(second, w.Item!.Data);
        Assert.DoesNotContain(old, copy.InitEquippableItems);
    }

    [Fact]
    public void ACopyTakesTheOwnersAimWeightAndPassesItToTheItem()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other);
        rig.Kit.Test.Step();
        var w = Arm(rig, copy);
        rig.Weapon("Aimed");
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Aimed"));
        w.Tick(0.02f);
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponAimParam, WorldValue.FromFloat(0.8f));
        // The received weight reaches the item on a tick, so one is needed after the parameter
        // arrives.
        w.Tick(0.02f);
        Assert.Equal(0.8f, w.AimWeight, 3);
        Assert.Equal(0.8f, w.Item!.AimWeight, 3);
    }

    /// <summary>
    /// The sender decides. A shot sent by this client has already been shown here, so its echo must
    /// leave the tracer timer at 0. The echo goes first, as a tracer left by the other shot would
    /// hide the difference.
    /// </summary>
    [Fact]
    public void AnEchoedShotIsIgnoredAndAnotherClientsShotPlaysItsEffects()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other);
        rig.Kit.Test.Step();
        var w = Arm(rig, copy);
        rig.Weapon("Heard");
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Heard"));
        w.Tick(0.02f);
        CharacterKit.Call(copy, RootCharacter.WeaponShotCall, CharacterKit.Me, new Vector3(0, 1, 5), Vector3.UnitY, 1);
        Assert.Equal(0f, w.Item!.TracerTimer);
        CharacterKit.Call(copy, RootCharacter.WeaponShotCall, CharacterKit.Other, new Vector3(0, 1, 5), Vector3.UnitY, 1);
        Assert.True(w.Item.TracerTimer > 0f);
        Assert.Same(rig.FireSound, w.Item.LastSfx);
    }

    /// <summary>
    /// One call has a bad point and the other a bad normal. Both are dropped before any effect
    /// starts, and together they log a single line, so a stream of them does not flood the log.
    /// </summary>
    [Fact]
    public void AShotWithANonFiniteValueIsDroppedWithOneLine()
    {
        using var rig = new Rig();
        using var lines = new LogLines();
        var copy = rig.Kit.Person(CharacterKit.Other);
        rig.Kit.Test.Step();
        var w = Arm(rig, copy);
        rig.Weapon("Bad");
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Bad"));
        w.Tick(0.02f);
        CharacterKit.Call(copy, RootCharacter.WeaponShotCall, CharacterKit.Other, new Vector3(float.NaN, 1, 5), Vector3.UnitY, 1);
        CharacterKit.Call(copy, RootCharacter.WeaponShotCall, CharacterKit.Other, new Vector3(0, 1, 5), new Vector3(0, float.PositiveInfinity, 0), 1);
        Assert.Equal(0f, w.Item!.TracerTimer);
        Assert.Single(lines.With("[GameNetwork]"));
    }

    [Fact]
    public void ARemoteReloadPlaysTheAnimationOnlyAndAnUnsafeWeaponNameGivesNone()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other);
        rig.Kit.Test.Step();
        var w = Arm(rig, copy);
        rig.Weapon("Calm");
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("Calm"));
        w.Tick(0.02f);
        // The action arrives as a call from another client; the copy neither enters the reloading
        // state nor touches its magazine of 7.
        CharacterKit.Call(copy, RootCharacter.WeaponActionCall, CharacterKit.Other, 1);
        Assert.False(w.Reloading);
        Assert.Equal(7, w.Ammo);
        // The name becomes part of an asset path, so one with path steps in it selects nothing and
        // also clears the weapon held before.
        CharacterKit.Receive(copy.NetworkObject!, WeaponController.WeaponParam, WorldValue.FromString("../Calm"));
        Assert.Null(w.Current);
    }

    [Fact]
    public void ASemiAutomaticWeaponFiresOncePerPressAndAnAutomaticOneWhileHeld()
    {
        var (rig, w) = Owner();
        using var _ = rig;
        var input = new Game.Core.InputFunction(WeaponController.FireInput);
        w.BindInput(input, null, null, null);
        // Here pressed stands for the button being held and down for the frame in which it went
        // down. A semi-automatic weapon needs down: four more seconds of holding leave 6 rounds,
        // though the rate would allow more shots.
        input.pressed = true;
        input.down = true;
        w.Tick(0.02f);
        Assert.Equal(6, w.Ammo);
        input.down = false;
        for (var i = 0; i < 4; i++)
        {
            now += 1f;
            w.Tick(0.02f);
        }

        Assert.Equal(6, w.Ammo);
        var auto = rig.Weapon("Auto", magazine: 30, fireRate: 10f, automatic: true, category: (int)WeaponCategory.SMG);
        w.SelectWeapon(auto);
        // The old pistol has to be put away first, so the new item takes several ticks to appear;
        // 40 is only an upper bound.
        for (var i = 0; i < 40 && w.Item is null; i++)
        {
            now += 0.05f;
            w.Tick(0.02f);
        }

        Assert.Same(auto, w.Item!.Data);
        // The pause is 0.1 s and each tick moves the clock 0.2 s, yet a tick fires at most one
        // shot, so three ticks take 30 down to 27.
        for (var i = 0; i < 3; i++)
        {
            now += 0.2f;
            w.Tick(0.02f);
        }

        Assert.Equal(27, w.Ammo);
    }

    [Fact]
    public void TheSpreadWidensQuicklyNarrowsSlowlyAndStaysUnderItsCap()
    {
        var stats = new WeaponData { hipSpread = 2, aimSpread = 0.5f, walkSpread = 3, jumpSpread = 4, maxSpread = 6 }.StatsAtLevel(1);
        // Hip, walk and jump add up to 2 + 3 + 4 = 9, which the cap cuts to 6. Widening closes the
        // gap at 20 per second, so 0.05 s gives the exponent 1 and a spread of about 3.79.
        var wide = WeaponController.SpreadStep(stats, 0f, 1f, 1f, 0f, 0f, 0f, 0.05f);
        Assert.Equal(6f * (1f - MathF.Exp(-1f)), wide, 3);
        // Fully aimed and still, the target is 0.5. Narrowing runs at 8 per second, exponent 0.4,
        // so 6 falls only to about 4.19.
        var narrow = WeaponController.SpreadStep(stats, 1f, 0f, 0f, 0f, 0f, 6f, 0.05f);
        Assert.Equal(6f + ((0.5f - 6f) * (1f - MathF.Exp(-0.4f))), narrow, 3);
        var settled = 0f;
        for (var i = 0; i < 400; i++)
        {
            // Huge values for the remaining inputs still settle at 6, as the cap applies to the
            // whole sum.
            settled = WeaponController.SpreadStep(stats, 0f, 1f, 1f, 1000f, 50f, settled, 0.05f);
        }

        Assert.Equal(6f, settled, 3);
    }
}
