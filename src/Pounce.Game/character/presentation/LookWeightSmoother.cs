using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The four look-at weights (look, body, clamp, head) moved towards their targets at a constant rate,
/// so a head turns towards a target and back smoothly.
/// </summary>
public sealed class LookWeightSmoother
{
    private readonly float _speed;
    private float _targetLook, _targetBody, _targetClamp, _targetHead;

    /// <param name="speed">Weight units per second.</param>
    public LookWeightSmoother(float speed) => _speed = speed;

    public float lookWeight { get; private set; }
    public float bodyWeight { get; private set; }
    public float clampWeight { get; private set; }
    public float headWeight { get; private set; }

    public void SetTargets(float look, float body, float clamp, float head)
    {
        _targetLook = look;
        _targetBody = body;
        _targetClamp = clamp;
        _targetHead = head;
    }

    /// <summary>Look, body and clamp fall back to 0; the head keeps its target.</summary>
    public void ClearTargets()
    {
        _targetLook = 0f;
        _targetBody = 0f;
        _targetClamp = 0f;
    }

    public void Tick() => Tick(Time.DeltaTime);

    public void Tick(float deltaTime)
    {
        var step = _speed * deltaTime;
        lookWeight = Mathf.MoveTowards(lookWeight, _targetLook, step);
        bodyWeight = Mathf.MoveTowards(bodyWeight, _targetBody, step);
        clampWeight = Mathf.MoveTowards(clampWeight, _targetClamp, step);
        headWeight = Mathf.MoveTowards(headWeight, _targetHead, step);
    }
}
