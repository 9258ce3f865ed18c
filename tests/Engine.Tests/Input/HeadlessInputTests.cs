/*
 * Drives an EngineHost with scripted input and checks what the static Input class reports frame by
 * frame. The constructor plugs a HeadlessInput into the host; a test then queues presses, touches,
 * text or pointer moves on it, calls Frame, and reads the static class. Nothing queued is expected
 * to show before the next Frame, so the order of these calls is what the tests are about. Time
 * passes only through the dt given to Frame, which makes the eased axis values exact enough to
 * compare.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Input;

public sealed class HeadlessInputTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly HeadlessInput input = new();

    public HeadlessInputTests()
    {
        host.Input = input;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The step takes in the queued input, and MakeCurrent then points the static Input at this
    /// host, so that the checks do not read another host's state.
    /// </summary>
    private void Frame(double dt = 0.02)
    {
        host.Step(dt);
        host.MakeCurrent();
    }

    [Fact]
    public void AKeyIsDownForOneFrameHeldUntilReleasedAndUpForOneFrame()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The full name is needed because inside this namespace a bare Input means the namespace
        // Engine.Tests.Input, not the class.
        void Record() => seen.Add((Engine.Input.Input.GetKeyDown(KeyCode.W), Engine.Input.Input.GetKey(KeyCode.W), Engine.Input.Input.GetKeyUp(KeyCode.W)));
        input.Press(KeyCode.W);
        Frame();
        Record();
        Frame();
        Record();
        input.Release(KeyCode.W);
        Frame();
        Record();
        Frame();
        Record();
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void ATapBetweenTwoFramesStillShowsDownAndUp()
    {
        input.Tap(KeyCode.Space);
        Frame();
        // Press and release fall into the same frame, so both edges show while GetKey is already
        // false; code that polls only GetKey would miss the tap.
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Space));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetButtonDown("Jump"));
        Frame();
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void BackIsPressedOncePerPressOfEscape()
    {
        var backs = 0;
        input.Press(KeyCode.Escape);
        for (var i = 0; i < 5; i++)
        {
            Frame();
            backs += Engine.Input.Input.BackPressed ? 1 : 0;
        }
        // The five held frames have added 1 in total. The release frame is not counted, and the
        // tap below adds the second.
        input.Release(KeyCode.Escape);
        Frame();
        input.Tap(KeyCode.Escape);
        Frame();
        backs += Engine.Input.Input.BackPressed ? 1 : 0;
        Assert.Equal(2, backs);
    }

    [Theory]
    // Sensitivity 3 per second: a third of a second to reach full.
    [InlineData(0.05, 1, 0.15)]
    [InlineData(0.05, 4, 0.6)]
    [InlineData(0.05, 10, 1.0)]
    public void AKeyAxisEasesTowardItsKeyWhileTheRawValueJumps(double dt, int frames, float expected)
    {
        input.Press(KeyCode.D);
        for (var i = 0; i < frames; i++)
        {
            Frame(dt);
        }
        // Each frame adds 0.05 * 3 = 0.15, so four frames give 0.6; ten would give 1.5, but the
        // axis stops at 1.
        Assert.Equal(expected, Engine.Input.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, Engine.Input.Input.GetAxisRaw("Horizontal"));
        Assert.True(Engine.Input.Input.GetButton("Horizontal"));
    }

    [Fact]
    public void AKeyAxisFallsBackWhenLetGoAndSnapsOnReversal()
    {
        input.Press(KeyCode.W);
        for (var i = 0; i < 10; i++)
        {
            Frame(0.05);
        }
        input.Release(KeyCode.W);
        Frame(0.05);
        // Ten frames brought the axis to its limit of 1, and one frame without a key takes off
        // 0.05 * 3, leaving 0.85.
        Assert.Equal(0.85f, Engine.Input.Input.GetAxis("Vertical"), 3);
        input.Press(KeyCode.DownArrow);
        Frame(0.05);
        // The opposite key first drops the value from 0.85 to 0 and then moves it by 0.15. Without
        // that snap the result would be 0.70.
        Assert.Equal(-0.15f, Engine.Input.Input.GetAxis("Vertical"), 3);
        input.Press(KeyCode.UpArrow);
        Frame(0.05);
        // UpArrow and DownArrow are now both held, so the raw values 1 and -1 cancel out.
        Assert.Equal(0f, Engine.Input.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void TheMouseIsPointerZeroWithItsMovementAndWheelAsAxes()
    {
        input.MovePointer(new Vector2(100, 50));
        Frame();
        // The first position has nothing before it to be measured from, so it must not show as a
        // jump of (100, 50).
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        input.MovePointer(new Vector2(130, 40));
        input.Scroll(new Vector2(0, 2));
        input.PressMouseButton(1);
        Frame();
        Assert.Equal(new Vector2(130, 40), Engine.Input.Input.MousePosition);
        Assert.Equal(new Vector2(130, 40), Engine.Input.Input.PointerPosition);
        // The pointer moved by (30, -10) and the wheel by 2; the mouse axes report a tenth of
        // that, with no easing over time.
        Assert.Equal(3f, Engine.Input.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Engine.Input.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Engine.Input.Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.True(Engine.Input.Input.GetMouseButtonDown(1));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Mouse1));
        Frame();
        // Movement and wheel last for one frame, while the button stays held until it is released.
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Mouse ScrollWheel"));
        Assert.True(Engine.Input.Input.GetMouseButton(1));
    }

    [Fact]
    public void TouchesGoThroughTheirPhases()
    {
        input.BeginTouch(7, new Vector2(10, 10));
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();
        void Record()
        {
            Assert.Equal(1, Engine.Input.Input.TouchCount);
            var touch = Engine.Input.Input.GetTouch(0);
            Assert.Equal(7, touch.FingerId);
            phases.Add((touch.Phase, touch.DeltaPosition));
        }
        Frame();
        Record();
        Assert.Equal(new Vector2(10, 10), Engine.Input.Input.PointerPosition);
        input.MoveTouch(7, new Vector2(15, 12));
        Frame();
        Record();
        // No move was queued for this frame, so the touch turns Stationary with a zero delta
        // instead of repeating the last one.
        Frame();
        Record();
        input.EndTouch(7);
        Frame();
        Record();
        // The Ended phase was visible for one frame; only now does the touch leave the list.
        Frame();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Equal(
            new[] { (TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(5, 2)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero) },
            phases);
    }

    [Fact]
    public void ATouchLiftedBeforeAnyFrameShowsBeganThenEnded()
    {
        input.BeginTouch(1, new Vector2(5, 5));
        input.CancelTouch(1);
        Frame();
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        // Unlike a key tap, which shows both edges at once, a touch has one phase per frame, so
        // the cancel is held back until Began has been seen.
        Frame();
        Assert.Equal(TouchPhase.Canceled, Engine.Input.Input.GetTouch(0).Phase);
        Frame();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        // Once the touch is gone its id is unknown, and moving it is an error rather than a silent
        // new touch.
        Assert.Throws<InvalidOperationException>(() => input.MoveTouch(1, Vector2.One));
    }

    [Fact]
    public void TypedTextShowsForOneFrameWithoutControlCharacters()
    {
        // U+0008 is backspace and must be dropped. The emoji takes two UTF-16 chars, so the filter
        // must leave surrogate pairs whole.
        input.Type("a\u0008b😀");
        Frame();
        Assert.Equal("ab😀", Engine.Input.Input.InputString);
        Frame();
        Assert.Equal(string.Empty, Engine.Input.Input.InputString);
    }

    [Fact]
    public void UnknownNamesAnswerNothingAndAreReportedOnce()
    {
        using var log = new LogCapture();
        Frame();
        Assert.Equal(0f, Engine.Input.Input.GetAxis("No Such Axis 42"));
        Assert.Equal(0f, Engine.Input.Input.GetAxis("No Such Axis 42"));
        Assert.False(Engine.Input.Input.GetButton("No Such Axis 42"));
        // Two lookups of the axis give one line, and the same name asked for as a button gets a
        // line of its own. The unusual name keeps other tests' lines out of the count.
        Assert.Single(log.Containing("[Input] unknown axis 'No Such Axis 42'"));
        Assert.Single(log.Containing("[Input] unknown button 'No Such Axis 42'"));
    }

    [Fact]
    public void DefinedActionsAndTheClipboardWork()
    {
        input.Actions.DefineButton("crouch", KeyCode.Z, KeyCode.LeftControl);
        // The second key of the binding is pressed, to show that either key alone works the
        // button.
        input.Press(KeyCode.LeftControl);
        Frame();
        Assert.True(Engine.Input.Input.GetButtonDown("crouch"));
        Engine.Input.Input.ClipboardText = "copied";
        Assert.Equal("copied", input.ClipboardText);
    }

    [Fact]
    public void WithoutAnInputSystemNothingIsPressed()
    {
        // This host gets no Input and is made current in place of the fixture's, so each query has
        // to fall back to its neutral value rather than throw.
        using var bare = new EngineHost(new ManualClock());
        bare.Step(0.02);
        bare.MakeCurrent();
        Assert.False(Engine.Input.Input.GetKey(KeyCode.W));
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Horizontal"));
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Equal(string.Empty, Engine.Input.Input.ClipboardText);
    }
}
