using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>Small touches: a puff of dust where the cat lands on the sofa or the guest bed.</summary>
public sealed partial class ApartmentLocation
{
    /// <summary>
    /// The dust puff template, with the sofa seat raising it; the bed is built later and added with <see cref="AddLandingDust"/>.
    /// The template holds the puff of the current particle quality, which the scene's particle quality puts in.
    /// </summary>
    internal static GameObject BuildEffects(SceneBuilder builder, Transform furniture)
    {
        var templates = builder.Create("Effect Templates");
        templates.SetActive(false);
        var dust = builder.Create("Dust Puff", templates.Transform);
        var catalog = EngineRuntime.Current?.Content;
        if (catalog is not null && catalog.Contains(QualityContent.DustPuffTableKey))
        {
            var quality = builder.Create("Dust Puff Quality").AddComponent<SpawnParticlesQualityController>();
            quality.container = dust.Transform;
            quality.settingsProvider = catalog.Load<SpawnParticlesQualitySettingsProvider>(QualityContent.DustPuffTableKey);
        }
        else
        {
            DustPuff("Dust Puff High", burst: 14, maxParticles: 32).Transform.SetParent(dust.Transform, false);
        }

        if (furniture.Find("Sofa Seat") is { } seat) AddLandingDust(dust, seat.GameObject);
        return dust;
    }

    /// <summary>One version of the puff: <paramref name="burst"/> soft grey motes that swell and fade as they drift up.</summary>
    public static GameObject DustPuff(string name, int burst, int maxParticles)
    {
        var dust = new GameObject(name);
        var puff = dust.AddComponent<ParticleSystem>();
        puff.Looping = false;
        puff.Duration = 0.2f;
        puff.RateOverTime = 0f;
        puff.Bursts.Add(new ParticleBurst { Time = 0f, Count = burst });
        puff.Shape = ParticleShape.Sphere;
        puff.ShapeRadius = 0.12f;
        puff.StartSpeed = 0.35f;
        puff.StartLifetime = 0.8f;
        puff.StartSize = burst < 10 ? 0.11f : 0.09f;
        puff.EndSizeFactor = 2.2f;
        puff.GravityModifier = -0.05f;
        puff.StartColor = new Color(0.86f, 0.82f, 0.74f, 0.8f);
        puff.EndColor = new Color(0.86f, 0.82f, 0.74f, 0f);
        puff.MaxParticles = maxParticles;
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
