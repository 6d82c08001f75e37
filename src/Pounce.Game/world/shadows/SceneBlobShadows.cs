using DependencyInjection;
using GameLogic.Character;
using GameLogic.Quality;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Gives a location's blob shadow targets their shadows: the props under <see cref="propsRoot"/> when the
/// scene starts, and the local cat whenever a new one appears. Each shadow is made by the scene's
/// <see cref="ShadowFactory"/> from the settings row of its kind.
/// </summary>
public sealed class SceneBlobShadows : Behaviour
{
    public Transform? propsRoot;
    public BlobShadowQualitySettings propsSettings = new() { settingsType = ShadowTargetType.DynamicProps };
    public BlobShadowQualitySettings playerSettings = new() { settingsType = ShadowTargetType.Player };

    private readonly List<ShadowView> _views = new();
    private CharacterRootController? _shadowedCat;

    public IReadOnlyList<ShadowView> Views => _views;

    protected override void Start()
    {
        if (!propsRoot.IsAlive()) return;
        foreach (var target in propsRoot!.GameObject.GetComponentsInChildren<BlobShadowTarget>(true)) Add(target, propsSettings);
    }

    protected override void Update()
    {
        var cat = CharacterRootController.Local;
        if (!cat.IsAlive() || ReferenceEquals(cat, _shadowedCat)) return;
        _shadowedCat = cat;
        if (cat!.GetComponent<BlobShadowTarget>() is { } target) Add(target, playerSettings);
    }

    private void Add(BlobShadowTarget target, BlobShadowQualitySettings settings)
    {
        if (!Dependencies.ExistsUnique<ShadowFactory>() || Dependencies.Load<ShadowFactory>() is not { } factory) return;
        var view = factory.Create();
        view.Setup(BlobShadowSetupFactory.Create(settings, target));
        _views.Add(view);
    }
}
