namespace Engine.Tests.UI;

/// <summary>Writes every drag and scroll event it gets into a shared journal as "object:event".</summary>
internal sealed class RecordingDragHandler : ScriptComponent, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal { get; set; } = new();

    public PointerEventRecord? LastRecord { get; private set; }

    /// <summary>The wheel turn of the last scroll event, as it was during the event.</summary>
    public Vector2 LastScrollDelta { get; private set; }

    private void Note(string what, PointerEventRecord e)
    {
        LastRecord = e;
        Journal.Add($"{Name}:{what}");
    }

    public void OnPotentialDrag(PointerEventRecord eventData) => Note("potential-drag", eventData);

    public void OnBeginDrag(PointerEventRecord eventData) => Note("begin-drag", eventData);

    public void OnDrag(PointerEventRecord eventData) => Note("drag", eventData);

    public void OnEndDrag(PointerEventRecord eventData) => Note("end-drag", eventData);

    public void OnScroll(PointerEventRecord eventData)
    {
        LastScrollDelta = eventData.ScrollDelta;
        Note("scroll", eventData);
    }
}
