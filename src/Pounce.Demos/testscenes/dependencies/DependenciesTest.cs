/*
 * Builds columns of buttons at run time, each tied to one call on the registry or on Addressables.
 * NewColumn clones a column and makes it the current one, and RegisterAction clones a button into
 * whatever column is current, so the order of these calls decides where a button lands. The click
 * handlers share state through the public fields: a load button stores its result there and a
 * later button uses it or passes it to an unload by ref. The templates and the container must be
 * set before Start runs, because without them the register calls quietly add nothing.
 */
using System.Globalization;
using Analytics;
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Test.DependenciesTest;

namespace Pounce.Sandbox;

/// <summary>
/// The registry test: columns of buttons, each running one operation of <see cref="Dependencies"/> on a test
/// service, a test asset or a test dialog, and writing what happened to the log. At start there is one column
/// (the generic group of the OK dialog's test container and "restart level"); the further groups join the
/// current column when their Start method is called (the scene's group bar does that, each in a new column).
/// </summary>
public sealed class DependenciesTest : Behaviour
{
    /// <summary>
    /// DependenciesTestScene registers its templates and assets under these same constants, so a
    /// changed value moves both sides together; a literal on either side would break the lookups by
    /// key.
    /// </summary>
    public const string OkDialogKey = "OkDialogViewContainer_Test";
    public const string YesNoDialogKey = "YesNoDialogViewContainer_Test";
    public const string ComponentKey = "LoadedComponentTest";
    public const string AnalyticsConfigKey = "my_analytics_config";
    public const string SingleComponentKey = "comp_single";

    /// <summary>
    /// Both button and column templates are inactive objects that DependenciesTestScene.Build
    /// assigns; their clones have to be activated one by one.
    /// </summary>
    public Button? buttonPrefab;
    public Transform? container;
    public AssetService1? componentPrefab;
    public Transform? instanceContainerPrefab;

    /// <summary>
    /// Null until the first NewColumn succeeds; RegisterAction drops its button while it is null or
    /// destroyed.
    /// </summary>
    [NotContent] public Transform? currentContainer;
    /// <summary>
    /// The instance the registry loaded is kept apart from the copy that OnDialogGot clones itself,
    /// since only the first is passed to an unload by ref.
    /// </summary>
    [NotContent] public OkDialogViewContainer_Test? dialogViewLoadedInstance;
    [NotContent] public OkDialogViewContainer_Test? dialogViewManualInstance;
    [NotContent] public OkDialogViewContainer_Test? okDialogViewForUnload;
    /// <summary>
    /// Two slots of one type let two loads of the dialog be held side by side and unloaded
    /// separately.
    /// </summary>
    [NotContent] public YesNoDialogViewContainer_Test? yesNoDialogViewForUnload1;
    [NotContent] public YesNoDialogViewContainer_Test? yesNoDialogViewForUnload2;
    [NotContent] public AssetService1? componentText;
    [NotContent] public AssetService1? componentText2;
    [NotContent] public SingleComponent? componentSingleton;
    [NotContent] public AssetClient? assetClientInstance;
    [NotContent] public AssetService2? preloadedInstance;
    [NotContent] public MultiSO? preloadedSO;
    [NotContent] public AnalyticsConfigAsset? analyticsConfigScriptable;

    /// <summary>The buttons made so far, in registration order, by label (empty labels included).</summary>
    [NotContent] public List<Button> registered = new();

    protected override void Start()
    {
        // The returned handle is discarded, so Start doesn't wait for the initialisation and the
        // buttons are made straight away.
        _ = Addressables.InitializeAsync();
        // Has to come before TestCommon: it opens the first column, and without a current column
        // "restart level" would be dropped.
        RegisterTypeGroup<OkDialogViewContainer_Test>();
        TestCommon();
    }

    // --- building ------------------------------------------------------------------------------------

    public void RegisterAction(string name, Action action)
    {
        // A call without a live template or column adds nothing and reports nothing, so a position
        // in the registered list counts only buttons that were really made.
        if (!buttonPrefab.IsAlive() || !currentContainer.IsAlive()) return;
        var button = Instantiate(buttonPrefab!, currentContainer!);
        // An empty label gives a blank button that still takes up a row, which StartTest1 uses
        // twice as a gap.
        button.GameObject.Name = name.Length == 0 ? "Spacer" : name;
        // The template is kept inactive, so its clone must be switched on before it can be seen or
        // pressed.
        button.GameObject.SetActive(true);
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = name;
        button.OnClick.AddListener(() => action());
        registered.Add(button);
    }

