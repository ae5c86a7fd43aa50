namespace Engine.UI;

/// <summary>
/// Where a fill starts: for a radial fill the side its sweep starts from; a horizontal fill uses left or right
/// (others count as left), a vertical one bottom or top (others count as bottom).
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
