using DependencyInjection;
using GameLogic.Character;
using GameLogic.Quality;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Gives a location's blob shadow targets their shadows: the props under <see cref="propsRoot"/> when the
/// scene starts, the local cat whenever a new one appears and each NPC once it has spawned. Each shadow is made by the scene's
/// <see cref="ShadowFactory"/> from the settings row of its kind.
/// </summary>
public sealed class SceneBlobShadows : Behaviour
{
    public Transform? propsRoot;
    public BlobShadowQualitySettings propsSettings = new() { settingsType = ShadowTargetType.DynamicProps };
    public BlobShadowQualitySettings playerSettings = new() { settingsType = ShadowTargetType.Player };
    public BlobShadowQualitySettings npcSettings = new() { settingsType = ShadowTargetType.NPC };

    private readonly List<ShadowView> _views = new();
    private readonly HashSet<BlobShadowTarget> _shadowedNpcs = new();
    private CharacterRootController? _shadowedCat;
    private int _npcCount = -1;

    public IReadOnlyList<ShadowView> Views => _views;

    protected override void Start()
    {
        if (!propsRoot.IsAlive()) return;
        foreach (var target in propsRoot!.GameObject.GetComponentsInChildren<BlobShadowTarget>(true)) Add(target, propsSettings);
    }

    protected override void Update()
    {
        AddNpcs();
        var cat = CharacterRootController.Local;
        if (!cat.IsAlive() || ReferenceEquals(cat, _shadowedCat)) return;
        _shadowedCat = cat;
        if (cat!.GetComponent<BlobShadowTarget>() is { } target) Add(target, playerSettings);
    }

    // The NPCs spawn after the scene starts: their views are looked through only when their number changes.
    private void AddNpcs()
    {
        if (!Dependencies.ExistsUnique<NPCsFactory>() || Dependencies.Load<NPCsFactory>() is not { } npcs || npcs.Count == _npcCount) return;
        _npcCount = npcs.Count;
        foreach (var npc in npcs.Npcs)
        {
            if (!npc.view.IsAlive() || npc.view.GetComponent<BlobShadowTarget>() is not { } target || !_shadowedNpcs.Add(target)) continue;
            Add(target, npcSettings);
        }
    }

    private void Add(BlobShadowTarget target, BlobShadowQualitySettings settings)
    {
        if (!Dependencies.ExistsUnique<ShadowFactory>() || Dependencies.Load<ShadowFactory>() is not { } factory) return;
        var view = factory.Create();
        view.Setup(BlobShadowSetupFactory.Create(settings, target));
        _views.Add(view);
    }
}
