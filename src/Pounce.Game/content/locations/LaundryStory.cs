using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry's story, "The lost sock": the attendant has lost a sock. Coming up to the counter starts
/// it with her plea; the cat finds the sock in the back room, carries it to the lost-property basket by
/// the counter (it shows in the basket), and rings the counter bell. Finding it and putting it in the
/// basket each pay a step reward; the story's own reward comes at the end.
/// </summary>
public static class LaundryStory
{
    public const string LostSockId = "laundry_lost_sock";
    public const string SockFoundId = "laundry_sock_found";
    public const string SockInBasketId = "laundry_sock_in_basket";
    public const string StoryObjectName = "The Lost Sock";

    public const string PleaDialog = "Oh no, I've lost a sock! Could you find it for me?";
    public const string SearchMessage = "Find the lost sock! Try the back room.";
    public const string BasketMessage = "Put the sock in the basket by the counter!";
    public const string BellMessage = "Ring the bell on the counter!";
    public const string DoneMessage = "Sock returned! Thank you!";

    /// <summary>Every text of the story; each has a row in the translation table.</summary>
    public static readonly string[] Texts = [PleaDialog, SearchMessage, BasketMessage, BellMessage, DoneMessage, "The Lost Sock", "Sock Found", "Sock in the Basket"];

    /// <summary>In front of the counter, where the attendant's plea waits for the cat.</summary>
    public static readonly (Vector3 Min, Vector3 Max) CounterFront = (new(-0.2f, 0f, -3.85f), new(3.8f, 1.2f, -2.4f));

    /// <summary>The sock, under the pressing table in the back room.</summary>
    public static readonly Vector3 SockPosition = new(6.3f, 0.02f, 4.5f);

    /// <summary>The lost-property basket on the floor at the counter's open end.</summary>
    public static readonly Vector3 BasketPosition = new(3.7f, 0f, -3.4f);
    public static readonly (Vector3 Min, Vector3 Max) BasketZone = (new(3.1f, 0f, -4.0f), new(4.0f, 0.8f, -2.8f));

    /// <summary>Around the bell: the cat on the counter next to it, or pawing it.</summary>
    public static readonly (Vector3 Min, Vector3 Max) BellZone = (new(0.85f, 0.95f, -4.6f), new(1.55f, 1.5f, -3.85f));

    private sealed class Materials
    {
        public readonly Material Sock = new("Lost Sock", new Color(0.3f, 0.75f, 0.45f));
        public readonly Material SockStripe = new("Lost Sock Stripe", new Color(0.98f, 0.95f, 0.9f));
        public readonly Material Basket = new("Lost Property Basket", new Color(0.78f, 0.62f, 0.38f));
        public readonly Material Label = new("Lost Property Label", new Color(0.98f, 0.9f, 0.3f));
    }

