using Pounce.Engine;

namespace CommonUtils.Debug;

/// <summary>Development builds only: a key that shows or hides the navigation mesh and the paths the NPCs walk.</summary>
public sealed class NavigationDebugKey : Behaviour
{
    public KeyCode key = KeyCode.G;

    protected override void Update()
    {
        if (!CutSceneCameraDebugKey.IsAvailable || !Input.GetKeyDown(key)) return;
        if (EngineRuntime.Current?.GetModule<NavigationModule>() is { } navigation) navigation.DebugView = !navigation.DebugView;
    }
}
