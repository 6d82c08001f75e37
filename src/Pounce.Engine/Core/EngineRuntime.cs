using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pounce.Engine;

/// <summary>
/// One run of the engine: its scenes, clocks, routines, modules, content and per-run state
/// (<see cref="State{T}()"/>). Everything engine-side is reached through the run of the current (main) thread.
/// </summary>
/// <remarks>
/// Rules for <see cref="Current"/>: it is the run the calling thread drives, so read it on the main thread only
/// (worker threads and continuations outside the main-thread context see null). Static facades (Time, Input,
/// Application, ...) read it for you; code holding a component or module uses its own run instead. Never cache it
/// in a static field, and keep nothing per run in statics: put it in <see cref="State{T}()"/>.
/// </remarks>
public sealed partial class EngineRuntime : IDisposable
{
    // The one thread-static slot: which run this (main) thread drives. Everything else a run holds hangs off the run.
#pragma warning disable IDE1006 // t_ marks a thread-static field
    [ThreadStatic] private static EngineRuntime? t_current;
#pragma warning restore IDE1006

    private readonly List<EngineModule> _modules = new();
    private readonly Stopwatch _realClock = Stopwatch.StartNew();
    private double _accumulator;
    private SynchronizationContext? _previousContext;
    private bool _disposed;
    private bool _logEnabled = true;

    public EngineRuntime(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        if (t_current is not null && !t_current._disposed)
            throw new InvalidOperationException("An engine run is already active on this thread; dispose it first.");
        t_current = this;
        Time = new TimeState { FixedDeltaTime = Settings.FixedDeltaTime };
        Routines = new RoutineScheduler(this);
        Phases = new Phases(this);
        Destroyer = new Destroyer(this);
        Content = new ContentCatalog(this, Settings.ContentRoot);
        Scenes = new SceneManager(this);
        Preferences = Settings.Preferences ?? new MemoryPreferencesStore();
        MainThread = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        EngineRandom.InitState(Settings.Seed);
    }

    /// <summary>The run of this thread, or null.</summary>
    public static EngineRuntime? Current => t_current is { _disposed: false } r ? r : null;

    /// <summary>The run of this thread; throws when there is none.</summary>
    public static EngineRuntime Require()
        => Current ?? throw new InvalidOperationException("No engine is running on this thread. Start a host (or create an EngineRuntime) before using engine objects.");

    public EngineSettings Settings { get; }
    public TimeState Time { get; }
    public SceneManager Scenes { get; }
    public ContentCatalog Content { get; }
    public IPreferencesStore Preferences { get; set; }
    public MainThreadContext MainThread { get; }
    internal RoutineScheduler Routines { get; }
    internal Phases Phases { get; }

    /// <summary>The lists activation passes borrow (see <see cref="Lifecycle"/>).</summary>
    internal ActivationSpares ActivationSpares { get; } = new();
    internal Destroyer Destroyer { get; }
    internal ConcurrentQueue<(LogType, string, string?)> LogQueue { get; } = new();

    /// <summary>Sinks that only this run writes to (tests capture a run's lines here).</summary>
    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>
    /// The run's log switch: off, nothing written on the run's thread reaches any sink or listener. A run that is
    /// alone in its process (<see cref="EngineSettings.SoleRunInProcess"/>) switches <see cref="Log.Enabled"/> with it.
    /// </summary>
    public bool LogEnabled
    {
        get => _logEnabled;
        set
        {
            _logEnabled = value;
            if (Settings.SoleRunInProcess) Log.Enabled = value;
        }
    }

    /// <summary>Set by <see cref="Application.Quit(int)"/>; hosts end their loop.</summary>
    public bool QuitRequested { get; internal set; }
    public int QuitExitCode { get; internal set; }

    public IReadOnlyList<EngineModule> Modules => _modules;

