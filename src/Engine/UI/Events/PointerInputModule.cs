using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Takes the host's pending pointer inputs each input stage, in the order they came, and sends the events, the
/// mouse standing for one finger: a press goes down to the nearest down handler above the hit graphic; the up goes
/// to the object that got the down; a release over the same click handler clicks it unless a drag started; moving past the drag threshold starts a
/// drag of the nearest drag handler, which cancels the click (and ends the press of a different pressed object at
/// once). Enter, move and exit follow the finger while it touches: it enters at the press and exits at the release.
/// </summary>
public sealed class PointerInputModule : ScriptComponent
{
    private readonly PointerEventRecord record = new();
    private readonly List<PointerHit> hits = new();
    private bool hasPosition;
    private bool raycastDone;

    /// <summary>The pointer as the module last saw it.</summary>
    public PointerEventRecord Record => record;

    internal void Process(EventSystem system)
    {
        var pending = SceneObject.Scene.Host.Pointer.Pending;
        record.Delta = Vector2.Zero;
        // every input in the order it came, so a press and its release between two frames still click
        for (int i = 0; i < pending.Count && IsActiveAndEnabled; i++)
        {
            var input = pending[i];
            // a handler of the previous input may have changed what lies under the pointer
            raycastDone = false;
            MoveTo(system, input.Position);
            switch (input.Kind)
            {
                case PointerInputKind.Press:
                    if (!record.IsPressed) Press(system);
                    break;
                case PointerInputKind.Release:
                    if (record.IsPressed) Release(system);
                    break;
                case PointerInputKind.Scroll:
                    Scroll(system, input.Notches);
                    break;
            }
        }
    }

    private void MoveTo(EventSystem system, Vector2 position)
    {
        record.Delta = hasPosition ? position - record.Position : Vector2.Zero;
        record.Position = position;
        hasPosition = true;
        if (record.IsPressed && record.Delta != Vector2.Zero) Move(system);
    }

    /// <summary>Ends a press in progress as if the finger lifted nowhere: up, end of drag and exits, but no click.</summary>
    internal void Cancel()
    {
        if (!record.IsPressed) return;
        PointerDispatch.Send<IPointerUpHandler>(record.PressedObject, record, static (h, e) => h.OnPointerUp(e), "up");
        if (record.IsDragging) PointerDispatch.Send<IEndDragHandler>(record.DragObject, record, static (h, e) => h.OnEndDrag(e), "end-drag");
        EndPress();
    }

    private PointerHit? HitNow(EventSystem system)
    {
        if (!raycastDone)
        {
            system.RaycastAll(record.Position, hits);
            record.CurrentHit = hits.Count > 0 ? hits[0] : null;
            raycastDone = true;
        }
        return record.CurrentHit;
    }

    private void Press(EventSystem system)
    {
        var hit = HitNow(system);
        var target = hit?.SceneObject;
        record.PressPosition = record.Position;
        record.Delta = Vector2.Zero;
        record.IsPressed = true;
        record.IsDragging = false;
        record.EligibleForClick = true;
        record.PressHit = hit;
        record.RawPressedObject = target;
        UpdateHover(target);

        var down = PointerDispatch.Find<IPointerDownHandler>(target);
        record.ClickObject = PointerDispatch.Find<IPointerClickHandler>(target);
        record.DragObject = PointerDispatch.Find<IDragHandler>(target);
        record.PressedObject = down ?? record.ClickObject;
        PointerDispatch.Send<IPointerDownHandler>(down, record, static (h, e) => h.OnPointerDown(e), "down");
        PointerDispatch.Send<IPotentialDragHandler>(record.DragObject, record, static (h, e) => h.OnPotentialDrag(e), "potential-drag");
    }

