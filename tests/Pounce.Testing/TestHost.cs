using Pounce.Engine;

namespace Pounce.Testing;

/// <summary>
/// A headless engine run for one test: fixed frame time, scripted input, no window, and a log that
/// the test can read. Dispose it at the end of the test.
/// </summary>
public sealed class TestHost : IDisposable
{
    private int _sceneCounter;

    public TestHost(EngineSettings? settings = null)
    {
        Host = new HeadlessHost(settings ?? new EngineSettings());
        Runtime.LogSinks.Add(LogLines);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public ScriptedInput Input => Host.Input;
    public MemoryLogSink LogLines { get; } = new();
    public ContentCatalog Content => Runtime.Content;

    /// <summary>Builds and activates a scene from <paramref name="build"/> at once, replacing the current one.</summary>
    public Scene LoadScene(Action<SceneBuilder> build, string? key = null)
    {
        key ??= "test-scene-" + ++_sceneCounter;
        Content.RegisterScene(key, build);
        return Runtime.Scenes.LoadScene(key);
    }

    /// <summary>A new object in the active scene.</summary>
    public GameObject Create(string name = "Test Object", params Type[] components) => new(name, components);

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing with <paramref name="what"/> when the budget runs out.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!RunUntil(condition, maxFrames))
            throw new TimeoutException($"'{what}' did not happen within {maxFrames} frames.");
    }

    public float FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    /// <summary>Errors and exceptions logged so far.</summary>
    public IEnumerable<string> Errors => LogLines.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public void Dispose() => Host.Dispose();
}