    /// <summary>A new column with the generic group for <typeparamref name="T"/>: load, load with a callback, find, get, unload.</summary>
    public void RegisterTypeGroup<T>() where T : Behaviour
    {
        NewColumn();
        // The lambdas below capture this one local, so it lives as long as the buttons do, and
        // each call of the method gets a slot of its own. A second load overwrites it, and unload
        // then receives only the newest result.
        T? slot = null;
        RegisterAction("load sync", () => slot = Dependencies.Load<T>());
        // The slot changes only when the callback runs; an unload pressed before that still passes
        // the older value.
        RegisterAction("load async", () => Dependencies.Load<T>(i => slot = i));
        // Searches the scene for an instance instead of asking the registry; when there is none,
        // the line ends after the prefix.
        RegisterAction("check existence", () => Log.Info("found instance " + FindObjectOfType<T>()));
        RegisterAction("get", () => Log.Info("got asset " + Dependencies.Get<T>()));
        RegisterAction("unload", () => Dependencies.Unload(ref slot));
    }

    /// <summary>Starts a new column from <see cref="instanceContainerPrefab"/> and makes it the current one.</summary>
    public Transform? NewColumn()
    {
        // Falls back to the column already in use, so later buttons join that one; the result is
        // null if there has been none.
        if (!instanceContainerPrefab.IsAlive() || !container.IsAlive()) return currentContainer;
        var column = Instantiate(instanceContainerPrefab!, container!);
        // Counted after the clone has joined the container, so the first column in an empty
        // container is "Column 1".
        column.GameObject.Name = "Column " + container!.ChildCount.ToString(CultureInfo.InvariantCulture);
        column.GameObject.SetActive(true);
        currentContainer = column;
        return column;
    }

    /// <summary>
    /// Reloads the active scene by its own key. Without a current runtime the null-conditional
    /// skips the whole call, argument included, so the second read of Current is never reached on
    /// null.
    /// </summary>
    public void TestCommon()
        => RegisterAction("restart level", () => EngineRuntime.Current?.Scenes.LoadScene(EngineRuntime.Current.Scenes.ActiveScene.Key));

    // --- callbacks -----------------------------------------------------------------------------------

    private void OnDialogLoaded(OkDialogViewContainer_Test? dialog)
    {
        // Stored before the check, so a load that yields nothing also replaces the previous value
        // in the slot.
        dialogViewLoadedInstance = dialog;
        if (dialog.IsAlive() && dialog!.okPopupView.IsAlive()) dialog.okPopupView!.ShowText("test loader", Vector2.Zero, null);
    }

    private void OnDialogGot(OkDialogViewContainer_Test? template)
    {
        // An empty result leaves the earlier manual instance in its field.
        if (!template.IsAlive()) return;
        // Get hands over the template, not an instance for display, so the dialog that is shown
        // has to be cloned here.
        dialogViewManualInstance = Instantiate(template!);
        if (dialogViewManualInstance.okPopupView.IsAlive()) dialogViewManualInstance.okPopupView!.ShowText("open dialog from manual instance", Vector2.Zero, null);
    }

    private void OnServiceLoaded(AssetService1? service)
    {
        // Written whatever came back, null included: the log line shows that the callback ran, not
        // that a service arrived.
        componentText = service;
        Log.Info("OnLoadedComponentTest loaded async callback");
    }

    // --- further groups ------------------------------------------------------------------------------

