using GameLogic;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's people: the owner out gardening, who walks the lawn between her flower beds, kneels to
/// tend them, and comes over to shoo the cat when it gets near; she wears the owner's look and moves
/// as the owner does in the apartment. Also the garden's points groups, after the bot's route.
/// </summary>
public static class GardenHouseNpcs
{
    public const string GardenerId = "npc_gardener";

    /// <summary>The garden's points groups (group 0 is the bot's route).</summary>
    public const int GardenerRouteGroup = 1;
    public const int FlowerBedGroup = 2;
    public const int YardGroup = 3;

    // Groups 4 to 6 are the dog's: its bed, the spot by its bowl and where the steak leads it.

    /// <summary>How near the cat must come before she walks toward it.</summary>
    public const float NoticeRange = 2.6f;

    /// <summary>Her walk round the garden, from the deck's foot; point 0 is where she appears.</summary>
    public static readonly Vector3[] GardenerRoute =
    [
        new(-1.8f, 0f, -0.6f), new(-6.8f, 0f, -1.6f), new(-7.6f, 0f, -6.8f), new(-4.8f, 0f, -8.6f), new(1.2f, 0f, -7.4f),
        new(7.6f, 0f, -6.4f), new(7.6f, 0f, -2.2f), new(4.2f, 0f, -0.8f),
    ];

    /// <summary>Where she kneels to tend the west bed (its first point), and the other beds' fronts.</summary>
    public static readonly Vector3[] FlowerBedSpots = [new(-7.9f, 0f, -5.0f), new(-4.6f, 0f, -0.5f), new(7.9f, 0f, -3.6f)];

    /// <summary>Where the dog plays on the lawn: in front of its kennel, then round the yard.</summary>
    public static readonly Vector3[] YardSpots = [new(-6.5f, 0f, -8.8f), new(-4.5f, 0f, -4.0f), new(-1.5f, 0f, -7.8f), new(5.0f, 0f, -3.2f)];

    public static PointsGroupConfig[] PointsGroups(SceneBuilder builder, Transform parent) =>
    [
        LocationKit.PointsGroup(builder, parent, "Gardener Route", GardenerRoute, 0f),
        LocationKit.PointsGroup(builder, parent, "Flower Beds", FlowerBedSpots, 0f),
        LocationKit.PointsGroup(builder, parent, "Yard", YardSpots, 180f),
    ];

    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(GardenerId)) catalog.RegisterTemplate(GardenerId, BuildGardener);
    }

    /// <summary>
    /// The gardener: patrols the garden, goes to one of the beds and tends it a while, and patrols again;
    /// the cat near makes her walk over, and in reach she shoos it and turns back to her flowers.
    /// </summary>
    public static GameObject BuildGardener()
    {
        var kit = new NpcKit(GardenerId, speed: 1.2f);
        var r = kit.WalkRounds(GardenerId, GardenerRouteGroup, 1.0f, "Flower Bed", FlowerBedGroup, "Go To Flower Bed", 1.0f, NoticeRange);
        var (layer, bed, reached, sight, idle, patrol, toBed) = (r.Layer, r.Spot, r.Reached, r.Sight, r.Idle, r.Patrol, r.ToSpot);
        var tend = kit.Idle(layer, "Tend Flowers");
        var (approach, watch, shoo) = kit.GoAfterTheCat(r, 1.4f);
        var walkAway = kit.State<MoveToTargetState>(layer, "Walk Away");
        kit.Walk(walkAway, bed, 1.0f);
        kit.BeginRounds(r, "Patrol to Flower Bed", 20f);
        kit.Transition(layer, "Go To Flower Bed to Tend", toBed, tend, kit.AnyOf(layer, "Bed Reached", reached, kit.Timer(layer, "Bed Walk Limit", 15f)), sight.Stop);
        kit.Transition(layer, "Tend to Patrol", tend, patrol, kit.Timer(layer, "Tend Time", 7f));
        kit.ApproachTheCat(layer, sight, reached, approach, watch, shoo, patrol, idle, patrol, toBed, tend);
        kit.Transition(layer, "Shoo to Walk Away", shoo, walkAway, kit.Timer(layer, "Shoo Time", 1.5f), sight.WalkClose);
        kit.Transition(layer, "Walk Away to Tend", walkAway, tend, kit.AnyOf(layer, "Walked Away", reached, kit.Timer(layer, "Walk Away Time", 6f)), sight.Stop);
        return kit.Finish();
    }
}
