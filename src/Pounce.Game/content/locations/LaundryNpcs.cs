using GameLogic;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry shop's people: the attendant, who walks the rows of machines and goes back to her counter,
/// and a customer who potters about the folding tables waiting for his wash. They are built like the
/// household (a logic template walking the navigation mesh and a view template from primitives).
/// </summary>
public static class LaundryNpcs
{
    public const string AttendantId = "npc_laundry_attendant";
    public const string AttendantViewId = "npc_laundry_attendant_view";
    public const string CustomerId = "npc_laundry_customer";
    public const string CustomerViewId = "npc_laundry_customer_view";

    /// <summary>The laundry's points groups the people walk (group 0 is the bot's route).</summary>
    public const int AttendantRouteGroup = 1;
    public const int CustomerGroup = 2;
    public const int CounterGroup = 3;

    /// <summary>How near the cat must come before the attendant walks toward it.</summary>
    public const float NoticeRange = 2.6f;

    /// <summary>The attendant in her teal work tabard; the customer in a hoodie and jeans.</summary>
    public static readonly HouseholdNpcs.Person Attendant = new("Attendant", 0.98f, new Color(0.2f, 0.62f, 0.6f), new Color(0.2f, 0.2f, 0.26f), new Color(0.86f, 0.68f, 0.55f), new Color(0.12f, 0.1f, 0.1f), new Color(0.9f, 0.9f, 0.9f));
    public static readonly HouseholdNpcs.Person Customer = new("Customer", 1.04f, new Color(0.85f, 0.5f, 0.18f), new Color(0.25f, 0.35f, 0.6f), new Color(0.7f, 0.52f, 0.4f), new Color(0.4f, 0.28f, 0.16f), new Color(0.3f, 0.2f, 0.15f));

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(AttendantId, BuildAttendant);
        catalog.RegisterTemplate(AttendantViewId, () => HouseholdNpcs.BuildPersonView(AttendantViewId, Attendant));
        catalog.RegisterTemplate(CustomerId, BuildCustomer);
        catalog.RegisterTemplate(CustomerViewId, () => HouseholdNpcs.BuildPersonView(CustomerViewId, Customer));
    }

    /// <summary>
    /// The attendant: walks the aisles along her route, then goes back behind the counter for a while.
    /// When the cat comes near she walks up to it and watches it; in her reach she shoos it.
    /// </summary>
    public static GameObject BuildAttendant()
    {
        var kit = new NpcKit(AttendantId, speed: 1.2f);
        var r = kit.WalkRounds(AttendantId, AttendantRouteGroup, 1.0f, "Counter Spot", CounterGroup, "Back To Counter", 1.1f, NoticeRange);
        var (layer, reached, sight, idle, patrol, toCounter) = (r.Layer, r.Reached, r.Sight, r.Idle, r.Patrol, r.ToSpot);
        var serve = kit.Idle(layer, "Serve At Counter");
        var (approach, watch, shoo) = kit.GoAfterTheCat(r, 1.3f);
        kit.BeginRounds(r, "Patrol to Counter", 30f);
        kit.Transition(layer, "Counter Reached", toCounter, serve, kit.AnyOf(layer, "At Counter", reached, kit.Timer(layer, "Counter Walk Limit", 12f)));
        kit.Transition(layer, "Serve to Patrol", serve, patrol, kit.Timer(layer, "Serve Time", 8f));
        kit.ApproachTheCat(layer, sight, reached, approach, watch, shoo, patrol, idle, patrol, toCounter, serve);
        // Having shooed the cat she goes back to her counter for a while.
        kit.Transition(layer, "Shoo to Counter", shoo, toCounter, kit.Timer(layer, "Shoo Time", 1.5f), sight.WalkClose);
        return kit.Finish();
    }

    /// <summary>The customer: strolls from spot to spot round the folding tables, waiting a while at each.</summary>
    public static GameObject BuildCustomer()
    {
        var kit = new NpcKit(CustomerId, speed: 0.9f);
        var tables = kit.Parameter<TargetPointParameter>("Tables");
        tables.targetGroupIndex = CustomerGroup;
        var layer = kit.Layer("Behaviour");
        var reached = kit.Condition<ReachedDestinationCondition>(layer, "Arrived");
        reached.agent = kit.Agent;

        var wake = kit.Wake(layer);
        var pick = kit.State<SetRandomAreaMoveTarget>(layer, "Pick Spot");
        pick.areaTransformParameter = tables;
        pick.targetTransformParameter = kit.MoveTarget;
        pick.radius = 1.6f;
        var stroll = kit.State<MoveToTargetState>(layer, "Stroll");
        kit.Walk(stroll, kit.MoveTarget, 0.7f);
        var wait = kit.Idle(layer, "Wait For The Wash");

        kit.StartAt(layer, wake);
        kit.Transition(layer, "Wake to Wait", wake, wait, kit.Always(layer));
        kit.Transition(layer, "Wait to Pick", wait, pick, kit.Timer(layer, "Wait Time", 4f));
        kit.Transition(layer, "Pick to Stroll", pick, stroll, kit.Always(layer));
        kit.Transition(layer, "Stroll to Wait", stroll, wait, kit.AnyOf(layer, "Stroll Done", reached, kit.Timer(layer, "Stroll Limit", 7f)));
        return kit.Finish();
    }
}
