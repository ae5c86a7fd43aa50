/*
 * Serves as a probe on a scene object: the pointer callbacks hand a short event name to Note,
 * which appends it to Journal, so the journal's order is the order of delivery. Recorders given
 * the same list show the order across objects.
 */
namespace Engine.Tests.UI;

/// <summary>Writes every press, click, hover and move event it gets into a shared journal as "object:event".</summary>
internal sealed class RecordingHandler : ScriptComponent,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerMoveHandler
{
    public List<string> Journal { get; set; } = new();

    public PointerEventRecord? LastRecord { get; private set; }

    private void Note(string what, PointerEventRecord e)
    {
        // Keeps the reference, not a copy, so later changes to the record show through LastRecord.
        LastRecord = e;
        Journal.Add($"{Name}:{what}");
    }

    public void OnPointerDown(PointerEventRecord eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventRecord eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventRecord eventData) => Note("click", eventData);

    public void OnPointerEnter(PointerEventRecord eventData) => Note("enter", eventData);

    public void OnPointerExit(PointerEventRecord eventData) => Note("exit", eventData);

    public void OnPointerMove(PointerEventRecord eventData) => Note("move", eventData);
}
