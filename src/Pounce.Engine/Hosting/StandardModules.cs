namespace Pounce.Engine;

/// <summary>The engine parts every host runs besides input and drawing (which differ per host).</summary>
public static class StandardModules
{
    /// <summary>Adds the standard modules; window-only parts check <paramref name="headless"/>.</summary>
    public static void AddTo(EngineRuntime runtime, bool headless)
    {
        _ = runtime;
        _ = headless;
        runtime.AddModule(new PhysicsModule());
    }
}
