using Engine.Loop;

namespace Engine.Anim;

/// <summary>The host's running tweens, moved on in the animation stage of every frame.</summary>
internal sealed class TweenRunner : IDisposable
{
    private readonly EngineHost host;
    private readonly List<Tween> tweens = new();
    private readonly Action step;

    private TweenRunner(EngineHost host)
    {
        this.host = host;
        step = Step;
        host.AddStage(FrameStage.Animation, step);
    }

    public static TweenRunner Of(EngineHost host) => host.GetService(static h => new TweenRunner(h));

    public double Now => host.Time.Now;

    public int Count => tweens.Count;

    public void Add(Tween tween) => tweens.Add(tween);

    public int Kill(object target, bool complete)
    {
        int killed = 0;
        // completion callbacks may start or kill tweens, so walk a stable range
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || !Equals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive && Equals(tweens[i].Target, target)) return true;
        return false;
    }

    private void Step()
    {
        double now = host.Time.Now;
        int count = tweens.Count;
        // tweens started by a callback this frame begin next frame
        for (int i = 0; i < count && i < tweens.Count; i++) tweens[i].Update(now);
        tweens.RemoveAll(static t => !t.IsActive);
    }

    public void Dispose()
    {
        host.RemoveStage(FrameStage.Animation, step);
        tweens.Clear();
    }
}