    public static SequentialInteraction Build(SceneBuilder builder, ContentCatalog? catalog)
    {
        var m = new Materials();
        var root = builder.Create("Stories");
        var go = builder.Create(StoryObjectName, root.Transform);
        var story = go.AddComponent<SequentialInteraction>();
        story.interactionId = LostSockId;

        var sock = HiddenSock(builder, root.Transform, "Lost Sock", SockPosition, -25f, m.Sock, m.SockStripe, catalog);
        var basketSock = BuildBasket(builder, root.Transform, m);

        // Tidy at every start, also after a restore: the sock lies out of sight and the basket is empty.
        var hideSock = ShowStep(builder, go.Transform, "Hide the Sock", sock.GameObject, active: false);
        var emptyBasket = ShowStep(builder, go.Transform, "Empty the Basket", basketSock, active: false);
        var toCounter = Arrive(builder, go.Transform, "Come to the Counter", "Counter Front Zone", CounterFront);
        var plea = Step<ShowDialogStep>(builder, go.Transform, "The Attendant's Plea");
        plea.dialogText = PleaDialog;
        plea.colorID = DialogColorSchemeId.Light;
        plea.styleID = DialogStyleSchemeId.Thick;
        plea.shouldPause = true;
        plea.showTime = 3f;
        var showSock = ShowStep(builder, go.Transform, "The Sock Is Somewhere", sock.GameObject, active: true);
        var find = Step<PickupStep>(builder, go.Transform, "Find the Sock");
        find.pickupable = sock;
        var basketZone = Zone(builder, go.Transform, "Basket Zone", BasketZone, armed: false);
        var toBasket = Look(builder, go.Transform, "Put It in the Basket", basketZone, BasketPosition + new Vector3(0f, 0.2f, 0f), -1f);
        var inBasket = ShowStep(builder, go.Transform, "The Sock in the Basket", basketSock, active: true);
        var bellZone = Zone(builder, go.Transform, "Bell Zone", BellZone, armed: false);
        var bell = Look(builder, go.Transform, "Ring the Counter Bell", bellZone, LaundryLocation.CounterBell, -1f);
        var done = Step<ShowMessageStep>(builder, go.Transform, "Sock Returned");
        done.message = DoneMessage;
        done.showTime = 2f;
        story.stepSequence = [hideSock, emptyBasket, toCounter, plea, showSock, find, toBasket, inBasket, bell, done];

        Inform(builder, go.Transform, plea, SearchMessage);
        Inform(builder, go.Transform, find, BasketMessage);
        Inform(builder, go.Transform, inBasket, BellMessage);
        Reward(builder, go.Transform, find, SockFoundId);
        Reward(builder, go.Transform, toBasket, SockInBasketId);
        HighlightSteps(builder, story, sock, basketSock.Transform.Parent!.GameObject);
        return story;
    }

    /// <summary>The wicker lost-property basket with its yellow tag; returns the sock shown in it once it is returned.</summary>
    private static GameObject BuildBasket(SceneBuilder builder, Transform parent, Materials m)
    {
        var basket = builder.Create("Lost Property Basket", parent);
        basket.Transform.Position = BasketPosition;
        Piece(builder, "Basket Bottom", basket.Transform, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.4f), m.Basket);
        foreach (var (x, z, sx, sz) in new[] { (0f, 0.19f, 0.5f, 0.03f), (0f, -0.19f, 0.5f, 0.03f), (0.24f, 0f, 0.03f, 0.4f), (-0.24f, 0f, 0.03f, 0.4f) })
            Piece(builder, "Basket Side", basket.Transform, PrimitiveType.Cube, new Vector3(x, 0.12f, z), new Vector3(sx, 0.24f, sz), m.Basket);
        Piece(builder, "Tag", basket.Transform, PrimitiveType.Cube, new Vector3(0f, 0.16f, -0.21f), new Vector3(0.2f, 0.08f, 0.01f), m.Label);
        var box = basket.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.12f, 0f);
        box.Size = new Vector3(0.5f, 0.24f, 0.4f);
        basket.IsStatic = true;
        var returned = builder.Create("Returned Sock", basket.Transform);
        returned.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        returned.Transform.LocalRotation = Quaternion.Euler(0f, 30f, 12f);
        SockPieces(builder, returned.Transform, m.Sock, m.SockStripe);
        returned.SetActive(false);
        return returned;
    }

    /// <summary>The sock pulses while it waits to be found, the basket while the sock is to go in, and a restore arms them again.</summary>
    private static void HighlightSteps(SceneBuilder builder, SequentialInteraction story, TriggerPickupable sock, GameObject basket)
        => PulseSteps(builder, story,
        [
            ("Find the Sock", [.. sock.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name is "Leg" or "Foot").Select(r => r.GameObject)]),
            ("Put It in the Basket", [.. basket.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name.StartsWith("Basket", StringComparison.Ordinal)).Select(r => r.GameObject)]),
        ]);
}