    private void Move(EventSystem system)
    {
        var hit = HitNow(system);
        UpdateHover(hit?.SceneObject);
        var hovered = record.HoveredList;
        for (int i = 0; i < hovered.Count; i++)
            PointerDispatch.Send<IPointerMoveHandler>(hovered[i], record, static (h, e) => h.OnPointerMove(e), "move");

        if (record.DragObject == null) return;
        if (!record.IsDragging && Vector2.Distance(record.Position, record.PressPosition) >= system.DragThreshold)
        {
            record.IsDragging = true;
            record.EligibleForClick = false;
            PointerDispatch.Send<IBeginDragHandler>(record.DragObject, record, static (h, e) => h.OnBeginDrag(e), "begin-drag");
            // the press of something other than the dragged object ends as the drag takes over
            if (record.PressedObject != null && record.PressedObject != record.DragObject)
            {
                PointerDispatch.Send<IPointerUpHandler>(record.PressedObject, record, static (h, e) => h.OnPointerUp(e), "up");
                record.PressedObject = null;
            }
        }
        if (record.IsDragging) PointerDispatch.Send<IDragHandler>(record.DragObject, record, static (h, e) => h.OnDrag(e), "drag");
    }

    private void Release(EventSystem system)
    {
        var hit = HitNow(system);
        PointerDispatch.Send<IPointerUpHandler>(record.PressedObject, record, static (h, e) => h.OnPointerUp(e), "up");
        var clickHere = PointerDispatch.Find<IPointerClickHandler>(hit?.SceneObject);
        if (record.EligibleForClick && record.ClickObject != null && clickHere == record.ClickObject)
            PointerDispatch.Send<IPointerClickHandler>(record.ClickObject, record, static (h, e) => h.OnPointerClick(e), "click");
        if (record.IsDragging) PointerDispatch.Send<IEndDragHandler>(record.DragObject, record, static (h, e) => h.OnEndDrag(e), "end-drag");
        EndPress();
    }

    private void EndPress()
    {
        record.IsPressed = false;
        record.IsDragging = false;
        record.EligibleForClick = false;
        record.PressedObject = null;
        record.RawPressedObject = null;
        record.ClickObject = null;
        record.DragObject = null;
        UpdateHover(null); // the finger lifts off everything
    }

    private void Scroll(EventSystem system, float notches)
    {
        var hit = HitNow(system);
        var target = PointerDispatch.Find<IScrollHandler>(hit?.SceneObject);
        if (target == null) return;
        record.ScrollDelta = new Vector2(0f, notches);
        PointerDispatch.Send<IScrollHandler>(target, record, static (h, e) => h.OnScroll(e), "scroll");
        record.ScrollDelta = Vector2.Zero;
    }

    // Exits the objects the pointer left and enters those it came over, each chain walked up to their common parent.
    private void UpdateHover(SceneObject? target)
    {
        if (target != null && target.IsDestroyed) target = null;
        if (target == record.EnteredObject && (target == null || record.HoveredList.Count > 0)) return;
        var hovered = record.HoveredList;
        var common = target == null ? null : CommonAncestor(record.EnteredObject, target);
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (common != null && IsSelfOrAncestor(o, common)) continue;
            PointerDispatch.Send<IPointerExitHandler>(o, record, static (h, e) => h.OnPointerExit(e), "exit");
            hovered.RemoveAt(i--);
        }
        record.EnteredObject = target;
        if (target == null) return;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (common != null && o == common) break;
            if (hovered.Contains(o)) continue;
            PointerDispatch.Send<IPointerEnterHandler>(o, record, static (h, e) => h.OnPointerEnter(e), "enter");
            hovered.Add(o);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject b)
    {
        for (var t = a?.Transform; t != null; t = t.Parent)
            if (IsSelfOrAncestor(t.SceneObject, b)) return t.SceneObject;
        return null;
    }

    // True when candidate is node itself or one of node's ancestors.
    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
            if (t.SceneObject == candidate) return true;
        return false;
    }

    protected override void OnDestroyed() => Cancel();
}