    public void StartTest1()
    {
        // The first three buttons reach OnDialogLoaded by different routes: the return value, a
        // callback by type and a callback by key. They share one slot, which holds the latest
        // result.
        RegisterAction("load ok dialog sync", () => OnDialogLoaded(Dependencies.Load<OkDialogViewContainer_Test>()));
        RegisterAction("load ok dialog asyn", () => Dependencies.Load<OkDialogViewContainer_Test>(OnDialogLoaded));
        RegisterAction("load ok dialog asyn by key", () => Dependencies.Load<OkDialogViewContainer_Test>(OkDialogKey, OnDialogLoaded));
        RegisterAction("get ok dialog asyn and instantiate", () => Dependencies.Get<OkDialogViewContainer_Test>(OnDialogGot));
        RegisterAction("unload ok dialog", () => Dependencies.Unload(ref dialogViewLoadedInstance));
        // Unloads by type alone and takes no reference, so dialogViewManualInstance isn't changed
        // by this call, unlike the slot passed by ref above.
        RegisterAction("unload manual instance ok dialog", Dependencies.Unload<OkDialogViewContainer_Test>);
        RegisterAction("load comp test sync", () => componentText = Dependencies.Load<AssetService1>());
        RegisterAction("load comp test async", () => Dependencies.Load<AssetService1>(OnServiceLoaded));
        RegisterAction("load comp test sync by key", () => componentText = Dependencies.Load<AssetService1>(ComponentKey));
        // Get writes to the same field as the loads above, so the two unload buttons that follow
        // act on whichever of them ran last.
        RegisterAction("get comp test sync by key", () => componentText = Dependencies.Get<AssetService1>(ComponentKey));
        RegisterAction("unload comp instance", () => Dependencies.Unload(ref componentText));
        RegisterAction("unload force comp instance", () => Dependencies.Unload(ref componentText, force: true));
        RegisterAction("unload comp asset", Dependencies.Unload<AssetService1>);
        RegisterAction("get an conf so sync", () =>
        {
            analyticsConfigScriptable = Dependencies.Get<AnalyticsConfigAsset>();
            Log.Info("a = " + analyticsConfigScriptable);
        });
        RegisterAction("get an conf so async", () => Dependencies.Get<AnalyticsConfigAsset>(a =>
        {
            analyticsConfigScriptable = a;
            Log.Info("a = " + a);
        }));
        // Works only with the asset registered under this exact key; the two buttons above find
        // theirs by type.
        RegisterAction("get an conf so async by key", () => Dependencies.Get<AnalyticsConfigAsset>(AnalyticsConfigKey, a =>
        {
            analyticsConfigScriptable = a;
            Log.Info("load async as = " + a);
        }));
        RegisterAction("unload an conf", Dependencies.Unload<AnalyticsConfigAsset>);
        RegisterAction(string.Empty, () => { });
        RegisterAction(string.Empty, () => { });
        RegisterAction("load lifetime notifier", () => Dependencies.Get<LifetimeEventNotifier>());
        RegisterAction("unload lifetime notifier", Dependencies.Unload<LifetimeEventNotifier>);
        // This pair goes through Load and an instance found in the scene, where the pair above
        // uses Get and an unload by type.
        RegisterAction("load mobileinput", () => Dependencies.Load<LifetimeEventNotifier>(_ => { }));
        RegisterAction("unload mobileinput", () =>
        {
            // The load button keeps no reference, so the instance is searched for here; the local
            // is needed because Unload takes its argument by ref.
            var notifier = FindObjectOfType<LifetimeEventNotifier>();
            Dependencies.Unload(ref notifier);
        });
    }

    public void StartTest2()
    {
        // Takes the return value directly, so the field is already set when the click handler
        // ends.
        RegisterAction("Load component async", () => componentText2 = Dependencies.Load<AssetService1>());
        RegisterAction("Check exists", () => Log.Info("exists = " + Dependencies.ExistsUnique<AssetService1>().ToString(CultureInfo.InvariantCulture)));
        RegisterAction("test log component", () =>
        {
            if (componentText2.IsAlive()) componentText2!.LogInfo();
        });
        RegisterAction("test log object component", () =>
        {
            if (componentText2.IsAlive()) componentText2!.LogObject();
        });
        RegisterAction("delete log component", () =>
        {
            // Logged before the unload, while the field still has its old value: "is nul True"
            // means nothing was loaded or the object is already destroyed.
            Log.Info("is nul " + (!componentText2.IsAlive()).ToString(CultureInfo.InvariantCulture), componentText2);
            Dependencies.Unload(ref componentText2);
        });
        // Made directly, without the registry. Each click overwrites the field, so "Destroy
        // client" reaches only the newest client.
        RegisterAction("Create client", () => assetClientInstance = new GameObject("Client").AddComponent<AssetClient>());
        RegisterAction("Destroy client", () =>
        {
            if (assetClientInstance.IsAlive()) Destroy(assetClientInstance!.GameObject);
        });
        // Goes to Addressables by key and bypasses the registry. The field is set when the
        // operation completes, and becomes null if the result isn't alive or lacks the component.
        RegisterAction("crate singlton addressables", () =>
            Addressables.InstantiateAsync(SingleComponentKey).Completed += handle => componentSingleton = handle.Result.IsAlive() ? handle.Result!.GetComponent<SingleComponent>() : null);
        RegisterAction("use singlton addressables", () =>
        {
            if (componentSingleton.IsAlive()) componentSingleton!.Use();
        });
    }

