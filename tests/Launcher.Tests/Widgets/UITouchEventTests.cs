/*
 * Exercises touch listeners on widgets from registration to call. Area builds a created, sized
 * widget in a headless WidgetScene, listeners are registered on it under an event name, and the
 * scene's pointer driver plays touches at its centre. Listeners write to one shared journal, which
 * the tests compare with the expected calls. xUnit makes a new instance of the class for each
 * test, so scene and journal start fresh, and Dispose takes the scene down afterwards.
 */
namespace Launcher.Tests.Widgets;

public sealed class UITouchEventTests : IDisposable
{
    private readonly WidgetScene scene = new();
    /// <summary>
    /// Listeners append here as they run, so one equality check covers their order, their number
    /// and the absence of any other call.
    /// </summary>
    private readonly List<string> journal = new();

    public void Dispose() => scene.Dispose();

    // a widget with a picture that takes the pointer
    private CommonImage Area(string name = "Area", Vector2? size = null, Transform? parent = null)
    {
        // Add returns a widget that is parented but not yet created, so Create comes before the
        // sizes are set.
        var area = scene.Add<CommonImage>(name, parent);
        area.Create();
        area.SetWidth(size?.X ?? 200);
        area.SetHeight(size?.Y ?? 200);
        return area;
    }

    /// <summary>
    /// Each call makes a new closure, so two calls with the same name give unequal delegates. A
    /// test that re-adds or removes a listener must keep the delegate in a variable.
    /// </summary>
    private Action<SceneObject> Listener(string name) => o => journal.Add($"{name}:{o.Name}");

    [Fact]
    public void A_listener_added_again_moves_to_the_end_and_runs_once()
    {
        var area = Area();
        var a = Listener("A");
        var b = Listener("B");
        area.AddEventListener(UITouchEvent.ON_CLICK, a);
        area.AddEventListener(UITouchEvent.ON_CLICK, b);
        // The list goes from A, B to B, A: the second add of A drops its old place and does not
        // make it run twice.
        area.AddEventListener(UITouchEvent.ON_CLICK, a);

        scene.Pointer.Click(WidgetScene.Centre(area));

        Assert.Equal(new[] { "B:Area", "A:Area" }, journal);
    }

    [Fact]
    public void Object_listeners_run_first_with_the_object_then_pointer_data_listeners_with_the_record()
    {
        var area = Area();
        PointerEventRecord? record = null;
        // The data listener is added before the object listener, so the expected order cannot come
        // from the order of registration.
        area.AddReturnDataEventListener(UITouchEvent.ON_CLICK, e =>
        {
            record = e;
            journal.Add("data");
        });
        area.AddEventListener(UITouchEvent.ON_CLICK, Listener("object"));
        var centre = WidgetScene.Centre(area);

        scene.Pointer.Click(centre);

        Assert.Equal(new[] { "object:Area", "data" }, journal);
        Assert.Equal(centre, record!.Position);
    }

    [Fact]
    public void Down_move_up_and_exit_reach_their_listeners_in_the_order_of_the_touch()
    {
        var area = Area();
        // foreach gives each lambda its own name variable. ON_CLICK is registered last but
        // expected before OnExit, so the journal shows the order of the touch, not of the adds.
        foreach (var name in new[] { UITouchEvent.ON_DOWN, UITouchEvent.ON_MOVE, UITouchEvent.ON_UP, UITouchEvent.ON_EXIT, UITouchEvent.ON_CLICK })
            area.AddEventListener(name, o => journal.Add(name));
        var centre = WidgetScene.Centre(area);

        scene.Pointer.MoveTo(centre).Press();
        // Three pixels from the centre is still inside the 200-wide area, and a click still
        // follows the release.
        scene.Pointer.MoveBy(new Vector2(3, 0));
        scene.Pointer.Release();

        Assert.Equal(new[] { "OnDown", "OnMove", "OnUp", "OnClick", "OnExit" }, journal);
    }

    [Fact]
    public void The_relay_of_a_widget_hears_touches_on_its_childrens_graphics()
    {
        var panel = Area("Panel", new Vector2(300, 300));
        var inner = Area("Inner", new Vector2(50, 50), panel.rectTransform);
        panel.AddEventListener(UITouchEvent.ON_CLICK, Listener("panel"));

        // Inner has no listener of its own. The touch lands on its picture, yet the listener
        // receives the panel's object, the one it was registered on.
        scene.Pointer.Click(WidgetScene.Centre(inner));

        Assert.Equal(new[] { "panel:Panel" }, journal);
    }