    /// <summary>Plugs a module into the frame loop.</summary>
    public T AddModule<T>(T module) where T : EngineModule
    {
        if (_modules.Any(m => m.GetType() == module.GetType()))
            throw new InvalidOperationException($"The module '{module.GetType().Name}' is already added.");
        module.Runtime = this;
        var index = _modules.FindLastIndex(m => m.Order <= module.Order) + 1;
        _modules.Insert(index, module);
        module.OnAttached();
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in _modules)
            if (m is T match) return match;
        return null;
    }

    public T RequireModule<T>() where T : EngineModule
        => GetModule<T>() ?? throw new InvalidOperationException($"The engine module '{typeof(T).Name}' is not part of this run.");

    /// <summary>Starts a routine that belongs to no scene object and survives scene loads.</summary>
    public Coroutine StartDetachedRoutine(IEnumerator routine) => Routines.StartDetached(routine);

    /// <summary>Runs one frame; <paramref name="deltaTime"/> is the unscaled frame time.</summary>
    public void Frame(float deltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var previous = t_current;
        t_current = this;
        try
        {
            RunFrame(deltaTime);
        }
        finally
        {
            t_current = previous ?? this;
        }
    }

    private void RunFrame(float deltaTime)
    {
        var t = Time;
        var delta = Math.Clamp(float.IsFinite(deltaTime) ? deltaTime : 0f, 0f, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = delta;
        t.FrameDeltaTime = delta * t.TimeScale;
        t.UnscaledTimeAsDouble += delta;
        t.TimeAsDouble += t.FrameDeltaTime;
        t.RealtimeAsDouble = Settings.FixedFrameTime ? t.UnscaledTimeAsDouble : _realClock.Elapsed.TotalSeconds;

        // 1. input
        foreach (var m in _modules) Guard(m, static x => x.InputStep());

        // 2. starts
        Phases.RunStarts();

        // 3. physics steps
        if (t.TimeScale > 0f)
        {
            _accumulator += t.FrameDeltaTime;
            var step = t.FixedDeltaTime;
            var maxSteps = Math.Max(1, (int)Math.Ceiling(t.MaximumDeltaTime / step));
            var steps = 0;
            while (_accumulator >= step - 1e-9 && steps < maxSteps)
            {
                _accumulator -= step;
                steps++;
                t.FixedTimeAsDouble += step;
                t.InFixedStep = true;
                try
                {
                    Phases.RunFixedUpdate();
                    foreach (var m in _modules) Guard(m, static x => x.FixedStep());
                    Routines.RunFixed();
                }
                finally
                {
                    t.InFixedStep = false;
                }
            }
            if (steps == maxSteps && _accumulator > step) _accumulator = 0;
        }

        // 4. updates
        Phases.RunUpdate();

        // 5. main-thread work: continuations, completions, scene activation
        MainThread.Pump();
        Scenes.Pump();

        // 6. routines
        Routines.RunMain();

        // 7-8. navigation, animation
        foreach (var m in _modules) Guard(m, static x => x.NavigationStep());
        foreach (var m in _modules) Guard(m, static x => x.AnimationStep());

        // 9-10. late updates, layout
        Phases.RunLateUpdate();
        foreach (var m in _modules) Guard(m, static x => x.LayoutStep());

        // 11-12. drawing
        foreach (var m in _modules) Guard(m, static x => x.RenderStep());

        // 13. end of frame
        Routines.RunEndOfFrame();

        // 14. deferred destroys
        Destroyer.RunDue();

        foreach (var m in _modules) Guard(m, static x => x.EndFrame());
        FlushPreferences(exiting: false);
        Log.Drain(this);
    }

    // A store that cannot write must not take the frame loop (or the shutdown) down with it.
    private void FlushPreferences(bool exiting)
    {
        try
        {
            if (exiting && Preferences is MemoryPreferencesStore memory) memory.FlushOnExit();
            else Preferences.FlushIfChanged();
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "Saving preferences");
        }
    }

    private static void Guard(EngineModule module, Action<EngineModule> hook)
    {
        try
        {
            hook(module);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, module.GetType().Name);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        var previous = t_current;
        t_current = this;
        try
        {
            foreach (var m in _modules) Guard(m, static x => x.BeforeTeardown());
            Scenes.Teardown();
            for (var i = _modules.Count - 1; i >= 0; i--) Guard(_modules[i], static x => x.Shutdown());
            FlushPreferences(exiting: true);
            ClearStates();
            Log.Drain(this);
        }
        finally
        {
            _disposed = true;
            t_current = previous == this ? null : previous;
            if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}

/// <summary>Settings of one engine run.</summary>
public sealed class EngineSettings
{
    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Real time follows the virtual frame clock (headless runs), so runs repeat exactly.</summary>
    public bool FixedFrameTime { get; init; } = true;

    /// <summary>Seed of the engine random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Folder of data files (JSON, CSV, textures, sounds).</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The stored preferences; in memory when not given.</summary>
    public IPreferencesStore? Preferences { get; init; }

    /// <summary>Folder where navigation bakes are kept between runs; none (bake on every run) when not given.</summary>
    public string? NavigationCacheFolder { get; init; }

    /// <summary>
    /// The run is the only one of its process (the app, not a test): switching its log with
    /// <see cref="EngineRuntime.LogEnabled"/> switches the whole process's, lines written on other threads too.
    /// </summary>
    public bool SoleRunInProcess { get; init; }
}
