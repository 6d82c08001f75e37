namespace Pounce.Engine;

/// <summary>A light; the first enabled directional light shades the scene.</summary>
public sealed class Light : Behaviour
{
    [Content] public LightType Type = LightType.Directional;
    [Content] public Color Color = Color.White;
    [Content] public float Intensity = 1f;

    /// <summary>Reach of point and spot lights, in metres.</summary>
    [Content] public float Range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    [Content] public float SpotAngle = 30f;

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.Lights.Add(this);
    protected override void OnDisable() => GameObject.Runtime.GetModule<RenderingModule>()?.Lights.Remove(this);
}