    [Fact]
    public void An_unlisted_name_registers_nothing_but_still_leaves_a_relay()
    {
        var area = Area();

        // Names are compared with case, so "onclick" is not "OnClick". Both adds are ignored as
        // registrations, but together they leave exactly one relay component on the object.
        area.AddEventListener("onclick", Listener("A"));
        area.AddReturnDataEventListener("OnEnter", _ => journal.Add("enter"));
        scene.Pointer.Click(WidgetScene.Centre(area));

        Assert.Empty(journal);
        Assert.False(area.HasEventListener("onclick"));
        Assert.False(area.HasReturnDataEventListener("OnEnter"));
        Assert.Single(area.SceneObject.GetComponents<UITouchEvent>());
    }

    [Fact]
    public void Remove_and_has_never_add_a_relay()
    {
        var area = Area();

        // Removing from a widget that never had a listener does nothing. Only the add methods
        // create the relay, which the null check at the end proves.
        area.RemoveEventListener(UITouchEvent.ON_CLICK, Listener("A"));
        area.RemoveReturnDataEventListener(UITouchEvent.ON_CLICK, _ => { });

        Assert.False(area.HasEventListener(UITouchEvent.ON_CLICK));
        Assert.False(area.HasReturnDataEventListener(UITouchEvent.ON_CLICK));
        Assert.Null(area.SceneObject.GetComponent<UITouchEvent>());
    }

    [Fact]
    public void Has_follows_add_and_remove_per_kind_and_name_and_the_relay_stays()
    {
        var area = Area();
        var a = Listener("A");

        area.AddEventListener(UITouchEvent.ON_UP, a);
        Assert.True(area.HasEventListener(UITouchEvent.ON_UP));
        // Object listeners and pointer-data listeners are kept apart, so an add of one kind does
        // not show up in the other.
        Assert.False(area.HasReturnDataEventListener(UITouchEvent.ON_UP));
        Assert.False(area.HasEventListener(UITouchEvent.ON_DOWN));
        area.RemoveEventListener(UITouchEvent.ON_UP, Listener("A"));
        Assert.True(area.HasEventListener(UITouchEvent.ON_UP)); // another closure is another listener
        area.RemoveEventListener(UITouchEvent.ON_UP, a);
        Assert.False(area.HasEventListener(UITouchEvent.ON_UP));
        Assert.NotNull(area.SceneObject.GetComponent<UITouchEvent>());
    }

    [Fact]
    public void Changes_to_a_running_slot_count_from_the_next_event_and_to_the_data_slot_in_the_same_event()
    {
        var area = Area();
        var late = Listener("late");
        area.AddEventListener(UITouchEvent.ON_CLICK, o =>
        {
            journal.Add("first");
            // The first click runs the object listeners as they stood when it began, so late
            // waits. The data listeners are looked up after those have run, so the one added here
            // already runs in the same click.
            area.AddEventListener(UITouchEvent.ON_CLICK, late);
            area.AddReturnDataEventListener(UITouchEvent.ON_CLICK, _ => journal.Add("data"));
        });
        var centre = WidgetScene.Centre(area);

        scene.Pointer.Click(centre);
        Assert.Equal(new[] { "first", "data" }, journal);
        // Cleared so that the second click is judged alone: late now runs once, although the first
        // listener adds it again during that click.
        journal.Clear();
        // the same lambda on the same receiver is the same listener, so adding it again does not double it
        scene.Pointer.Click(centre);
        Assert.Equal(new[] { "first", "late:Area", "data" }, journal);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_one_still_runs()
    {
        var area = Area();
        // The throwing listener comes first, so B runs only if the exception is caught per
        // listener and not around the whole list.
        area.AddEventListener(UITouchEvent.ON_CLICK, _ => throw new InvalidOperationException("listener broke"));
        area.AddEventListener(UITouchEvent.ON_CLICK, Listener("B"));

        scene.Pointer.Click(WidgetScene.Centre(area));

        Assert.Equal(new[] { "B:Area" }, journal);
        Assert.Contains(scene.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_event_names_are_read_at_their_current_values()
    {
        var area = Area();
        // Changing the static field changes which name is listed: "Tap" now registers and is
        // raised by a click, while "OnClick" has become an unlisted name.
        UITouchEvent.ON_CLICK = "Tap";
        area.AddEventListener("Tap", Listener("tap"));
        area.AddEventListener("OnClick", Listener("old"));

        scene.Pointer.Click(WidgetScene.Centre(area));

        Assert.Equal(new[] { "tap:Area" }, journal);
    }
}
