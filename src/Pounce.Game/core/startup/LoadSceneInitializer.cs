using System.Collections;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Start-up step that leads on to the next scene: starts its load and shows it on the loading screen.</summary>
public sealed class LoadSceneInitializer : InitializableInPipeline
{
    /// <summary>The scene to load.</summary>
    public AssetReferenceScene? nextScene;

    public override IEnumerator Initialization()
    {
        yield return null;
        OnLoadNextScene();
    }

    public void OnLoadNextScene()
    {
        // Replaces every loaded scene, activates once loaded, at the scene loader's priority.
        var operation = ContentLoader.Current.LoadSceneAsync(nextScene?.RuntimeKey ?? string.Empty, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        LoadingView.Show(new AddressablesLoadingTask(nameof(LoadSceneInitializer), operation));
    }
}