    public void StartTestGet()
    {
        // The results are dropped on purpose of the button being the fetch itself; no field holds
        // the config, and unloading goes by type.
        RegisterAction("get single config", () => Dependencies.Get<SingleSO>());
        RegisterAction("unload single config", Dependencies.Unload<SingleSO>);
        RegisterAction("get multi config", () => Dependencies.Get<MultiSO>());
        RegisterAction("unload multi config", Dependencies.Unload<MultiSO>);
    }

    public void StartTestViews()
    {
        RegisterAction("load ok dialog sync", () =>
        {
            // A separate slot from the one StartTest1 uses, so the dialogs of the two groups can
            // be unloaded independently.
            okDialogViewForUnload = Dependencies.Load<OkDialogViewContainer_Test>();
            if (okDialogViewForUnload.IsAlive() && okDialogViewForUnload!.okPopupView.IsAlive())
                okDialogViewForUnload.okPopupView!.ShowText("test ok dialog unloading", Vector2.Zero, null);
        });
        RegisterAction("unload ok dialog", () => Dependencies.Unload(ref okDialogViewForUnload));
        RegisterAction("load yesno dialog 1 async", () => Dependencies.Load<YesNoDialogViewContainer_Test>(d =>
        {
            yesNoDialogViewForUnload1 = d;
            ShowYesNo(d, "test yesno dialog 1 unloading");
        }));
        RegisterAction("load yesno dialog 2 async", () => Dependencies.Load<YesNoDialogViewContainer_Test>(d =>
        {
            yesNoDialogViewForUnload2 = d;
            ShowYesNo(d, "test yesno dialog 2 unloading");
        }));
        RegisterAction("unload yesno dialog 1", () => Dependencies.Unload(ref yesNoDialogViewForUnload1));
        RegisterAction("unload yesno dialog 2", () => Dependencies.Unload(ref yesNoDialogViewForUnload2));
        // Tests the reference alone, not IsAlive, so a destroyed dialog that is still referenced
        // is asked for its id; only a null field logs a bare "i = ".
        RegisterAction("t 1", () => Log.Info("i = " + (okDialogViewForUnload is null ? string.Empty : okDialogViewForUnload.InstanceId.ToString(CultureInfo.InvariantCulture))));
    }

    private static void ShowYesNo(YesNoDialogViewContainer_Test? dialog, string text)
    {
        // The cast needs a view that derives from DialogView and throws for any other type. Both
        // answers get empty callbacks, so choosing one runs no code of this test.
        if (dialog.IsAlive() && dialog!.view.IsAlive()) ((DialogView)dialog.view!).Show(text, () => { }, () => { });
    }

    public void StartTestPreloaded()
    {
        RegisterAction("load preloaded service", () => preloadedInstance = Dependencies.Load<AssetService2>());
        RegisterAction("get preloaded so", () => preloadedSO = Dependencies.Get<MultiSO>());
        // Without a live instance the line is a bare "v = ", which tells a missing service from a
        // calculated value.
        RegisterAction("use preloaded service", () => Log.Info("v = " + (preloadedInstance.IsAlive() ? preloadedInstance!.Calc(1, 2).ToString(CultureInfo.InvariantCulture) : string.Empty)));
        RegisterAction("use preloaded so", () =>
        {
            if (preloadedSO.IsAlive()) preloadedSO!.Log();
        });
        RegisterAction("unload preloaded servcie", () => Dependencies.Unload(ref preloadedInstance));
        // Unloads by type and doesn't touch preloadedSO, so "use preloaded so" depends on its
        // IsAlive check afterwards.
        RegisterAction("unload preloaded so", Dependencies.Unload<MultiSO>);
    }
}
