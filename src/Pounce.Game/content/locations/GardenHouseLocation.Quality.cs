using DataModule;
using GameLogic.Quality;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>What the garden changes with the quality level besides what every location does: its lawn, its pond and its mowing stripes.</summary>
public sealed partial class GardenHouseLocation
{
    private static void BuildQuality(SceneBuilder builder, Transform props, Transform furniture, Transform structure)
    {
        var root = LocationQuality.Build(builder, Key, props, structure).Transform;

        // The lawn is the garden's landscape: drawn the cheap way, and without probe light, at the lowest levels.
        if (structure.Find("Lawn") is { } lawn)
        {
            lawn.GameObject.AddComponent<Terrain>();
            lawn.GameObject.AddComponent<TerrainQualityController>();
            lawn.GameObject.AddComponent<DisableMeshProbesQualityController>();
        }

        // The pond: see-through water at the high shader grade, a flat opaque surface at the low one.
        if (furniture.Find("Pond/Pond Water/Pond Surface") is { } surface && surface.GetComponent<MeshRenderer>() is { SharedMaterial: { } water } renderer)
        {
            var switcher = surface.GameObject.AddComponent<SharedMaterialQualitySwitcher>();
            switcher.renderers = [renderer];
            var flat = new Material("Pond Water Flat", new Color(0.27f, 0.47f, 0.58f));
            var pond = surface.GameObject.AddComponent<SharedMaterialQualityController>();
            pond.materialQualitySwitcher = switcher;
            pond.settingsProvider = new MaterialQualitySettingsProvider
            {
                Name = "Garden Pond Water",
                settings =
                [
                    new MaterialQualitySettings { settingsType = ShaderQuality.Low, material = flat },
                    new MaterialQualitySettings { settingsType = ShaderQuality.High, material = water },
                ],
            };
            surface.GameObject.AddComponent<DisableMeshProbesQualityController>();
        }

        // The mowing stripes and the windows' bars and blooms are left out at the lowest level.
        if (furniture.Find("Flowers") is { } stripes) LocationQuality.Toggle(builder, root, stripes.GameObject, QualityLevel.Low);
        if (structure.Find("Windows/Window Details") is { } details) LocationQuality.Toggle(builder, root, details.GameObject, QualityLevel.Low);
    }
}
