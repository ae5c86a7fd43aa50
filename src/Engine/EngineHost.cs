using System.Diagnostics;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Platform;
using Engine.Render;
using Engine.Routines;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// Owns one running engine: the scene, the frame loop and its time, routines, the main-thread context, the log and
/// the services modules attach. One host runs at a time; static entry points reach it through <see cref="Current"/>.
/// </summary>
/// <remarks>
/// Frame order: posted main-thread work, input, starts of new scripts, fixed steps, frame hooks, routines,
/// animation, routines whose awaited work an animation finished, layout, drawing, end-of-frame waits, removal of
/// destroyed objects. A paced loop waits between two frames with <see cref="RunPostedWorkFor"/> (and for the driver
/// to draw the frame that ended with <see cref="RunPostedWorkUntil"/>), in which posted work and the routines it
/// finished run as the work comes.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    /// <summary>The most fixed steps one frame runs to catch up with the time it was given.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>How long <see cref="RunPostedWorkUntil"/> waits for work before it asks again whether it is done.</summary>
    public static readonly TimeSpan PostedWorkPoll = TimeSpan.FromMilliseconds(1);

    private static EngineHost? current;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<Action>[] stages;
    private readonly ManualResetEventSlim wake = new(false);
    private readonly IClock clock;
    private readonly CaptureLogSink? capture;
    private SynchronizationContext? previousContext;
    private double lastClock;
    private double fixedAccumulator;
    private int pendingIo;
    private bool running;
    private bool presented;
    private bool drawnThisFrame;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        clock = options.Clock ?? new ManualClock();
        Renderer = options.Renderer ?? new RecordingRenderer();
        App = options.App;
        Log = new LogService();
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.LogFile != null)
        {
            var file = new FileLogSink(options.LogFile);
            Log.AddSink(file);
            services[typeof(FileLogSink)] = file;
            if (file.RemovedLink != null) Log.Write(LogLevel.Warning, "log: " + file.RemovedLink);
        }
        if (options.KeepLogLines)
        {
            capture = new CaptureLogSink();
            Log.AddSink(capture);
        }
        Time = new FrameTime();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadContext(this, Environment.CurrentManagedThreadId);
        stages = new List<Action>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < stages.Length; i++) stages[i] = new List<Action>();
    }

    /// <summary>The host that is running, or none.</summary>
    public static EngineHost? Current => current;

    /// <summary>The running host; fails with a clear message when none runs.</summary>
    public static EngineHost RequireCurrent() =>
        current ?? throw new InvalidOperationException("no engine host is running: create an EngineHost and call Start() first");

    public IClock Clock => clock;

    public IRenderer Renderer { get; set; }

    public AppSettings App { get; }

    public LogService Log { get; }

    /// <summary>Every line logged on this host; only a host built with <see cref="EngineHostOptions.KeepLogLines"/> keeps them.</summary>
    public CaptureLogSink Capture => capture ?? throw new InvalidOperationException(
        "this engine host keeps no log lines: build it with EngineHostOptions.KeepLogLines = true to read them");

    public FrameTime Time { get; }

    public Scene Scene { get; }

    public RoutineRunner Routines { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>The pointer inputs the platform reported since the last input stage.</summary>
    public PointerState Pointer { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool IsRunning => running;

    /// <summary>Makes this the current host and the calling thread its main thread.</summary>
    public EngineHost Start()
    {
        if (running) return this;
        if (current != null && current != this)
            throw new InvalidOperationException("another engine host is running; stop it before starting a new one");
        current = this;
        running = true;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        lastClock = clock.Now;
        return this;
    }

    /// <summary>
    /// Makes the calling thread the host's main thread from here on, before any frame has run: a host may be started
    /// and its scene set up on another thread while this one opens the window. The time that took is not counted as
    /// the first frame's.
    /// </summary>
    public void AdoptCallingThread()
    {
        if (!running) throw new InvalidOperationException("the host is not started; start it before handing it to its main thread");
        if (Time.FrameCount > 0) throw new InvalidOperationException($"the host has run {Time.FrameCount} frames on thread {MainThread.MainThreadId}; it cannot move to another thread");
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        lastClock = clock.Now;
    }

    /// <summary>Ends the host: disposes its services and clears the current host.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        foreach (var service in services.Values.Reverse())
        {
            if (service is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Logging.Log.Exception(e, $"stopping {service.GetType().Name} failed"); }
            }
        }
        services.Clear();
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(previousContext);
        if (current == this) current = null;
    }

    public void Dispose()
    {
        Stop();
        wake.Dispose();
    }

    /// <summary>The host's service of type T, made by the factory on first use; disposed when the host stops.</summary>
    public T GetService<T>(Func<EngineHost, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>The host's service of type T, or none when it was never made.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Replaces or installs a service.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Adds work to a frame stage; it runs every frame in the order added.</summary>
    public void AddStage(FrameStage stage, Action work) => stages[(int)stage].Add(work);

    public void RemoveStage(FrameStage stage, Action work) => stages[(int)stage].Remove(work);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells the host that this frame's draw stage handed the renderer a complete picture to show.</summary>
    internal void NoteDrawn() => drawnThisFrame = true;

    /// <summary>True once a frame has drawn a complete picture: something drawn, no text of it waiting for glyphs.</summary>
    public bool HasPresented => presented;

    /// <summary>Marks network or disk work in flight, for the manual clock's pacing.</summary>
    public void IoStarted() => Interlocked.Increment(ref pendingIo);

    public void IoFinished()
    {
        Interlocked.Decrement(ref pendingIo);
        WakeUp();
    }

    public int PendingIo => Volatile.Read(ref pendingIo);

    internal void WakeUp() => wake.Set();

    /// <summary>
    /// Waits up to the timeout while network or disk work is in flight and nothing has been posted back yet; returns
    /// as soon as work finishes or is posted to the main thread.
    /// </summary>
    public void WaitForIo(TimeSpan timeout)
    {
        if (PendingIo == 0 || MainThread.PendingCount > 0) return;
        wake.Reset();
        if (PendingIo > 0 && MainThread.PendingCount == 0) wake.Wait(timeout);
    }

    /// <summary>
    /// Waits out the time left before the next frame, running the work posted to the main thread as it comes and the
    /// routines whose awaited routine or operation that finished, so a result that comes between two frames is taken
    /// up at once instead of in the next frame. A wait for a frame, a time or the end of a frame is not over here.
    /// </summary>
    public void RunPostedWorkFor(TimeSpan time)
    {
        RequireMainThread();
        long end = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        for (long left = end - Stopwatch.GetTimestamp(); left > 0; left = end - Stopwatch.GetTimestamp())
            RunPostedWorkOrWait(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
    }

    /// <summary>
    /// As <see cref="RunPostedWorkFor"/>, between two frames, until <paramref name="done"/> holds instead of for a
    /// time: it is asked before each piece of work and at least every <see cref="PostedWorkPoll"/> while none comes.
    /// For a wait whose end nothing signals, such as the GL driver finishing the picture of the frame that ended.
    /// </summary>
    public void RunPostedWorkUntil(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        RequireMainThread();
        while (!done()) RunPostedWorkOrWait(PostedWorkPoll);
    }

    private void RequireMainThread()
    {
        if (!MainThread.IsMainThread)
            throw new InvalidOperationException($"posted work runs on the host's main thread (thread {MainThread.MainThreadId}), not on thread {Environment.CurrentManagedThreadId}");
    }

    // Runs what was posted, or else waits up to the time for something to be posted.
    private void RunPostedWorkOrWait(TimeSpan time)
    {
        if (MainThread.PendingCount > 0)
        {
            RunPostedWork();
            return;
        }
        wake.Reset();
        if (MainThread.PendingCount == 0) wake.Wait(time);
    }

    private void RunPostedWork()
    {
        var context = SynchronizationContext.Current;
        if (context != MainThread) SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            MainThread.Drain();
            Routines.RunReady();
        }
        finally
        {
            if (context != MainThread) SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    /// <summary>Runs one frame; a manual clock first moves on by one target frame.</summary>
    public void Step()
    {
        if (clock is ManualClock manual) manual.NextFrame(this);
        RunFrame();
    }

    /// <summary>Runs a number of frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs one frame at the clock's present time.</summary>
    public void RunFrame()
    {
        if (!running) Start();
        var context = SynchronizationContext.Current;
        if (context != MainThread) SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            double now = clock.Now;
            Time.DeltaTime = (float)Math.Max(0, now - lastClock);
            lastClock = now;
            Time.Now += Time.DeltaTime;
            Time.FrameCount++;

            MainThread.Drain();
            RunStage(FrameStage.Input);
            Pointer.ClearPending();
            Scene.RunStarts();
            fixedAccumulator += Time.DeltaTime;
            RunFixedSteps();
            Scene.RunFrameHooks();
            Routines.RunDue();
            RunStage(FrameStage.Animation);
            Routines.RunReady();
            RunStage(FrameStage.Layout);
            Renderer.BeginFrame(App.ScreenWidth, App.ScreenHeight, Scene.FirstCamera?.Background ?? Color.Black);
            RunStage(FrameStage.Draw);
            Renderer.EndFrame();
            if (!presented) DiscountStartUpWork(now);
            Routines.RunEndOfFrame();
            Scene.FlushDestroyed();
        }
        finally
        {
            if (context != MainThread) SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    // A stall leaves a backlog of whole steps beyond the cap: it is dropped, not replayed over the next frames. The
    // part of a step still owed stays, so the step rhythm does not slip after a frame that used the whole cap.
    private void RunFixedSteps()
    {
        float step = Time.FixedStep;
        if (step <= 0f) return;
        for (int steps = 0; fixedAccumulator >= step; steps++)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator %= step;
                return;
            }
            fixedAccumulator -= step;
            Scene.RunFixedHooks();
        }
    }

    // Start-up work inside a frame (loading, building the first screen, making its glyphs) is not animation time:
    // until a frame has shown a complete picture, a frame's own work counts as one target frame at most, and the
    // work of the frame that first shows one not at all, so animations begin where the first picture is seen.
    private void DiscountStartUpWork(double frameStart)
    {
        double end = clock.Now;
        if (drawnThisFrame)
        {
            presented = true;
            lastClock = end;
        }
        else
        {
            lastClock = Math.Max(frameStart, end - Time.TargetFrameSeconds);
        }
        drawnThisFrame = false;
    }

    private void RunStage(FrameStage stage)
    {
        var list = stages[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, $"the {stage} stage failed");
            }
        }
    }
}
