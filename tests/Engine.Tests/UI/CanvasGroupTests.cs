/*
 * Checks how CanvasGroup components on an object's ancestors combine into the alpha, interaction
 * and raycast state of a leaf below them. The static CanvasGroup queries are asked about the leaf
 * directly, and a draw then confirms that the same alpha reaches the quad's colour.
 */
namespace Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    // outer (alpha, interactable, blocks), inner (alpha, interactable, blocks, ignores parents), expected at the leaf
    public static TheoryData<float, bool, bool, float, bool, bool, bool, float, bool, bool> Cases => new()
    {
        { 0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true },
        { 1f, false, true, 1f, true, true, false, 1f, false, true },
        { 1f, true, false, 1f, true, true, false, 1f, true, false },
        { 1f, true, true, 0.8f, false, false, false, 0.8f, false, false },
        { 0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true },
        // alpha outside 0..1 counts as its nearest bound
        { 2f, true, true, 0.5f, true, true, false, 0.5f, true, true },
    };

    /// <summary>
    /// Alphas multiply (0.5 x 0.5 = 0.25) and a flag holds only if both groups allow it. Each alpha
    /// is bounded before multiplying: 2 and 0.5 give 0.5, not 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Nested_groups_multiply_alpha_and_and_their_flags(float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents,
        float alpha, bool interactable, bool blocks)
    {
        using var ui = new UiScene();
        var outer = ui.Node("Outer", new Vector2(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = outerAlpha;
        outer.Interactable = outerInteractable;
        outer.BlocksRaycasts = outerBlocks;
        var inner = ui.Node("Inner", new Vector2(100, 100), parent: outer.Transform).SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = innerAlpha;
        inner.Interactable = innerInteractable;
        inner.BlocksRaycasts = innerBlocks;
        // When set, the outer group drops out entirely, so the inner 0.8 and its flags stand
        // alone.
        inner.IgnoreParentGroups = innerIgnoresParents;
        var leaf = ui.Image("Leaf", new Vector2(100, 100), parent: inner.Transform);
        leaf.Color = new Color(1, 1, 1, 0.5f);

        Assert.Equal(alpha, CanvasGroup.EffectiveAlpha(leaf.SceneObject), 5);
        Assert.Equal(interactable, CanvasGroup.AllowsInteraction(leaf.SceneObject));
        Assert.Equal(blocks, CanvasGroup.AllowsRaycasts(leaf.SceneObject));

        // the alpha multiplies into the drawn colour
        ui.Draw();
        // The leaf's own alpha of 0.5 multiplies in as well: a group result of 0.25 is drawn at
        // 0.125.
        Assert.Equal(0.5f * alpha, ui.QuadList().Single().Color.A, 5);
    }

    [Fact]
    public void A_disabled_group_has_no_effect()
    {
        using var ui = new UiScene();
        var group = ui.Node("Group", new Vector2(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.1f;
        group.Interactable = false;
        var leaf = ui.Image("Leaf", new Vector2(10, 10), parent: group.Transform);

        // Disabled only after its values are set, so the group still holds 0.1 and false, and the
        // results show that they are skipped.
        group.Enabled = false;

        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(leaf.SceneObject));
        Assert.True(CanvasGroup.AllowsInteraction(leaf.SceneObject));
        ui.Draw();
        Assert.Equal(1f, ui.QuadList().Single().Color.A);
    }

    [Fact]
    public void Alpha_is_kept_as_given_but_not_a_number_is_refused()
    {
        using var ui = new UiScene();
        var group = ui.Node("Group", new Vector2(1, 1)).SceneObject.AddComponent<CanvasGroup>();
        // The property returns 1.5 unchanged; bounding to 0..1 happens only when the effective
        // alpha is worked out.
        group.Alpha = 1.5f;
        Assert.Equal(1.5f, group.Alpha);
        // NaN is refused in the setter itself, and the message names the object so that the faulty
        // group can be found.
        var error = Assert.Throws<ArgumentException>(() => group.Alpha = float.NaN);
        Assert.Contains("\"Group\"", error.Message);
    }
}
