using DataModule;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// The base of every component that turns the current quality into engine or scene state. It applies its
/// quality when it starts and again on every quality-level or resolution-level change, after the quality
/// manager has refreshed the current level. A subclass that overrides <see cref="Awake"/> or
/// <see cref="OnDestroy"/> calls the base as well, so the subscriptions are made and dropped.
/// </summary>
public abstract class QualityController : Behaviour
{
    /// <summary>Makes this component's part of the game match the current quality; rebuilds what it owns from scratch.</summary>
    public abstract void ApplyQuality();

    protected override void Awake()
    {
        GameSettings.QualityChanged += ApplyQuality;
        GameSettings.ResolutionLevelChanged += ApplyQuality;
    }

    protected override void OnDestroy()
    {
        GameSettings.QualityChanged -= ApplyQuality;
        GameSettings.ResolutionLevelChanged -= ApplyQuality;
    }

    protected override void Start() => ApplyQuality();
}
