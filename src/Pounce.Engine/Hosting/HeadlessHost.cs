namespace Pounce.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted input and a backend that draws
/// nothing. Tests and <c>--headless</c> runs drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineSettings? settings = null, int width = 1280, int height = 720)
    {
        Runtime = new EngineRuntime(settings ?? new EngineSettings());
        Input = new ScriptedInput();
        RenderBackend = new NullRenderBackend(width, height);
        Runtime.AddModule(new InputModule(Input));
        Runtime.AddModule(new RenderingModule(RenderBackend));
        StandardModules.AddTo(Runtime, headless: true);
    }

    public EngineRuntime Runtime { get; }
    public ScriptedInput Input { get; }
    public NullRenderBackend RenderBackend { get; }

    /// <summary>Seconds of one frame; the same for scaled, unscaled and real time.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public int FrameCount => Runtime.Time.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the budget runs out. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs until the game asks to quit or <paramref name="maxFrames"/> have passed.</summary>
    public int Run(int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Runtime.QuitRequested; i++) Runtime.Frame(FrameTime);
        return Runtime.QuitExitCode;
    }

    public void Dispose() => Runtime.Dispose();
}
