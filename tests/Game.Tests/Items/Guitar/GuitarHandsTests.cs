/*
 * Checks how the guitar hands find their wrist targets, curl the fingers and time chord changes
 * and strokes. HandsKit builds a skeleton and a guitar frame on one test host. SetChordShape and
 * Stroke set what the hands should do, UpdateTargets takes the animator and advances the targets
 * by the given seconds, and ApplyHands then turns the bones by a weight. Tests pass the time
 * themselves, so no frames are needed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.Items.Guitar;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Items.Guitar;

public sealed class GuitarHandsTests
{
    /// <summary>Two hands on a humanoid skeleton (fingers along ±x, palms down) and a guitar frame with its nut, bridge and strum point.</summary>
    private sealed class HandsKit : IDisposable
    {
        /// <summary>
        /// Bones listed in the argument are left out, to make an incomplete skeleton. The others
        /// all hang directly under the figure, so turning a hand does not carry its fingers along.
        /// </summary>
        public HandsKit(params HumanBone[] without)
        {
            var figure = new GameObject("Figure");
            foreach (var (bone, at) in Bones())
            {
                if (Array.IndexOf(without, bone) < 0)
                {
                    var b = new GameObject(HumanBones.NameOf(bone));
                    b.Transform.SetParent(figure.Transform, false);
                    b.Transform.LocalPosition = at;
                }
            }

            Animator = figure.AddComponent<Animator>();
            Animator.Avatar = Avatar.StandardHumanoid("Figure", 0.08f, 0.08f);
            var guitar = new GameObject("Guitar");
            // The guitar is moved but not turned, so its parts' offsets along the axes stay the
            // same in world space. Nut and bridge lie 0.9 apart.
            guitar.Transform.Position = new Vector3(0, 1.1f, 0.2f);
            Hands = guitar.AddComponent<GuitarHands>();
            Hands.nut = Child(guitar, "Nut", new Vector3(-0.7f, 0, 0));
            Hands.bridge = Child(guitar, "Bridge", new Vector3(0.2f, 0, 0));
            Hands.strum = Child(guitar, "Strum", Vector3.Zero);
            Hands.leftTarget = Child(guitar, "Left", Vector3.Zero);
            Hands.rightTarget = Child(guitar, "Right", Vector3.Zero);
        }

        public TestHost Test { get; } = new();

        public Animator Animator { get; }

        public GuitarHands Hands { get; }

        public Transform Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!;

        /// <summary>
        /// An error that the test did not declare through Expect makes it fail here, at the end of
        /// its using block.
        /// </summary>
        public void Dispose()
        {
            Test.Errors.ThrowIfUndeclared(nameof(HandsKit));
            Test.Dispose();
        }

        private static Transform Child(GameObject parent, string name, Vector3 at)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent.Transform, false);
            t.LocalPosition = at;
            return t;
        }

        private static IEnumerable<(HumanBone, Vector3)> Bones()
        {
            // The rest of a standing figure, so the avatar finds every bone it names.
            foreach (var (bone, at) in Character.Items.FigureKit.Pose)
            {
                // These four are yielded by the loop below with their own positions; passing them
                // here too would create two objects with the same bone name.
                if (bone is not (HumanBone.LeftHand or HumanBone.RightHand or HumanBone.LeftMiddleProximal or HumanBone.RightMiddleProximal))
                {
                    yield return (bone, at);
                }
            }

            foreach (var (hand, sign, first) in new[] { (HumanBone.LeftHand, -1f, HumanBone.LeftIndexProximal), (HumanBone.RightHand, 1f, HumanBone.RightIndexProximal) })
            {
                yield return (hand, new Vector3(0.7f * sign, 1.45f, 0));
                for (var finger = 0; finger < 4; finger++)
                {
                    for (var joint = 0; joint < 3; joint++)
                    {
                        // Relies on the enum listing index, middle, ring and little in turn, three
                        // joints each. The middle finger's first joint is first + 3, at x 0.8 and
                        // z 0.01, so the hand's length comes to about 0.1005.
                        yield return ((HumanBone)((int)first + (finger * 3) + joint), new Vector3((0.8f + (0.03f * joint)) * sign, 1.45f, 0.03f - (0.02f * finger)));
                    }
                }
            }
        }
    }

    /// <summary>
    /// The share of the scale is 1 - 2^(-fret / 12): the twelfth fret halves the string and the
    /// twenty-fourth leaves a quarter of it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12f, 0.5f)]
    [InlineData(24f, 0.75f)]
    public void TheFretsLieAlongTheScaleAsEqualTemperamentSpacesThem(float fret, float share)
    {
        var nut = new Vector3(-0.7f, 0, 0);
        var bridge = new Vector3(0.2f, 0, 0);
        Assert.True(Vector3.Distance(Vector3.Lerp(nut, bridge, share), GuitarHands.FretPoint(nut, bridge, fret)) < 1e-5f);
    }

    [Fact]
    public void TheFrettingTargetSitsAtTheHandFretBelowTheNeckByTheWrist()
    {
        using var kit = new HandsKit();
        kit.Hands.SetChordShape(GuitarItem.NoChordFrets, 12f);
        // The target is given 1.2 seconds to settle before its position is compared.
        for (var i = 0; i < 60; i++)
        {
            kit.Hands.UpdateTargets(kit.Animator, 0.02f);
        }

        var length = GuitarHands.HandLength(kit.Hands.Left);
        Assert.Equal(Vector3.Distance(kit.Bone(HumanBone.LeftHand).Position, kit.Bone(HumanBone.LeftMiddleProximal).Position), length, 5);
        // Fret 12 lies halfway between nut and bridge, at x -0.25. From there the wrist is offset
        // by the hand's length times wristBelow along the stroke axis, and by wristFront along the
        // front axis.
        var expected = GuitarHands.FretPoint(kit.Hands.nut!.Position, kit.Hands.bridge!.Position, 12f)
            + (GuitarHands.StrokeAxis * length * kit.Hands.wristBelow) + (GuitarHands.FrontAxis * kit.Hands.wristFront);
        Assert.True(Vector3.Distance(expected, kit.Hands.leftTarget!.Position) < 1e-3f);
    }

    /// <summary>
    /// Only strings with a fret above zero take a finger, in order, and there are four fingers at
    /// most. Six fretted strings curl all four to 1; the two in the last row curl the first two and
    /// leave the others at the loose 0.6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 3, 2, 1, 1 }, new[] { 1f, 1f, 1f, 1f })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 0.6f, 0.6f, 0.6f, 0.6f })]
    [InlineData(new[] { -1, 0, 2, 2, -1, -1 }, new[] { 1f, 1f, 0.6f, 0.6f })]
    public void AFingerCurlsForEachFrettedStringAndTheRestLieLoose(int[] frets, float[] curls)
    {
        using var kit = new HandsKit();
        kit.Hands.SetChordShape(frets, 2f);
        Assert.Equal(curls, kit.Hands.Left.targetCurl);
    }

    [Fact]
    public void OnlyANewHandFretLiftsTheHandAndANewChordDuringALiftRestartsIt()
    {
        using var kit = new HandsKit();
        kit.Hands.SetChordShape(GuitarItem.NoChordFrets, 2f);
        Assert.Equal(0f, kit.Hands.ChangeProgress);
        // Moving from fret 2 to fret 5 starts a lift at 1, which counts down to 0; 0.08 seconds
        // take it halfway. Another fret set at that point puts it back to 1 instead of continuing
        // from 0.5.
        kit.Hands.SetChordShape(GuitarItem.NoChordFrets, 5f);
        Assert.Equal(1f, kit.Hands.ChangeProgress);
        kit.Hands.UpdateTargets(kit.Animator, 0.08f);
        Assert.Equal(0.5f, kit.Hands.ChangeProgress, 4);
        kit.Hands.SetChordShape(GuitarItem.NoChordFrets, 3f);
        Assert.Equal(1f, kit.Hands.ChangeProgress);
    }

    [Fact]
    public void TwoStrokesSweepThePickingHandAcrossAndBackWithinATenthOfASecond()
    {
        using var kit = new HandsKit();
        var reach = kit.Hands.strokeReach;
        kit.Hands.Stroke(true);
        // A stroke begins at one end of its reach and a tenth of a second carries it past 90
        // percent of the other side; the opposite stroke mirrors this.
        Assert.Equal(-reach, kit.Hands.StrokeOffset);
        for (var i = 0; i < 10; i++)
        {
            kit.Hands.UpdateTargets(kit.Animator, 0.01f);
        }

        Assert.True(kit.Hands.StrokeOffset > 0.9f * reach);
        kit.Hands.Stroke(false);
        for (var i = 0; i < 10; i++)
        {
            kit.Hands.UpdateTargets(kit.Animator, 0.01f);
        }

        Assert.True(kit.Hands.StrokeOffset < -0.9f * reach);
    }

    [Fact]
    public void AWeightOfZeroLeavesTheHandsAsAnimatedAndOneTurnsThemToTheGuitar()
    {
        using var kit = new HandsKit();
        kit.Hands.SetChordShape([1, 3, 3, 2, 1, 1], 1f);
        kit.Hands.UpdateTargets(kit.Animator, 0.02f);
        var hand = kit.Bone(HumanBone.LeftHand);
        var finger = kit.Bone(HumanBone.LeftIndexIntermediate);
        // Taken before the hand turns. The finger bones are not its children, so their positions
        // would not show the turn, and this direction is rotated by the hand's rotation instead.
        var rest = Vector3.Normalize(kit.Bone(HumanBone.LeftMiddleProximal).Position - hand.Position);
        kit.Hands.ApplyHands(0f, 0.02f);
        Assert.Equal(Quaternion.Identity, hand.Rotation);
        Assert.Equal(Quaternion.Identity, finger.Rotation);

        // Half a second in one step gives the finger time to curl visibly away from its rest
        // rotation.
        kit.Hands.ApplyHands(1f, 0.5f);
        var fingers = Vector3.Transform(rest, hand.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(kit.Hands.leftFingers), fingers) < 1e-3f);
        Assert.NotEqual(Quaternion.Identity, finger.Rotation);
    }

    /// <summary>
    /// One missing bone in either hand is enough to leave both unbound. The left target then stays
    /// where it was built, and the stroke remains at its starting offset because the update does
    /// not advance it.
    /// </summary>
    [Theory]
    [InlineData(HumanBone.LeftLittleProximal)]
    [InlineData(HumanBone.RightHand)]
    [InlineData(HumanBone.RightIndexProximal)]
    public void AnIncompleteSkeletonLeavesTheHandsToTheAnimation(HumanBone missing)
    {
        using var kit = new HandsKit(missing);
        // A skeleton without a hand is no full humanoid; the animator says so once.
        kit.Test.Errors.Expect("lacks bones");
        kit.Hands.Stroke(true);
        kit.Hands.UpdateTargets(kit.Animator, 0.02f);
        Assert.Null(kit.Hands.BoundAnimator);
        Assert.Equal(Vector3.Zero, kit.Hands.leftTarget!.LocalPosition);
        Assert.Equal(-kit.Hands.strokeReach, kit.Hands.StrokeOffset);
    }
}
