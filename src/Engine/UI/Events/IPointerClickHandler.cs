namespace Engine.UI;

/// <summary>Told when a press on its object ends over it again without a drag having started.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventRecord eventData);
}
