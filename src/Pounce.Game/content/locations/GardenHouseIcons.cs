using Pounce.Engine;
using static Pounce.Game.Locations.InteractionIcons;

namespace Pounce.Game.Locations;

/// <summary>The action button's pictures of the garden's usable objects, drawn like the apartment's.</summary>
public static class GardenHouseIcons
{
    /// <summary>A ride-on mower from the side: its body, seat, steering wheel and two wheels.</summary>
    public static Sprite LawnMower() => Draw("Lawn Mower Icon", (u, v) => Union(
        Box(u, v, 0f, -0.15f, 0.7f, 0.22f, 0.08f),
        Box(u, v, -0.2f, 0.18f, 0.28f, 0.07f, 0.03f),
        Segment(u, v, 0.35f, 0.05f, 0.5f, 0.5f, 0.06f),
        Segment(u, v, 0.38f, 0.55f, 0.62f, 0.45f, 0.06f),
        Circle(u, v, -0.45f, -0.5f, 0.22f),
        Circle(u, v, 0.48f, -0.55f, 0.16f)));

    /// <summary>A swing: the A-frame's bar and legs, two ropes and the seat.</summary>
    public static Sprite Swing() => Draw("Garden Swing Icon", (u, v) => Union(
        Segment(u, v, -0.75f, 0.75f, 0.75f, 0.75f, 0.07f),
        Segment(u, v, -0.65f, 0.75f, -0.85f, -0.85f, 0.06f),
        Segment(u, v, 0.65f, 0.75f, 0.85f, -0.85f, 0.06f),
        Segment(u, v, -0.28f, 0.72f, -0.28f, -0.25f, 0.035f),
        Segment(u, v, 0.28f, 0.72f, 0.28f, -0.25f, 0.035f),
        Box(u, v, 0f, -0.3f, 0.38f, 0.07f, 0.03f)));

    /// <summary>A garden hose: the reel and a nozzle spraying three drops.</summary>
    public static Sprite Hose() => Draw("Garden Hose Icon", (u, v) => Union(
        Ring(u, v, -0.35f, -0.2f, 0.42f, 0.08f),
        Circle(u, v, -0.35f, -0.2f, 0.1f),
        Segment(u, v, 0.05f, -0.2f, 0.35f, 0.35f, 0.06f),
        Segment(u, v, 0.35f, 0.35f, 0.5f, 0.45f, 0.09f),
        Circle(u, v, 0.7f, 0.7f, 0.07f), Circle(u, v, 0.82f, 0.45f, 0.07f), Circle(u, v, 0.6f, 0.88f, 0.06f)));

    /// <summary>A kennel: its pointed roof, walls and the round-topped doorway.</summary>
    public static Sprite Kennel() => Draw("Kennel Icon", (u, v) => Union(
        Segment(u, v, -0.85f, 0.2f, 0f, 0.8f, 0.08f),
        Segment(u, v, 0f, 0.8f, 0.85f, 0.2f, 0.08f),
        MathF.Max(MathF.Abs(Box(u, v, 0f, -0.3f, 0.62f, 0.5f)) - 0.06f, -Box(u, v, 0f, -0.85f, 0.7f, 0.06f)),
        MathF.Abs(MathF.Min(Box(u, v, 0f, -0.55f, 0.22f, 0.25f), Circle(u, v, 0f, -0.3f, 0.22f))) - 0.05f));
}
