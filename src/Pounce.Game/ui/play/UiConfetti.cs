using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// Confetti over the screen: its pieces burst up from the bottom edge and flutter down, on unscaled time.
/// Given a reward's icon, the pieces are little copies of it; without one they are coloured paper.
/// </summary>
public sealed class UiConfetti : Behaviour
{
    public RectTransform?[] pieces = [];
    public float gravity = 900f;
    public float lifetime = 2.6f;
    /// <summary>The side of a piece drawn as the icon.</summary>
    public float iconSize = 22f;

    private Paper[]? _paper;
    private Sprite? _iconSprite;

    /// <summary>The icon the pieces draw now, null for paper.</summary>
    public Texture2D? Shape { get; private set; }

    private readonly record struct Paper(Sprite? Sprite, Color Color, Vector2 Size);

    /// <summary>Draws every piece as <paramref name="icon"/>, or as its own paper again when null.</summary>
    public void SetShape(Texture2D? icon)
    {
        var count = pieces?.Length ?? 0;
        if (_paper is null || _paper.Length != count)
        {
            _paper = new Paper[count];
            for (var i = 0; i < count; i++)
                if (pieces![i].IsAlive() && pieces[i]!.GetComponent<Image>() is { } image)
                    _paper[i] = new Paper(image.Sprite, image.Color, pieces[i]!.SizeDelta);
        }
        Shape = icon;
        if (icon is not null && _iconSprite?.Texture != icon) _iconSprite = Sprite.Create(icon, default, icon.Name);
        for (var i = 0; i < count; i++)
        {
            var piece = pieces![i];
            if (!piece.IsAlive() || piece!.GetComponent<Image>() is not { } image) continue;
            if (icon is null)
            {
                image.Sprite = _paper[i].Sprite;
                image.Color = _paper[i].Color;
                piece.SizeDelta = _paper[i].Size;
                continue;
            }
            image.Sprite = _iconSprite;
            image.Color = Color.White;
            image.PreserveAspect = true;
            // A little variety in size, so the shower does not look stamped.
            var size = iconSize * (i % 3 == 0 ? 1.2f : i % 3 == 1 ? 1f : 0.8f);
            piece.SizeDelta = new Vector2(size, size);
        }
    }

    private Vector2[] _velocity = [];
    private float[] _spin = [];
    private float[] _angle = [];
    private float _age;

    protected override void OnEnable()
    {
        var count = pieces?.Length ?? 0;
        if (_velocity.Length != count)
        {
            _velocity = new Vector2[count];
            _spin = new float[count];
            _angle = new float[count];
        }
        _age = 0f;
        for (var i = 0; i < count; i++)
        {
            var piece = pieces![i];
            if (!piece.IsAlive()) continue;
            var side = i % 2 == 0 ? -1f : 1f;
            piece!.AnchoredPosition = new Vector2(side * EngineRandom.Range(380f, 620f), -380f);
            _velocity[i] = new Vector2(-side * EngineRandom.Range(80f, 420f), EngineRandom.Range(700f, 1050f));
            _spin[i] = EngineRandom.Range(-540f, 540f);
            _angle[i] = EngineRandom.Range(0f, 360f);
            piece.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _age += dt;
        for (var i = 0; i < _velocity.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.IsAlive()) continue;
            // Air drag: the pieces slow to a flutter once they fall.
            _velocity[i] = new Vector2(_velocity[i].X * (1f - 1.2f * dt), MathF.Max(_velocity[i].Y - gravity * dt, -160f));
            piece!.AnchoredPosition += _velocity[i] * dt;
            _angle[i] += _spin[i] * dt;
            piece.Transform.LocalRotation = Quaternion.Euler(0f, 0f, _angle[i]);
        }
        if (_age >= lifetime) GameObject.SetActive(false);
    }
}
