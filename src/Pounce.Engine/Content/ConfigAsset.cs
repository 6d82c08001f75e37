namespace Pounce.Engine;

/// <summary>A configuration asset, built in code or read from JSON; <see cref="OnLoaded"/> runs once after its first load.</summary>
public abstract class ConfigAsset : EngineObject
{
    private bool _loaded;

    internal void RunLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        OnLoaded();
    }

    protected virtual void OnLoaded() { }
}
