using CommonUtils;
using GameLogic.Character;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The lobby turntable: the shown cat is the first child of <see cref="container"/>. A horizontal drag
/// across the screen turns it (the same fraction of the screen width turns it by the same angle on any
/// screen); after <see cref="idleTime"/> seconds without a drag or a new model the cat plays its idle.
/// </summary>
public sealed class Lobby3DView : Behaviour, IDragHandler
{
    public const string IdleBool = "Idle";

    public Transform? container;
    public CanvasScaler? canvasScaler;
    /// <summary>Degrees per pixel of drag on a screen as wide as the reference resolution.</summary>
    public float dragRotationMultiplier = 1f;
    public float idleTime = 30f;

    private float _idleTimer;
    private float _scaledMultiplier;
    private bool _scaled;

    public event Action? ModelChanged;

    /// <summary>The shown model, or null while the stage is empty.</summary>
    public GameObject? Model => container.IsAlive() && container!.ChildCount > 0 ? container.GetChild(0).GameObject : null;

    /// <summary>Degrees per pixel on this screen.</summary>
    public float EffectiveMultiplier
    {
        get
        {
            EnsureScaled();
            return _scaledMultiplier;
        }
    }

    protected override void Start()
    {
        EnsureScaled();
        _idleTimer = idleTime;
    }

    private void EnsureScaled()
    {
        if (_scaled) return;
        _scaled = true;
        var width = Screen.Width;
        var reference = canvasScaler.IsAlive() ? canvasScaler!.ReferenceResolution.X : width;
        _scaledMultiplier = width > 0 ? dragRotationMultiplier * (reference / width) : dragRotationMultiplier;
    }

    protected override void Update()
    {
        if (Model is null) return;
        _idleTimer -= Time.DeltaTime;
        if (_idleTimer > 0f) return;
        SetIdle(true);
        _idleTimer = idleTime;
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Delta.X);

    /// <summary>Turns the stage by a horizontal drag of <paramref name="pixels"/> (to the right: clockwise from above).</summary>
    public void Drag(float pixels)
    {
        if (container.IsAlive())
            container!.Rotation = Quaternion.AngleAxis(-pixels * EffectiveMultiplier, Vector3.Up) * container.Rotation;
        SetIdle(false);
        _idleTimer = idleTime;
    }

    /// <summary>The content id of the shown model (its skin), or null while the stage is empty.</summary>
    public string? ModelContentId { get; private set; }

    /// <summary>The skin rig of the shown model, where the equipment pages dress it.</summary>
    public SkinController? ModelSkin => Model?.GetComponentInChildren<SkinController>();

    /// <summary>Replaces the model by an instance of <paramref name="template"/>; the stage keeps its turn.</summary>
    public GameObject? SetModel(GameObject? template, string characterId, string? contentId = null)
    {
        if (!container.IsAlive()) return null;
        container!.DestroyAllChildren();
        ModelContentId = template is null ? null : contentId ?? template.Name;
        GameObject? model = null;
        if (template is not null)
        {
            model = Instantiate(template, container, false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            model.Name = template.Name + " (" + characterId + ")";
            // Items are placed by the cat they are worn by.
            if (model.GetComponentInChildren<SkinController>() is { } skin) skin.CharacterId = characterId;
        }
        SetIdle(false);
        _idleTimer = idleTime;
        ModelChanged?.Invoke();
        return model;
    }

    /// <summary>Whether the model's animator holds the idle flag.</summary>
    public bool IsIdle => Model?.GetComponentInChildren<Animator>() is { } animator && animator.GetBool(IdleBool);

    private void SetIdle(bool idle)
    {
        if (Model?.GetComponentInChildren<Animator>() is { } animator) animator.SetBool(IdleBool, idle);
    }
}

/// <summary>Switches between a fixed set of cat objects placed in a scene; its buttons are bound in the scene.</summary>
public sealed class SkinsSelection : Behaviour
{
    public GameObject?[] cats = [];
    public int currentSkinIndex;

    /// <summary>Moves by <paramref name="step"/>; past either end it lands on the other end (not modulo).</summary>
    public void ChangeSkin(int step)
    {
        var count = cats?.Length ?? 0;
        if (count == 0) return;
        currentSkinIndex += step;
        if (currentSkinIndex >= count) currentSkinIndex = 0;
        else if (currentSkinIndex < 0) currentSkinIndex = count - 1;
        SelectSkin();
    }

    public void SelectSkin()
    {
        for (var i = 0; i < (cats?.Length ?? 0); i++)
            if (cats![i].IsAlive()) cats[i]!.SetActive(i == currentSkinIndex);
    }
}
