using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>Where the apartment's time-challenge start zone lies: by the kitchen door.</summary>
public static class ApartmentStartZone
{
    /// <summary>The zone's centre on the floor, behind the cat's spawn point and off the bot's route.</summary>
    public static readonly Vector3 Center = new(-0.2f, 0f, 0f);

    public static void Build(SceneBuilder builder) => LocationKit.StartZone(builder, Center);
}

/// <summary>Breathes a light's intensity up and down, on unscaled time so the zone glows under the question too.</summary>
public sealed class GlowPulse : Behaviour
{
    public Light? target;
    public float baseIntensity = 0.8f;
    public float amplitude = 0.35f;
    public float speed = 2.4f;

    protected override void Update()
    {
        if (target.IsAlive()) target!.Intensity = baseIntensity + amplitude * MathF.Sin(Time.UnscaledTime * speed);
    }
}
