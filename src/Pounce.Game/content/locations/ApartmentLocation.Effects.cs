using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>Small touches: a puff of dust where the cat lands on the sofa or the guest bed.</summary>
public sealed partial class ApartmentLocation
{
    /// <summary>The dust puff template, with the sofa seat raising it; the bed is built later and added with <see cref="AddLandingDust"/>.</summary>
    internal static GameObject BuildEffects(SceneBuilder builder, Transform furniture)
    {
        var templates = builder.Create("Effect Templates");
        templates.SetActive(false);
        var dust = builder.Create("Dust Puff", templates.Transform);
        var puff = dust.AddComponent<ParticleSystem>();
        puff.Looping = false;
        puff.Duration = 0.2f;
        puff.RateOverTime = 0f;
        puff.Bursts.Add(new ParticleBurst { Time = 0f, Count = 14 });
        puff.Shape = ParticleShape.Sphere;
        puff.ShapeRadius = 0.12f;
        puff.StartSpeed = 0.35f;
        puff.StartLifetime = 0.8f;
        puff.StartSize = 0.09f;
        puff.EndSizeFactor = 2.2f;
        puff.GravityModifier = -0.05f;
        puff.StartColor = new Color(0.86f, 0.82f, 0.74f, 0.8f);
        puff.EndColor = new Color(0.86f, 0.82f, 0.74f, 0f);
        puff.MaxParticles = 32;

        if (furniture.Find("Sofa Seat") is { } seat) AddLandingDust(dust, seat.GameObject);
        return dust;
    }

    /// <summary>The guest bed's mattress puffs dust like the sofa.</summary>
    private static void AddBedDust(SceneBuilder builder, GameObject dust)
    {
        foreach (var root in builder.Scene.GetRootGameObjects())
            if (root.Name == "Play Pieces" && root.Transform.Find("Guest Bed/Mattress") is { } mattress)
                AddLandingDust(dust, mattress.GameObject);
    }

    /// <summary>A puff of <paramref name="dust"/> where the cat touches <paramref name="surface"/>.</summary>
    internal static void AddLandingDust(GameObject dust, GameObject surface)
    {
        var spawner = surface.AddComponent<SpawnOnHit>();
        spawner.spawnObject = dust;
        spawner.layerFilter = 1 << CatLayers.Player;
        spawner.lifeTime = 1f;
        spawner.colliderOnGameObject = surface.GetComponent<Collider>();
    }
}
