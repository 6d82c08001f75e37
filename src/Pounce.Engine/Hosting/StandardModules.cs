namespace Pounce.Engine;

/// <summary>The engine parts every host runs besides input and drawing (which differ per host).</summary>
public static class StandardModules
{
    /// <summary>Adds the standard modules; window-only parts check <paramref name="headless"/>.</summary>
    public static void AddTo(EngineRuntime runtime, bool headless)
    {
        runtime.AddModule(new NavigationModule());
        runtime.AddModule(new AnimationModule());
        runtime.AddModule(new ParticleModule());
        runtime.AddModule(new ContentLoader());
        // A window host adds its device-backed modules first; everything else gets the silent ones.
        if (runtime.GetModule<AudioModule>() is null) runtime.AddModule(new AudioModule(new SilentAudioBackend()));
        runtime.AddModule(new UiModule());
        if (runtime.GetModule<PlatformModule>() is null)
            runtime.AddModule(new PlatformModule(new NullPlatformBackend(runtime.GetModule<RenderingModule>()?.Backend as NullRenderBackend), headless));
        runtime.AddModule(new PhysicsModule());
    }
}
