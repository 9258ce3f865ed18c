/*
 * Plays mouse and touch input into the UI and checks which object receives which pointer event, in
 * what order and under which pointer id. A test adds an event system first, then its targets, then
 * sets input on rig.Input, which is acted on when rig.Frame() runs; rig.Click and rig.Drag wrap
 * such sequences. Buttons from MakeButton write their name to a shared list when clicked, while a
 * Recorder on an image logs the raw events. The screen is 1920×1080, so (960, 540) is the centre
 * and canvas units equal pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class PointerEventTests
{
    /// <summary>
    /// Implements the handler interfaces side by side so that one component sees the complete
    /// sequence, including the order between different kinds of event.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Calls { get; } = new();

        public List<int> PointerIds { get; } = new();

        public void OnPointerDown(PointerEventData e) => Log("down", e);

        public void OnPointerUp(PointerEventData e) => Log("up", e);

        public void OnPointerClick(PointerEventData e) => Log("click", e);

        public void OnPointerEnter(PointerEventData e) => Log("enter", e);

        public void OnPointerExit(PointerEventData e) => Log("exit", e);

        public void OnBeginDrag(PointerEventData e) => Log("begin", e);

        public void OnDrag(PointerEventData e) => Log("drag", e);

        public void OnEndDrag(PointerEventData e) => Log("end", e);

        public void OnScroll(PointerEventData e) => Log("scroll", e);

        /// <summary>
        /// Adds to both lists in step, so equal indexes describe the same event. That pairing lasts
        /// only while the two lists are cleared together.
        /// </summary>
        private void Log(string what, PointerEventData e)
        {
            Calls.Add(what);
            PointerIds.Add(e.PointerId);
        }
    }

    /// <summary>
    /// The image gives the button an area the pointer can hit. Later calls create later siblings,
    /// which lie on top of earlier ones, so the order of calls decides who covers whom.
    /// </summary>
    private static Button MakeButton(UiRig rig, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var image = rig.Add<Image>(name, rig.Root, position, size);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void AClickOnOverlappingButtonsReachesOnlyTheTopOne()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var clicks = new List<string>();
        MakeButton(rig, "under", Vector2.Zero, new Vector2(400, 200), clicks);
        var over = MakeButton(rig, "over", new Vector2(100, 0), new Vector2(400, 200), clicks);
        // "under" spans x 760 to 1160 and "over" 860 to 1260. The first click at 1010 is inside
        // both, the second at 810 only inside "under".
        rig.Click(new Vector2(960 + 50, 540));
        Assert.Equal(["over"], clicks);
        rig.Click(new Vector2(960 - 150, 540));
        Assert.Equal(["over", "under"], clicks);

        // Moved under its sibling, the former top button is covered where they overlap.
        over.Transform.SiblingIndex = 0;
        rig.Click(new Vector2(960 + 50, 540));
        Assert.Equal(["over", "under", "under"], clicks);
        // A second event system is still handed back instead of null, and Expect names the log
        // text that goes with it.
        Assert.True(rig.AddEventSystem() is not null);
        rig.Expect("another event system");
    }

    [Fact]
    public void ANonInteractableCanvasGroupStopsClicksBelowIt()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var clicks = new List<string>();
        // Anchors from zero to one with no offsets stretch the holder over the whole root. It has
        // no image, so it catches no clicks itself and serves only to carry the group.
        var holder = UiRig.Node("holder", rig.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = rig.Add<Image>("b", holder, Vector2.Zero, new Vector2(300, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add("b"));
        // The group sits on the parent, so the button has to look up its ancestors to learn that
        // it is disabled.
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        rig.Click(new Vector2(960, 540));
        Assert.Empty(clicks);
        Assert.False(button.IsInteractable());
        // A longer frame gives the tint time to arrive, since the colour is compared exactly with
        // the disabled one.
        rig.Frame(0.2);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Disabled, image.RendererColor);
        group.Interactable = true;
        rig.Click(new Vector2(960, 540));
        Assert.Equal(["b"], clicks);

        // A group that lets pointers through hands the click to what lies below.
        var below = MakeButton(rig, "below", Vector2.Zero, new Vector2(300, 100), clicks);
        // Made last, this button would lie on top and catch the click whatever the group did.
        // Moved to index 0 it is beneath the holder and can be reached only if the group lets the
        // pointer through.
        below.Transform.SiblingIndex = 0;
        group.BlocksRaycasts = false;
        rig.Click(new Vector2(960, 540));
        Assert.Equal(["b", "below"], clicks);
    }

    [Fact]
    public void DragsBeginOnlyPastTheThresholdAndComeInOrder()
    {
        using var rig = new UiRig(1920, 1080);
        var events = rig.AddEventSystem();
        var image = rig.Add<Image>("pad", rig.Root, Vector2.Zero, new Vector2(600, 600));
        var recorder = image.GameObject.AddComponent<Recorder>();
        var centre = new Vector2(960, 540);

        // Moving 9 pixels stays under the 10 pixel threshold: a click, no drag.
        rig.Drag(centre, centre + new Vector2(9, 0), steps: 3);
        Assert.Equal(["enter", "down", "up", "click"], recorder.Calls);
        // Only Calls is emptied. PointerIds keeps growing, so the id check further down covers
        // both gestures.
        recorder.Calls.Clear();

        // Each step is 20 pixels, so the first one already passes the threshold and brings "begin"
        // together with the first "drag". The release then gives "up" before "end" and no "click",
        // because a drag cancels the click. There is no new "enter", as the pointer never left the
        // pad.
        rig.Drag(centre, centre + new Vector2(0, 60), steps: 3);
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "up", "end"], recorder.Calls);
        Assert.All(recorder.PointerIds, id => Assert.Equal(0, id));
        Assert.Equal(10, events.PixelDragThreshold);

        recorder.Calls.Clear();
        // The pad covers x 660 to 1260 and y 240 to 840, so this point is outside it.
        rig.Input.MovePointer(new Vector2(10, 10));
        rig.Frame();
        Assert.Equal(["exit"], recorder.Calls);
    }

    [Fact]
    public void TouchesKeepTheirFingerIdsAndTheRightButtonIsItsOwnPointer()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var recorder = rig.Add<Image>("pad", rig.Root, Vector2.Zero, new Vector2(600, 600)).GameObject.AddComponent<Recorder>();
        rig.Input.BeginTouch(7, new Vector2(960, 540));
        rig.Frame();
        rig.Input.EndTouch(7);
        rig.Frame();
        // A lifted finger no longer hovers over anything, so an "exit" has to follow the click.
        // The extra frame leaves room for it to arrive.
        rig.Frame();
        Assert.Equal(["enter", "down", "up", "click", "exit"], recorder.Calls);
        Assert.All(recorder.PointerIds, id => Assert.Equal(7, id));

        recorder.Calls.Clear();
        // The ids are compared by position below, so this list must start empty as well.
        recorder.PointerIds.Clear();
        rig.Input.MovePointer(new Vector2(960, 540));
        rig.Frame();
        rig.Input.PressMouseButton(1);
        rig.Frame();
        rig.Input.ReleaseMouseButton(1);
        rig.Frame();
        Assert.Equal(["enter", "down", "up", "click"], recorder.Calls);
        // Hovering belongs to pointer 0, which explains the id of "enter". Mouse button 1 reports
        // its press, release and click as pointer 1, without an "enter" of its own.
        Assert.Equal([0, 1, 1, 1], recorder.PointerIds);
    }

    [Fact]
    public void EventsAreNotDeliveredToADestroyedObject()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var image = rig.Add<Image>("doomed", rig.Root, Vector2.Zero, new Vector2(600, 600));
        var recorder = image.GameObject.AddComponent<Recorder>();
        rig.Input.MovePointer(new Vector2(960, 540));
        rig.Frame();
        rig.Input.PressMouseButton(0);
        rig.Frame();
        // Destroyed while the button is held, so the object is both hovered and pressed at that
        // moment. The later 60 pixel move would otherwise start a drag and the release would bring
        // "up"; neither may reach the recorder, nor may an "exit".
        GameObject.Destroy(image.GameObject);
        rig.Frame();
        rig.Input.MovePointer(new Vector2(960, 600));
        rig.Frame();
        rig.Input.ReleaseMouseButton(0);
        rig.Frame();
        Assert.Equal(["enter", "down"], recorder.Calls);
        // The hover state must be dropped too, or the pointer would still count as being over the
        // UI.
        Assert.False(rig.Ui.EventSystem!.IsPointerOverGameObject());
    }

    [Fact]
    public void ThePointerOverUiIsReportedSoWorldControlsCanIgnoreIt()
    {
        using var rig = new UiRig(1920, 1080);
        var events = rig.AddEventSystem();
        var image = rig.Add<Image>("panel", rig.Root, Vector2.Zero, new Vector2(200, 200));
        rig.Input.MovePointer(new Vector2(960, 540));
        rig.Frame();
        Assert.True(events.IsPointerOverGameObject());
        // The overload with an id asks about one pointer, here 0 for the mouse. IsPointerOverUi on
        // the next line takes a screen position instead of a pointer.
        Assert.True(events.IsPointerOverGameObject(0));
        Assert.True(rig.Ui.IsPointerOverUi(new Vector2(960, 540)));
        // The image stays in place but no longer catches pointers. The frame makes the event
        // system look again although the pointer has not moved.
        image.RaycastTarget = false;
        rig.Frame();
        Assert.False(events.IsPointerOverGameObject());
        Assert.False(rig.Ui.IsPointerOverUi(new Vector2(960, 540)));
    }

    [Fact]
    public void PressingASelectableSelectsItAndPressingNothingClearsTheSelection()
    {
        using var rig = new UiRig(1920, 1080);
        var events = rig.AddEventSystem();
        var clicks = new List<string>();
        var button = MakeButton(rig, "b", Vector2.Zero, new Vector2(200, 200), clicks);
        rig.Click(new Vector2(960, 540));
        Assert.Same(button.GameObject, events.CurrentSelectedGameObject);
        // The button is selected and the pointer still rests on it, and hovering takes precedence
        // in the reported state.
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // Nothing lies at this point, so the press clears the selection. The pointer has also left
        // the button, which is why it falls back to Normal and not to Highlighted.
        rig.Click(new Vector2(10, 10));
        Assert.Null(events.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }
}
