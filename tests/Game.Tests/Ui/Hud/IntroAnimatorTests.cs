/*
 * Checks the timing of UIIntroAnimator, which holds an element in a clip's first pose for a delay,
 * plays the clip and then calls back. Element builds one row with a single state, "In", that
 * scales from 0.5 to 1 in 0.2 s, so the scale tells which phase the intro is in. Tests call Play,
 * advance time with Run, and count callbacks in done.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Story;
using Game.Tests.Core;

namespace Game.Tests.Ui.Hud;

public sealed class IntroAnimatorTests
{
    private sealed class Element : IDisposable
    {
        public Element()
        {
            Test = new TestHost();
            var obj = new GameObject("Row");
            Animator = obj.AddComponent<UiAnimator>();
            var clip = new UiAnimationClip("In", 0.2f);
            clip.Track(UiAnimatedProperty.Scale).Key(0, 0.5f).Key(0.2f, 1f);
            Animator.AddState(clip);
            Intro = obj.AddComponent<UIIntroAnimator>();
            // One frame lets the components start before a test calls Play; the first test relies
            // on the animator being off by then.
            Test.Step(0.02);
        }

        public TestHost Test { get; }

        public UiAnimator Animator { get; }

        public UIIntroAnimator Intro { get; }

        /// <summary>
        /// Steps in small frames, because a single long step could jump over the delay and the clip
        /// together.
        /// </summary>
        public void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.02)
            {
                Test.Step(0.02);
            }
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void ThePoseStaysUntilTheDelayHasPassedThenPlaysAndCallsBack()
    {
        using var e = new Element();
        Assert.False(e.Animator.Enabled);
        var done = 0;
        e.Intro.Play(0.3f, () => done++);
        Assert.Equal(0.5f, e.Animator.Transform.LocalScale.X, 3);
        // 0.2 s lies inside the 0.3 s delay, so the pose must still be the first. The next 0.5 s
        // covers the remaining delay and the 0.2 s clip.
        e.Run(0.2);
        Assert.Equal(0.5f, e.Animator.Transform.LocalScale.X, 3);
        e.Run(0.5);
        Assert.Equal(1, done);
        Assert.Equal(1f, e.Animator.Transform.LocalScale.X, 3);
        Assert.False(e.Animator.Enabled);
    }

    [Fact]
    public void APlayAskedWhileOffWaitsForTheElementWithItsDelay()
    {
        using var e = new Element();
        e.Intro.GameObject.SetActive(false);
        var done = 0;
        e.Intro.Play(0.1f, () => done++);
        // Far longer than delay and clip together, yet time spent switched off must not count.
        e.Run(0.5);
        Assert.Equal(0, done);
        e.Intro.GameObject.SetActive(true);
        Assert.True(e.Intro.Playing);
        e.Run(0.5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SwitchedOffDuringTheDelayItComesBackInItsEndPoseWithoutItsCallback()
    {
        using var e = new Element();
        var done = 0;
        e.Intro.Play(0.5f, () => done++);
        // Only 0.1 s of the 0.5 s delay has passed, so the clip has not begun when the element
        // goes off.
        e.Run(0.1);
        e.Intro.GameObject.SetActive(false);
        Assert.True(e.Intro.Interrupted);
        e.Intro.GameObject.SetActive(true);
        Assert.Equal(1f, e.Animator.Transform.LocalScale.X, 3);
        e.Run(1);
        Assert.Equal(0, done);
    }

    [Fact]
    public void AnEmptySoundEntryPlaysNothingAndStillFinishes()
    {
        using var e = new Element();
        e.Intro.sounds = [null];
        var done = 0;
        e.Intro.Play(0f, () => done++);
        e.Run(0.5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AStateTheAnimatorLacksEndsAtOnce()
    {
        using var e = new Element();
        e.Intro.state = "Nope";
        var done = 0;
        e.Intro.Play(0f, () => done++);
        // Shorter than the 0.2 s clip, so the callback cannot come from a normal playback.
        e.Run(0.1);
        Assert.Equal(1, done);
    }
}
