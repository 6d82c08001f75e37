using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// On the game camera, whose trigger feels water volumes: while the lens is inside any volume on
/// <see cref="waterLayer"/> the scene fog turns to a water look; leaving the last restores the fog
/// the scene had when the camera was created.
/// </summary>
public sealed class CameraUnderwaterEffect : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public Color fogColor = new(0f, 0.4f, 0.7f, 0.6f);
    public FogMode fogMode = FogMode.Exponential;
    public float fogDensity = 0.04f;
    public float fogStartDistance;
    public float fogEndDistance = 100f;
    public LayerMask waterLayer;

    private int _triggerCount;
    private bool _defaultFog;
    private Color _defaultFogColor = Color.White;
    private float _defaultFogDensity;
    private FogMode _defaultFogMode = FogMode.Exponential;
    private float _defaultFogStartDistance;
    private float _defaultFogEndDistance;

    public int TriggerCount => _triggerCount;
    public bool IsUnderwater => _triggerCount > 0;

    protected override void Awake()
    {
        _defaultFog = RenderSettings.Fog;
        _defaultFogColor = RenderSettings.FogColor;
        _defaultFogDensity = RenderSettings.FogDensity;
        _defaultFogMode = RenderSettings.FogMode;
        _defaultFogStartDistance = RenderSettings.FogStartDistance;
        _defaultFogEndDistance = RenderSettings.FogEndDistance;
    }

    public bool IsWaterLayer(int layer) => waterLayer.Contains(layer);

    public void OnTriggerEnter(Collider other)
    {
        if (!IsWaterLayer(other.GameObject.Layer)) return;
        if (_triggerCount++ == 0) SetWaterEffect(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsWaterLayer(other.GameObject.Layer) || _triggerCount == 0) return;
        if (_triggerCount-- == 1) SetWaterEffect(false);
    }

    public void SetWaterEffect(bool underwater)
    {
        RenderSettings.Fog = underwater || _defaultFog;
        RenderSettings.FogColor = underwater ? fogColor : _defaultFogColor;
        RenderSettings.FogDensity = underwater ? fogDensity : _defaultFogDensity;
        RenderSettings.FogMode = underwater ? fogMode : _defaultFogMode;
        RenderSettings.FogStartDistance = underwater ? fogStartDistance : _defaultFogStartDistance;
        RenderSettings.FogEndDistance = underwater ? fogEndDistance : _defaultFogEndDistance;
    }

    // A camera switched off (an intro, a cut-scene) hears no exit from the water it was in; it forgets
    // the volumes and takes the scene's fog back, and the volumes it is in when shown again enter anew.
    protected override void OnDisable() => LeaveAllWater();

    // A camera destroyed underwater must not leave the next scene blue.
    protected override void OnDestroy() => LeaveAllWater();

    private void LeaveAllWater()
    {
        if (_triggerCount == 0) return;
        _triggerCount = 0;
        SetWaterEffect(false);
    }
}
