using Engine.Logging;
using Engine.Scenes;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Keeps its object and everything under it off the screen and out of pointer input, from the frame it is first
/// drawn, until every text under it has the glyphs it shows, or for at most <see cref="MaxHoldSeconds"/>: a screen
/// appears with its text whole, and a slow machine still gets it after the bound. Showing the object again holds it
/// again.
/// </summary>
public sealed class HoldUntilGlyphsReady : ScriptComponent
{
    /// <summary>The bound a new hold starts with, in seconds of the host's clock.</summary>
    public const float DefaultMaxHoldSeconds = 1f;

    private float maxHoldSeconds = DefaultMaxHoldSeconds;
    private double shownAt = double.NaN;
    private bool released;

    /// <summary>The longest the object is held back once it is drawn, in seconds; 0 never holds it.</summary>
    public float MaxHoldSeconds
    {
        get => maxHoldSeconds;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"the hold on \"{Name}\" needs a bound of 0 seconds or more");
            maxHoldSeconds = value;
        }
    }

    /// <summary>True from when the object is shown until a frame draws it: its texts are ready, or the bound has passed.</summary>
    public bool IsHolding => !released && IsActiveAndEnabled;

    /// <summary>Holds the object again from the next frame drawn, as when it is shown anew: for content that was replaced.</summary>
    public void HoldAgain()
    {
        released = false;
        shownAt = double.NaN;
    }

    /// <summary>True when a hold on the object or on one above it keeps it off the screen.</summary>
    public static bool IsHeld(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var hold = t.SceneObject.GetComponent<HoldUntilGlyphsReady>();
            if (hold != null && hold.IsHolding) return true;
        }
        return false;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        if (!active) HoldAgain();
    }

    /// <summary>Asked by the drawing once a frame the object is reached: true to leave it out of this frame.</summary>
    internal bool HoldsThisFrame()
    {
        if (released) return false;
        double now = SceneObject.Scene.Host.Time.Now;
        if (double.IsNaN(shownAt)) shownAt = now;
        if (TextsReady())
        {
            released = true;
        }
        else if (now - shownAt >= maxHoldSeconds)
        {
            released = true;
            if (maxHoldSeconds > 0f) Log.Info($"\"{Name}\" is shown after {maxHoldSeconds:0.##} s although glyphs of its texts are still being made");
        }
        return !released;
    }

    private bool TextsReady()
    {
        foreach (var text in SceneObject.GetComponentsInChildren<SdfText>(includeInactive: false))
            if (text.IsActiveAndEnabled && !text.GlyphsReady) return false;
        return true;
    }
}
