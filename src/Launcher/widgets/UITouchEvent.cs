namespace entry.res;

/// <summary>
/// The touch relay of one object: it receives the pointer event system's click, down, up, exit and move events
/// for that object and calls the listeners registered under the matching name, first those given the object, then
/// those given the pointer event record. Each listener is registered at most once per name.
/// </summary>
public sealed class UITouchEvent : ScriptComponent, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerMoveHandler
{
    public static string ON_CLICK = "OnClick";
    public static string ON_DOWN = "OnDown";
    public static string ON_UP = "OnUp";
    public static string ON_EXIT = "OnExit";
    public static string ON_MOVE = "OnMove";

    private readonly List<Action<SceneObject>> onClickEvent = new();
    private readonly List<Action<SceneObject>> onDownEvent = new();
    private readonly List<Action<SceneObject>> onUpEvent = new();
    private readonly List<Action<SceneObject>> onExitEvent = new();
    private readonly List<Action<SceneObject>> onMoveEvent = new();
    private readonly List<Action<PointerEventRecord>> returnDataOnClickEvent = new();
    private readonly List<Action<PointerEventRecord>> returnDataOnDownEvent = new();
    private readonly List<Action<PointerEventRecord>> returnDataOnUpEvent = new();
    private readonly List<Action<PointerEventRecord>> returnDataOnExitEvent = new();
    private readonly List<Action<PointerEventRecord>> returnDataOnMoveEvent = new();

    /// <summary>Registers an object listener, moving it to the end when it is there already; an unlisted name is ignored.</summary>
    public void AddUITouchEventListener(string eventName, Action<SceneObject> eventFunc) => Add(ObjectSlot(eventName), eventFunc);

    public void RemoveUITouchEventListener(string eventName, Action<SceneObject> eventFunc) => ObjectSlot(eventName)?.Remove(eventFunc);

    /// <summary>True when the name's object-listener slot holds a listener; false for an unlisted name.</summary>
    public bool HasUITouchEventListener(string eventName) => ObjectSlot(eventName) is { Count: > 0 };

    /// <summary>Registers a pointer-data listener, moving it to the end when it is there already; an unlisted name is ignored.</summary>
    public void AddUITouchEventReturnDataListener(string eventName, Action<PointerEventRecord> eventFunc) => Add(DataSlot(eventName), eventFunc);

    public void RemoveUITouchEventReturnDataListener(string eventName, Action<PointerEventRecord> eventFunc) => DataSlot(eventName)?.Remove(eventFunc);

    public bool HasUITouchEventReturnDataListener(string eventName) => DataSlot(eventName) is { Count: > 0 };

    public void OnPointerClick(PointerEventRecord eventData) => Dispatch(onClickEvent, returnDataOnClickEvent, eventData);

    public void OnPointerDown(PointerEventRecord eventData) => Dispatch(onDownEvent, returnDataOnDownEvent, eventData);

    public void OnPointerUp(PointerEventRecord eventData) => Dispatch(onUpEvent, returnDataOnUpEvent, eventData);

    public void OnPointerExit(PointerEventRecord eventData) => Dispatch(onExitEvent, returnDataOnExitEvent, eventData);

    public void OnPointerMove(PointerEventRecord eventData) => Dispatch(onMoveEvent, returnDataOnMoveEvent, eventData);

    private static void Add<T>(List<T>? slot, T? listener) where T : Delegate
    {
        if (slot == null || listener == null) return;
        slot.Remove(listener);
        slot.Add(listener);
    }

    // names compare exactly with the current values of the five members, in their order
    private static int SlotIndex(string? eventName)
    {
        if (eventName == null) return -1;
        if (string.Equals(eventName, ON_CLICK, StringComparison.Ordinal)) return 0;
        if (string.Equals(eventName, ON_DOWN, StringComparison.Ordinal)) return 1;
        if (string.Equals(eventName, ON_UP, StringComparison.Ordinal)) return 2;
        if (string.Equals(eventName, ON_EXIT, StringComparison.Ordinal)) return 3;
        if (string.Equals(eventName, ON_MOVE, StringComparison.Ordinal)) return 4;
        return -1;
    }

    private List<Action<SceneObject>>? ObjectSlot(string? eventName) => SlotIndex(eventName) switch
    {
        0 => onClickEvent,
        1 => onDownEvent,
        2 => onUpEvent,
        3 => onExitEvent,
        4 => onMoveEvent,
        _ => null,
    };

    private List<Action<PointerEventRecord>>? DataSlot(string? eventName) => SlotIndex(eventName) switch
    {
        0 => returnDataOnClickEvent,
        1 => returnDataOnDownEvent,
        2 => returnDataOnUpEvent,
        3 => returnDataOnExitEvent,
        4 => returnDataOnMoveEvent,
        _ => null,
    };

    // Each slot's list is taken when its turn comes: changes to it take effect from the next event.
    private void Dispatch(List<Action<SceneObject>> objectListeners, List<Action<PointerEventRecord>> dataListeners, PointerEventRecord eventData)
    {
        ListenerCalls.Each(objectListeners, SceneObject, "a touch listener on", Name);
        ListenerCalls.Each(dataListeners, eventData, "a touch listener on", Name);
    }

    internal static void ResetStatics()
    {
        ON_CLICK = "OnClick";
        ON_DOWN = "OnDown";
        ON_UP = "OnUp";
        ON_EXIT = "OnExit";
        ON_MOVE = "OnMove";
    }
}
