using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// Publishes, every frame, a point by the player's cat as the global shader vector "PlayerPosition" (grass bends away
/// from it): the character's position pushed along its facing by <see cref="positionOffset"/>, axis by axis, w = 0.
/// </summary>
public sealed class PlayerPositionShaderPropertyUpdater : Behaviour
{
    public const string PlayerPositionProperty = "PlayerPosition";

    /// <summary>The transform whose position and facing are published; nothing is published while it is missing.</summary>
    public Transform? characterTransform;

    /// <summary>Per-axis factors applied to the facing direction (not an offset in the character's own axes).</summary>
    public Vector3 positionOffset;

    private int _playerPositionId = -1;

    public Transform? CharacterTransform { get => characterTransform; set => characterTransform = value; }

    protected override void Awake() => _playerPositionId = Shader.PropertyToID(PlayerPositionProperty);

    protected override void Update()
    {
        var t = characterTransform;
        if (!t.IsAlive()) return;
        var f = t!.Forward;
        var p = t.Position;
        Shader.SetGlobalVector(_playerPositionId, new Vector4(p.X + f.X * positionOffset.X, p.Y + f.Y * positionOffset.Y, p.Z + f.Z * positionOffset.Z, 0f));
    }
}
