/*
 * Derives the page's alpha and offset from a progress value between 0 (hidden) and 1 (shown).
 * Transition jumps or tweens that value to its end, and ApplyProgress turns each step into alpha
 * and slideOffset, which Place adds to the page's position. Both paths end in Finish.
 */
using System.Numerics;
using Engine.Anim;
using Engine.Logging;

namespace Engine.WebView;

// Showing and hiding: a fade of the page's alpha and a slide from an edge, both driven by one progress value.
public sealed partial class WebView
{
    private float shownProgress;
    private bool transitionFades;
    private WebViewTransitionEdge transitionEdge;
    /// <summary>
    /// Keeps OnFrame placing the page during an animated hide, when showing is already false.
    /// </summary>
    private bool transitioning;
    private Vector2 slideOffset;

    private void Transition(bool fade, WebViewTransitionEdge edge, float duration, bool towardsShown, Action? completion)
    {
        if (float.IsNaN(duration)) throw new ArgumentException($"the transition time of the web view on \"{Name}\" must be a number, got NaN", nameof(duration));
        // Comes before the progress is touched, since an older tween would go on writing
        // shownProgress.
        Tweens.Kill(this);
        var page = EnsureView();
        // a show after a finished hide starts from nothing; one that interrupts a hide goes on from where it is
        if (towardsShown && !transitioning) shownProgress = 0f;
        transitionFades = fade;
        transitionEdge = edge;
        // A zero, negative or infinite duration, or neither fade nor edge, jumps straight to the
        // end.
        bool animate = (fade || edge != WebViewTransitionEdge.None) && duration > 0 && !float.IsInfinity(duration);
        float end = towardsShown ? 1f : 0f;
        if (!animate)
        {
            transitioning = false;
            shownProgress = end;
            ApplyProgress();
            Finish();
            return;
        }
        transitioning = true;
        ApplyProgress();
        // Starts from the current progress: a hide that interrupts a show at 0.4 runs from 0.4 to
        // 0 over the full duration.
        Tweens.To(this, () => shownProgress, value =>
        {
            shownProgress = value;
            ApplyProgress();
        }, end, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            transitioning = false;
            Finish();
        });

        void Finish()
        {
            // Deactivates before the completion runs, so a completion that calls Show again leaves
            // the page active.
            if (!towardsShown) page.Root.SceneObject.SetActive(false);
            if (completion == null) return;
            try
            {
                completion();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"the {(towardsShown ? "show" : "hide")} completion of the web view on \"{Name}\" failed");
            }
        }
    }

    private void ApplyProgress()
    {
        if (view == null) return;
        view.Group.Alpha = transitionFades ? shownProgress : 1f;
        var size = view.Root.Rect.Size;
        float away = 1f - shownProgress;
        // With a height of 800 and progress 0.25, away is 0.75, so Top offsets y by 600 and Bottom
        // by -600.
        slideOffset = transitionEdge switch
        {
            WebViewTransitionEdge.Top => new Vector2(0f, size.Y * away),
            WebViewTransitionEdge.Bottom => new Vector2(0f, -size.Y * away),
            WebViewTransitionEdge.Left => new Vector2(-size.X * away, 0f),
            WebViewTransitionEdge.Right => new Vector2(size.X * away, 0f),
            _ => Vector2.Zero,
        };
        Place();
    }
}
