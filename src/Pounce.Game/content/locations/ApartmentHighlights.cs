using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// What pulses in the apartment until it has been played: the kitchen plates (until their combo has been
/// played once on this device), each of the living-room books (until it is knocked or its combo ends),
/// and the bathroom bottles, each going plain as it counts for its combo.
/// </summary>
public static class ApartmentHighlights
{
    public static void Build(ApartmentCombos.Built combos)
    {
        PulseTogether(combos.Kitchen, combos.Kitchen.hitables.Count > 0 ? OwnColor(combos.Kitchen.hitables[0]) : Color.White);
        PulseEach(combos.LivingRoom.hitables, combos.LivingRoom);
        PulseInTurn(combos.Bathroom, combos.BottleMaterial, "Shampoo Bottle Highlight");
    }

    /// <summary>
    /// Points the story's way: the fridge pulses while the cat is to stare at it, and the sock while it
    /// waits to be grabbed; a restore darkens them and arms them for the next run.
    /// </summary>
    public static void HighlightStory(SceneBuilder builder, SequentialInteraction story, GameObject fridge)
        => PulseSteps(builder, story, story.stepSequence.Select(step => (step.Name, step switch
        {
            TriggerObserverStep look when look.triggerObserver.IsAlive() && (look.triggerObserver!.Transform.Position - ApartmentStories.FridgeDoor).SqrMagnitude < 1e-4f => [fridge],
            PickupStep pick when pick.pickupable.IsAlive() => [.. pick.pickupable!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name is "Leg" or "Foot").Select(r => r.GameObject)],
            _ => Array.Empty<GameObject?>(),
        })).Where(s => s.Item2.Length > 0));
}
