using Pounce.Engine;

namespace GameView.UI;

/// <summary>Paper confetti over the screen: its pieces burst up from the bottom edge and flutter down, on unscaled time.</summary>
public sealed class UiConfetti : Behaviour
{
    public RectTransform?[] pieces = [];
    public float gravity = 900f;
    public float lifetime = 2.6f;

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
