/*
 * Checks which objects receive pointer events, and in what order, when a finger or wheel acts on a
 * live scene. Tests attach recording handlers that append "object:event" to the shared journal,
 * then send input and compare the journal. Most input goes through ui.Pointer, the driver; tests
 * about several inputs in one frame queue them on ui.Host.Pointer and then call ui.Host.Step to
 * have them handled. Button tests count Clicked calls or read the image's tint instead. Positions
 * are screen pixels from the lower left, and the default scene is 400 x 800 with its centre at
 * (200, 400).
 */
namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    // every recorder of a test writes here; each test gets a fresh one
    private readonly List<string> journal = new();

    /// <summary>
    /// Swaps the handler's own empty list for the shared journal, so it has to run before any input
    /// is sent; entries made earlier would stay in the discarded list.
    /// </summary>
    private static RecordingHandler Recorder(Image image, List<string> journal)
    {
        var recorder = image.SceneObject.AddComponent<RecordingHandler>();
        recorder.Journal = journal;
        return recorder;
    }

    // A list that takes drags (10-pixel threshold) holding a clickable item; both write to the journal.
    private static Image DraggableListItem(UiScene ui, List<string> journal)
    {
        // The list handles drags and the item handles presses and clicks, so one press on the item
        // involves both: the drag events have to find their way up to the parent.
        var list = ui.Image("List", new Vector2(300, 300));
        list.SceneObject.AddComponent<RecordingDragHandler>().Journal = journal;
        var item = ui.Image("Item", new Vector2(100, 50), parent: list.Transform);
        Recorder(item, journal);
        ui.EventSystem.DragThreshold = 10;
        return item;
    }

    // Two recorded images side by side.
    private static (Image Left, Image Right) LeftAndRight(UiScene ui, List<string> journal)
    {
        // The images cover x 50 to 150 and 250 to 350 on the default screen, so a pointer going
        // from one to the other crosses a gap of 100 pixels that belongs to neither.
        var left = ui.Image("Left", new Vector2(100, 100), new Vector2(-100, 0));
        Recorder(left, journal);
        var right = ui.Image("Right", new Vector2(100, 100), new Vector2(100, 0));
        Recorder(right, journal);
        return (left, right);
    }

    [Fact]
    public void A_tap_goes_down_up_and_clicks_on_the_nearest_handler_above_the_hit_graphic()
    {
        using var ui = new UiScene();
        var panel = ui.Image("Panel", new Vector2(200, 200));
        Recorder(panel, journal);
        // Has no handler itself: the ray hits the label, but the events must climb to the panel.
        var label = ui.Image("Label", new Vector2(50, 50), parent: panel.Transform);

        ui.Pointer.MoveTo(label.RectTransform);
        Assert.Empty(journal); // a finger that does not touch is not over anything
        ui.Pointer.Press();
        var record = ui.EventSystem.InputModule!.Record;
        // The raw pressed object is the graphic that was hit; the pressed object is the ancestor
        // whose handler took the press.
        Assert.Equal(label.SceneObject, record.RawPressedObject);
        Assert.Equal(panel.SceneObject, record.PressedObject);
        ui.Pointer.Release();

        // The exit comes last because a lifted finger is no longer over anything.
        Assert.Equal(new[] { "Panel:enter", "Panel:down", "Panel:up", "Panel:click", "Panel:exit" }, journal);
    }

    [Fact]
    public void The_record_gives_screen_positions_with_the_origin_at_the_lower_left()
    {
        using var ui = new UiScene(400, 800);
        // Centred at (100, 600) from the lower left, so it covers x 50 to 150 and y 550 to 650.
        // The press at (110, 610) is off centre, which tells the pointer's position apart from the
        // target's.
        var target = ui.Image("Target", new Vector2(100, 100), new Vector2(-100, 200));
        var recorder = Recorder(target, journal);

        ui.Pointer.MoveTo(new Vector2(110, 610)).Press();
        Assert.Equal(new Vector2(110, 610), recorder.LastRecord!.Position);
        Assert.Equal(new Vector2(110, 610), recorder.LastRecord.PressPosition);
        ui.Pointer.MoveBy(new Vector2(4, -3));
        // Delta is the step of the latest move, with y growing upwards. The pointer is then at
        // (114, 607), still on the target, so the recorder gets the move.
        Assert.Equal(new Vector2(4, -3), recorder.LastRecord.Delta);
        Assert.Equal(ui.Canvas.WorldCamera, recorder.LastRecord.Camera);
    }

    [Fact]
    public void The_up_goes_to_the_pressed_object_wherever_the_finger_lifts_and_no_click_follows()
    {
        using var ui = new UiScene();
        var (left, right) = LeftAndRight(ui, journal);

        ui.Pointer.MoveTo(left.RectTransform).Press();
        // Ten steps of 20 pixels make the pointer stop on the left image, in the gap and on the
        // right image, so moves, exit and enter are all seen. One jump would skip the moves in
        // between.
        ui.Pointer.MoveTo(PointerDriver.CentreOf(right.RectTransform), steps: 10);
        ui.Pointer.Release();

        Assert.DoesNotContain(journal, j => j.EndsWith(":click", StringComparison.Ordinal));
        Assert.DoesNotContain("Right:up", journal);
        Assert.Contains("Left:up", journal);
        // Takes the entries before the release and folds repeated moves into one, so the check
        // doesn't depend on how many steps landed on an image.
        Assert.Equal(new[] { "Left:enter", "Left:down", "Left:move", "Left:exit", "Right:enter", "Right:move" },
            journal.TakeWhile(j => j != "Left:up").Distinct());
        Assert.Equal("Right:exit", journal[^1]);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        using var ui = new UiScene();
        var button = ui.Image("Button", new Vector2(100, 100));
        Recorder(button, journal);
        var centre = PointerDriver.CentreOf(button.RectTransform);

        ui.Pointer.MoveTo(centre).Press();
        // The detour ends at x 500, far outside the button's 150 to 250. Nothing here handles
        // drags, so the distance does not cancel the click; the place of release decides.
        ui.Pointer.MoveTo(centre + new Vector2(300, 0)).MoveTo(centre).Release();

        Assert.Single(journal, "Button:click");
    }

    [Fact]
    public void A_drag_past_the_threshold_cancels_the_click_and_goes_to_the_drag_handler()
    {
        using var ui = new UiScene();
        var item = DraggableListItem(ui, journal);
        var centre = PointerDriver.CentreOf(item.RectTransform);

        ui.Pointer.MoveTo(centre).Press();
        ui.Pointer.MoveBy(new Vector2(0, 6));
        Assert.DoesNotContain("List:begin-drag", journal);
        // Brings the distance from the press to 12 pixels, past the threshold of 10, though
        // neither move of 6 passes it alone.
        ui.Pointer.MoveBy(new Vector2(0, 6));
        // the drag takes over: the pressed item's press ends at once
        Assert.Equal(new[] { "List:begin-drag", "Item:up", "List:drag" }, journal.SkipWhile(j => j != "List:begin-drag").Take(3));
        // Returns to the item before lifting, so the missing click is due to the drag and not to
        // the place of release.
        ui.Pointer.MoveTo(centre).Release();

        Assert.DoesNotContain("Item:click", journal);
        // The drag already ended the press, so the release must not send a second up.
        Assert.Single(journal, "Item:up");
        Assert.Equal("List:end-drag", journal.Last(j => j.StartsWith("List:", StringComparison.Ordinal)));
        // Third entry, after the item's enter and down: the list hears of a possible drag at the
        // press, before the pointer has moved.
        Assert.Equal("List:potential-drag", journal[2]);
    }

    [Fact]
    public void A_move_within_the_threshold_still_clicks()
    {
        using var ui = new UiScene();
        var item = DraggableListItem(ui, journal);

        ui.Pointer.MoveTo(item.RectTransform).Press();
        // A diagonal of (5, 5) is about 7.1 pixels long, under the threshold of 10.
        ui.Pointer.MoveBy(new Vector2(5, 5)).Release();

        Assert.Contains("Item:click", journal);
        Assert.DoesNotContain("List:begin-drag", journal);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_its_canvas_groups_are_interactable()
    {
        using var ui = new UiScene();
        var group = ui.Node("Group", new Vector2(200, 200)).SceneObject.AddComponent<CanvasGroup>();
        var image = ui.Image("Button", new Vector2(100, 100), parent: group.Transform);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        ui.Pointer.Click(image.RectTransform);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Pointer.Click(image.RectTransform);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // The button's own flag is on again, so only the group above it can hold back this click.
        // The count goes 1, 1, 1 and then 2 once both are on.
        group.Interactable = false;
        ui.Pointer.Click(image.RectTransform);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        ui.Pointer.Click(image.RectTransform);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_tints_its_target_while_pressed_and_when_disabled_unless_its_transition_is_none()
    {
        using var ui = new UiScene();
        var image = ui.Image("Button", new Vector2(100, 100));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;

        ui.Pointer.MoveTo(image.RectTransform).Press();
        Assert.Equal(button.PressedColor, image.StateTint);
        ui.Pointer.Release();
        Assert.Equal(button.NormalColor, image.StateTint);
        button.Interactable = false;
        // No pointer input follows the change, so a frame is run by hand; QuadList reads the last
        // drawn frame and would otherwise show the old tint.
        ui.Host.Step();
        Assert.Equal(button.DisabledColor, image.StateTint);
        Assert.Equal(button.DisabledColor.A, ui.QuadList().Single().Color.A, 5);

        button.Interactable = true;
        button.Transition = ButtonTransition.None;
        button.TargetGraphic = null;
        // Clears the tint left from the disabled state, so a press that leaves the image alone can
        // be seen as white.
        image.StateTint = Color.White;
        ui.Pointer.MoveTo(image.RectTransform).Press();
        Assert.Equal(Color.White, image.StateTint);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        using var ui = new UiScene();
        var image = ui.Image("Button", new Vector2(100, 100));
        var button = image.SceneObject.AddComponent<Button>();
        bool second = false;
        // Added first on purpose: invoking a multicast delegate directly stops at the first
        // exception, so the second listener runs only if listeners are called one by one with the
        // exception caught.
        button.Clicked += () => throw new InvalidOperationException("listener broke");
        button.Clicked += () => second = true;

        ui.Pointer.Click(image.RectTransform);

        Assert.True(second);
        Assert.True(ui.Host.Capture.Contains("listener broke", Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        using var ui = new UiScene();
        var list = ui.Image("List", new Vector2(100, 100));
        var recorder = list.SceneObject.AddComponent<RecordingDragHandler>();
        recorder.Journal = journal;
        ui.Image("Item", new Vector2(50, 50), parent: list.Transform);

        // The centre of the list is also covered by Item, which has no scroll handler, so the
        // wheel event must climb to the list.
        ui.Pointer.MoveTo(list.RectTransform).Scroll(-2);
        Assert.Equal(new[] { "List:scroll" }, journal);
        Assert.Equal(new Vector2(0, -2), recorder.LastScrollDelta);

        // A point near the lower-left corner, outside the list's 150 to 250 x 350 to 450, so the
        // journal must not grow.
        ui.Pointer.MoveTo(new Vector2(5, 5)).Scroll(1);
        Assert.Single(journal);
    }

    [Fact]
    public void A_press_in_progress_ends_when_the_event_system_goes_away()
    {
        using var ui = new UiScene();
        var target = ui.Image("Target", new Vector2(100, 100));
        Recorder(target, journal);

        ui.Pointer.MoveTo(target.RectTransform).Press();
        // Switched off in mid-press: the next frame must close the press with up and exit, so the
        // target is not left pressed or hovered, but without a click.
        ui.EventSystem.Enabled = false;
        ui.Host.Step();

        Assert.Equal(new[] { "Target:enter", "Target:down", "Target:up", "Target:exit" }, journal);
        // Switched on before the release, so that the system is running to see it and the missing
        // click means the old press was forgotten.
        ui.EventSystem.Enabled = true;
        ui.Pointer.Release();
        Assert.DoesNotContain("Target:click", journal);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_click_as_a_slow_tap_does()
    {
        using var ui = new UiScene();
        var panel = ui.Image("Panel", new Vector2(200, 200));
        Recorder(panel, journal);

        ui.Pointer.Tap(PointerDriver.CentreOf(panel.RectTransform));

        Assert.Equal(new[] { "Panel:enter", "Panel:down", "Panel:up", "Panel:click", "Panel:exit" }, journal);
        // The record must not stay pressed when both inputs are used up in the same frame.
        Assert.False(ui.EventSystem.InputModule!.Record.IsPressed);
    }

    [Fact]
    public void Inputs_of_one_frame_are_taken_in_the_order_they_came_each_at_its_own_position()
    {
        using var ui = new UiScene();
        var (left, right) = LeftAndRight(ui, journal);
        var a = PointerDriver.CentreOf(left.RectTransform);
        var b = PointerDriver.CentreOf(right.RectTransform);

        // two taps on two buttons between two frames
        ui.Host.Pointer.Press(a);
        ui.Host.Pointer.Release(a);
        ui.Host.Pointer.Press(b);
        ui.Host.Pointer.Release(b);
        // Handles the four queued inputs in one frame.
        ui.Host.Step();
        Assert.Equal(new[] { "Left:click", "Right:click" }, journal.Where(j => j.EndsWith(":click", StringComparison.Ordinal)));
        // The pointer must leave the left image before the right one is pressed, which holds only
        // if hover is updated for each input and not once per frame.
        Assert.True(journal.IndexOf("Left:exit") < journal.IndexOf("Right:down"));

        // pressed on one, lifted on the other: down and up on the first, no click
        journal.Clear();
        ui.Host.Pointer.Press(a);
        // Released at b without a move in between; the up still belongs to the object pressed at
        // a.
        ui.Host.Pointer.Release(b);
        ui.Host.Step();
        Assert.Contains("Left:down", journal);
        Assert.Contains("Left:up", journal);
        Assert.DoesNotContain(journal, j => j.EndsWith(":click", StringComparison.Ordinal) || j == "Right:down" || j == "Right:up");
    }

    [Fact]
    public void Inputs_no_event_system_took_are_dropped_and_do_not_click_later()
    {
        using var ui = new UiScene();
        var target = ui.Image("Target", new Vector2(100, 100));
        Recorder(target, journal);
        ui.EventSystem.Enabled = false;

        ui.Pointer.Tap(PointerDriver.CentreOf(target.RectTransform));
        ui.EventSystem.Enabled = true;
        ui.Host.Step();

        Assert.Empty(journal);
        // The unused tap must be gone from the queue too; if it stayed, it would be played as a
        // late click once an event system runs.
        Assert.Empty(ui.Host.Pointer.Pending);
    }
}
