namespace entry.res;

/// <summary>The content of a scroll view: the rectangle that moves, with optional layout components on its own object.</summary>
public class BaseContent : BaseUI
{
    /// <summary>Builds the content with <see cref="BaseUI.Create"/> and nothing else.</summary>
    public override void Create() => base.Create();

    public void SetContentWidth(float width) => SetWidth(width);

    public void SetContentHeight(float height) => SetHeight(height);

    /// <summary>The vertical layout group of the content's object, added when missing, with the spacing given.</summary>
    public virtual VerticalLayoutGroup SetVerticalLayoutGroup(float spacing)
    {
        var group = SceneObject.GetComponent<VerticalLayoutGroup>() ?? SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        return group;
    }

    /// <summary>The horizontal layout group of the content's object, added when missing, with the spacing given.</summary>
    public virtual HorizontalLayoutGroup SetHorizontalLayoutGroup(float spacing)
    {
        var group = SceneObject.GetComponent<HorizontalLayoutGroup>() ?? SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        return group;
    }

    /// <summary>The grid layout group of the content's object, added when missing: spacing, constraint, constraint count, cell size.</summary>
    public virtual GridLayoutGroup SetGridLayoutGroup(Vector2 spacing, GridConstraint constraint, int constraintCount, Vector2 cellSize)
    {
        var group = SceneObject.GetComponent<GridLayoutGroup>() ?? SceneObject.AddComponent<GridLayoutGroup>();
        group.Spacing = spacing;
        group.Constraint = constraint;
        group.ConstraintCount = constraintCount;
        group.CellSize = cellSize;
        return group;
    }

    /// <summary>The content size fitter of the content's object, added when missing: horizontal, then vertical fit.</summary>
    public virtual ContentSizeFitter SetContenSizeFitter(FitMode horizontalFit, FitMode verticalFit)
    {
        var fitter = SceneObject.GetComponent<ContentSizeFitter>() ?? SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontalFit;
        fitter.VerticalFit = verticalFit;
        return fitter;
    }
}
