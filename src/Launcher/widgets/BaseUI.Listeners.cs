namespace entry.res;

// Pointer listeners live on the touch relay of the widget's own object, added by the first registration.
public partial class BaseUI
{
    private UITouchEvent? Relay => SceneObject.GetComponent<UITouchEvent>();

    private UITouchEvent RelayOrNew => Relay ?? SceneObject.AddComponent<UITouchEvent>();

    /// <summary>Registers a listener given the widget's object, under "OnClick", "OnDown", "OnUp", "OnExit" or "OnMove".</summary>
    public void AddEventListener(string eventName, Action<SceneObject> eventHandler) => RelayOrNew.AddUITouchEventListener(eventName, eventHandler);

    public void RemoveEventListener(string eventName, Action<SceneObject> eventHandler) => Relay?.RemoveUITouchEventListener(eventName, eventHandler);

    public bool HasEventListener(string eventName) => Relay?.HasUITouchEventListener(eventName) ?? false;

    /// <summary>Registers a listener given the pointer event record, under one of the relay's five names.</summary>
    public void AddReturnDataEventListener(string eventName, Action<PointerEventRecord> eventHandler) =>
        RelayOrNew.AddUITouchEventReturnDataListener(eventName, eventHandler);

    public void RemoveReturnDataEventListener(string eventName, Action<PointerEventRecord> eventHandler) =>
        Relay?.RemoveUITouchEventReturnDataListener(eventName, eventHandler);

    public bool HasReturnDataEventListener(string eventName) => Relay?.HasUITouchEventReturnDataListener(eventName) ?? false;
}
