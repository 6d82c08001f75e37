using System.Collections;
using DependencyInjection;
using GameLogic.Quality;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that classifies the device and applies its quality level: the quality manager chooses
/// the level, then the registry makes the run's system quality controller, which sets the engine up. A
/// refused device goes no further: the start-up waits under the "not supported" message, whose OK quits.
/// </summary>
public sealed class QualityInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        QualityManager.Initialize();
        Dependencies.Load<SystemQualityControllerContainer>();
        yield return null;
        while (QualityManager.IsDeviceRefused && EngineRuntime.Current is { QuitRequested: false })
        {
            // The message belongs to the start scene, so the next scene must not load away from it; closed without quitting, it comes back.
            var dialog = Dependencies.Load<GameView.UI.OkDialogViewContainer>()?.okPopupView;
            if (!dialog.IsAlive() || !dialog!.IsShown) QualityManager.ShowDeviceNotSupported();
            yield return null;
        }
    }
}
