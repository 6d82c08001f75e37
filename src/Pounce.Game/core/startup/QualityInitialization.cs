using System.Collections;
using DependencyInjection;
using GameLogic.Quality;

namespace GameLogic;

/// <summary>
/// Start-up step that classifies the device and applies its quality level: the quality manager chooses
/// the level, then the registry makes the run's system quality controller, which sets the engine up.
/// </summary>
public sealed class QualityInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        QualityManager.Initialize();
        Dependencies.Load<SystemQualityControllerContainer>();
        yield return null;
    }
}
