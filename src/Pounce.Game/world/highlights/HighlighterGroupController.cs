using DataModule;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Lights every member of a combo (the direct children of the combo's object) with a pulsing highlight
/// material and puts each back to the plain material as soon as it counts for the combo; when the combo
/// completes or fails, or this component is disabled, every member still lit goes plain. Single player only.
/// </summary>
public sealed class HighlighterGroupController : Behaviour
{
    public ComboController? comboController;
    public float offsetSpeed;
    public Material? hightlightHitableMaterial;
    public Material? defaultHitableMaterial;
    public Color lightColor = Color.White;
    public Color darkColor = Color.White;

    private ComboController? _subscribed;

    protected override void OnEnable()
    {
        if (!comboController.IsAlive()) return;
        _subscribed = comboController;
        comboController!.Progressed += OnComboProgress;
        comboController.Ended += OnComboFinished;
    }

    protected override void Start()
    {
        if (LoadoutStore.Mode == GameMode.Multiplayer || !comboController.IsAlive()) return;
        var members = comboController!.Transform;
        for (var i = 0; i < members.ChildCount; i++)
        {
            var child = members.GetChild(i).GameObject;
            if (child.GetComponent<Renderer>() is null) continue;
            var view = child.AddComponent<HighlighterView>();
            view.Speed = offsetSpeed;
            view.SetMaterial(hightlightHitableMaterial);
            view.LightColor = lightColor;
            view.DarkColor = darkColor;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed.IsAlive())
        {
            _subscribed!.Progressed -= OnComboProgress;
            _subscribed.Ended -= OnComboFinished;
        }
        _subscribed = null;
        OnComboFinished(null, false);
    }

    public void OnComboProgress(Hitable? hitable, float progress)
    {
        if (!hitable.IsAlive() || hitable!.GetComponent<HighlighterView>() is not { } view) return;
        // The pulse ran on the member's own copy of the highlight material; it goes with the view.
        var pulsed = view.highlightRenderer.IsAlive() ? view.highlightRenderer!.SharedMaterial : null;
        view.SetMaterial(defaultHitableMaterial);
        if (pulsed is not null && pulsed != hightlightHitableMaterial && pulsed != defaultHitableMaterial) DestroyImmediate(pulsed);
        DestroyImmediate(view);
    }

    public void OnComboFinished(Hitable? hitable, bool completed)
    {
        if (!comboController.IsAlive()) return;
        var members = comboController!.Transform;
        for (var i = 0; i < members.ChildCount; i++)
            if (members.GetChild(i).GameObject.GetComponent<Hitable>() is { } member) OnComboProgress(member, 0f);
    }
}
