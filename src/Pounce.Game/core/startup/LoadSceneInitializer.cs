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
        // Through the session's scene loader, which also sets the time scale back to 1 for the new scene.
        var operation = GameLogic.Session.SceneLoader.LoadSceneAsync(nextScene);
        LoadingView.Show(new AddressablesLoadingTask(nameof(LoadSceneInitializer), operation));
    }
}
