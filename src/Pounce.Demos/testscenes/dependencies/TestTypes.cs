using GameView.UI;
using Pounce.Engine;

namespace Test.DependenciesTest;

// The small services, assets and dialog containers the registry test scene drives; they exist for that scene only.

/// <summary>A service the registry keeps across scenes (only a forced unload removes it).</summary>
public sealed class AssetService1 : Behaviour
{
    public int value;

    protected override void Awake() => Log.Info("AssetService1 created");

    protected override void OnDestroy() => Log.Info("AssetService1 destroyed");

    public void LogInfo() => Log.Info("Test log: ");

    public void LogObject() => Log.Info("Test log object: " + Transform.Position.ToString());
}

/// <summary>A unique service that adds numbers.</summary>
public sealed class AssetService2 : Behaviour
{
    public int value;

    protected override void Awake() => Log.Info("AssetService2 created");

    protected override void OnDestroy() => Log.Info("AssetService2 destroyed");

    public int Calc(int a, int b) => a + b;
}

/// <summary>A client of both services: it uses the first and lets it go, and holds the second while it lives.</summary>
public sealed class AssetClient : Behaviour
{
    public AssetService2? globalServiceInstance;

    protected override void Start()
    {
        var service = DependencyInjection.Dependencies.Load<AssetService1>();
        if (service.IsAlive())
        {
            service!.value = 111;
            service.LogInfo();
        }
        DependencyInjection.Dependencies.Unload(ref service);
        globalServiceInstance = DependencyInjection.Dependencies.Load<AssetService2>();
        var sum = globalServiceInstance.IsAlive() ? globalServiceInstance!.Calc(3, 5) : 0;
        Log.Info("result = " + sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy() => DependencyInjection.Dependencies.Unload(ref globalServiceInstance);
}

/// <summary>A component made from a template by its key, outside the registry.</summary>
public sealed class SingleComponent : Behaviour
{
    protected override void Start() => Log.Info("comp single start");

    protected override void OnDestroy() => Log.Info("comp single destroy");

    public void Use() => Log.Info("this is singleton");
}

/// <summary>A configuration asset with no data.</summary>
public sealed class SingleSO : ConfigAsset
{
}

/// <summary>A configuration asset that says so.</summary>
public sealed class MultiSO : ConfigAsset
{
    public void Log() => Pounce.Engine.Log.Info("thi is multi so");
}

/// <summary>The OK dialog's container under a type of its own, so the test has a registry entry of its own.</summary>
public sealed class OkDialogViewContainer_Test : OkDialogViewContainer
{
}

/// <summary>The yes/no popup's container under a type of its own.</summary>
public sealed class YesNoDialogViewContainer_Test : YesNoPopupViewContainer
{
}
