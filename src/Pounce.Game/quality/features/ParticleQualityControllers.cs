using CommonUtils;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>Reports once per component what it lacks to do its work.</summary>
internal sealed class MissingReport
{
    private bool _reported;

    public void Once(Behaviour owner, string what)
    {
        if (_reported) return;
        _reported = true;
        Log.Warning($"{owner.GetType().Name} '{owner.Name}' has no {what}; it does nothing.", owner);
    }
}

/// <summary>
/// Keeps exactly one version of an effect on: the one its table gives for the current particle grade (none
/// when the table has no row for it). The versions are scene objects under the same place.
/// </summary>
public sealed class EnableParticlesQualityController : QualityController
{
    public EnableParticlesQualitySettingsProvider settingsProvider = NewTable();

    private static EnableParticlesQualitySettingsProvider NewTable()
    {
        var table = new EnableParticlesQualitySettingsProvider();
        table.FillDefaults();
        return table;
    }

    protected override void OnEnable()
    {
        settingsProvider.owner = $"{nameof(EnableParticlesQualityController)} '{Name}'";
        settingsProvider.Initialize();
    }

    public override void ApplyQuality()
    {
        var quality = QualityManager.CurrentParticleQuality.particleQuality;
        foreach (var row in settingsProvider.Settings)
            if (row?.particlesObject is { } go && go.IsAlive()) go.SetActive(false);
        if (settingsProvider.TryGet(quality, out var current) && current.particlesObject is { } on && on.IsAlive()) on.SetActive(true);
    }
}

/// <summary>
/// Creates the version of an effect its table gives for the current particle grade under <see cref="container"/>,
/// after removing everything that was there: the container holds exactly one copy after every pass.
/// </summary>
public sealed class SpawnParticlesQualityController : QualityController
{
    /// <summary>Where the copy is made; this component's own object when not set.</summary>
    public Transform? container;

    public SpawnParticlesQualitySettingsProvider? settingsProvider;

    private readonly MissingReport _missing = new();

    public override void ApplyQuality()
    {
        var parent = container.IsAlive() ? container! : Transform;
        if (settingsProvider is null)
        {
            _missing.Once(this, "particle table");
            return;
        }
        var quality = QualityManager.CurrentParticleQuality.particleQuality;
        parent.DestroyAllChildren();
        var row = settingsProvider[quality];
        if (row.particlesObject is not { } template || !template.IsAlive())
        {
            Log.Warning($"{nameof(SpawnParticlesQualityController)} '{Name}': the {quality} row has no effect template, so the effect is left out.", this);
            return;
        }
        Instantiate(template, parent, worldPositionStays: false);
    }
}
