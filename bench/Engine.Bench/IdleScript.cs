using System.Collections;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Bench;

/// <summary>A script with every hook present and nothing to do, as most scripts are in most frames.</summary>
public sealed class IdleScript : ScriptComponent
{
    // One wait object per script, reused: the routine itself allocates nothing once it runs.
    private readonly SecondsWait pause = new(0.5f);

    public int Frames { get; private set; }

    protected override void OnFrame() => Frames++;

    protected override void OnFixedStep()
    {
    }

    /// <summary>Waits half a second, over and over.</summary>
    public IEnumerator Pausing()
    {
        while (true) yield return pause;
    }
}
