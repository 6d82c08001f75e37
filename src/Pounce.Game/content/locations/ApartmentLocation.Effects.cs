using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>Small touches: a puff of dust where the cat lands on the sofa.</summary>
public sealed partial class ApartmentLocation
{
    private static void BuildEffects(SceneBuilder builder, Transform furniture)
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

        foreach (var name in new[] { "Sofa Seat" })
        {
            if (furniture.Find(name) is not { } seat) continue;
            var spawner = seat.GameObject.AddComponent<SpawnOnHit>();
            spawner.spawnObject = dust;
            spawner.layerFilter = 1 << CatLayers.Player;
            spawner.lifeTime = 1f;
            spawner.colliderOnGameObject = seat.GameObject.GetComponent<Collider>();
        }
    }
}
