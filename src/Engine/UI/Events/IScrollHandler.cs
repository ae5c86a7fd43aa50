namespace Engine.UI;

/// <summary>Told when the mouse wheel turns over its object or a child without a scroll handler of its own.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventRecord eventData);
}
