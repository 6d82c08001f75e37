using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>Templates of the loading screens: a root holding the container, the view on a hidden child.</summary>
public static class LoadingScreens
{
    public const string LoadingViewKey = "LoadingViewContainer";
    public const string LoadingLightViewKey = "LoadingLightViewContainer";
    public const string LoadingAddressablesViewKey = "LoadingAddressablesViewContainer";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(LoadingViewKey, BuildLoadingView, builtIn: true);
        catalog.RegisterTemplate(LoadingLightViewKey, BuildLoadingLightView, builtIn: true);
        catalog.RegisterTemplate(LoadingAddressablesViewKey, BuildLoadingAddressablesView, builtIn: true);
    }

    private static GameObject BuildLoadingView()
    {
        var root = new GameObject("LoadingViewContainer");
        var container = root.AddComponent<LoadingViewContainer>();
        var viewObject = Child("LoadingView", root);
        var view = viewObject.AddComponent<LoadingView>();
        var panel = Child("ProgressBarPanel", viewObject);
        var bar = Child("ProgressBar", panel);
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        view.progressBarPanel = panel.Transform;
        view.progressBar = bar.Transform;
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static GameObject BuildLoadingLightView()
    {
        var root = new GameObject("LoadingLightViewContainer");
        var container = root.AddComponent<LoadingLightViewContainer>();
        var viewObject = Child("LoadingLightView", root);
        var view = viewObject.AddComponent<LoadingLightView>();
        view.outerCircle = Child("OuterCircle", viewObject).Transform;
        view.innerCircle = Child("InnerCircle", viewObject).Transform;
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static GameObject BuildLoadingAddressablesView()
    {
        var root = new GameObject("LoadingAddressablesViewContainer");
        var container = root.AddComponent<LoadingAddressablesViewContainer>();
        var viewObject = Child("LoadingAddressablesView", root);
        container.view = viewObject.AddComponent<LoadingAddressablesView>();
        viewObject.SetActive(false);
        return root;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
