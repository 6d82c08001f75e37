using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// What pulses in the apartment until it has been played: the kitchen plates (until their combo has been
/// played once on this device), each of the living-room books (until it is knocked or its combo ends),
/// and the bathroom bottles, each going plain as it counts for its combo.
/// </summary>
public static class ApartmentHighlights
{
    public const float PulseSpeed = 0.9f;

    /// <summary>The warm glow a highlighted thing pulses towards.</summary>
    public static readonly Color Glow = new(1f, 0.78f, 0.2f);

    public static void Build(ApartmentCombos.Built combos)
    {
        var plates = combos.Kitchen.GameObject.AddComponent<ComboHighlighter>();
        plates.comboController = combos.Kitchen;
        plates.highlightingTargets = Members(combos.Kitchen);
        Look(plates, FirstColor(combos.Kitchen));

        foreach (var book in combos.LivingRoom.hitables)
        {
            var highlighter = book.GameObject.AddComponent<HitableHighlighter>();
            highlighter.hitable = book;
            highlighter.comboController = combos.LivingRoom;
            highlighter.highlightingTargets = [book.GameObject];
            Look(highlighter, book.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White);
        }

        var bottles = combos.Bathroom.GameObject.AddComponent<HighlighterGroupController>();
        bottles.comboController = combos.Bathroom;
        bottles.offsetSpeed = PulseSpeed;
        bottles.defaultHitableMaterial = combos.BottleMaterial;
        bottles.hightlightHitableMaterial = new Material(Shader.Highlight) { Name = "Shampoo Bottle Highlight", Color = combos.BottleMaterial.Color };
        bottles.darkColor = combos.BottleMaterial.Color;
        bottles.lightColor = Color.Lerp(combos.BottleMaterial.Color, Glow, 0.9f);
    }

    /// <summary>
    /// Puts a highlighter on every usable object of the scene built so far: its own renderer (or, when it
    /// has none, its largest one) and the pieces sharing that one's material pulse until an interaction of
    /// its id has first been played here.
    /// </summary>
    public static void HighlightInteractables(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var interactable in root.GetComponentsInChildren<Interactable>(true))
            {
                if (interactable.GetComponent<InteractableHighlighter>() is not null) continue;
                var body = MainRenderer(interactable.GameObject);
                if (body is null) continue;
                var highlighter = interactable.GameObject.AddComponent<InteractableHighlighter>();
                highlighter.interactable = interactable;
                // Every piece in the body's material pulses: a cabinet of panels lights up as one.
                highlighter.highlightingTargets = [.. interactable.GetComponentsInChildren<Renderer>(true)
                    .Where(r => r == body || (body.SharedMaterial is not null && r.SharedMaterial == body.SharedMaterial)).Select(r => r.GameObject)];
                Look(highlighter, body.SharedMaterial?.Color ?? Color.White);
            }
    }

    private static Renderer? MainRenderer(GameObject go)
    {
        if (go.GetComponent<Renderer>() is { } own) return own;
        Renderer? best = null;
        var size = 0f;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            var s = r.Bounds.Size;
            var volume = s.X * s.Y * s.Z;
            if (best is not null && volume <= size) continue;
            best = r;
            size = volume;
        }
        return best;
    }

    /// <summary>
    /// Points the story's way: the fridge pulses while the cat is to stare at it, and the sock while it
    /// waits to be grabbed; a restore darkens them and arms them for the next run.
    /// </summary>
    public static void HighlightStory(SceneBuilder builder, SequentialInteraction story, GameObject fridge)
    {
        var go = builder.Create("Story Highlights", story.Transform);
        foreach (var step in story.stepSequence)
        {
            GameObject?[] targets = step switch
            {
                TriggerObserverStep look when look.triggerObserver.IsAlive() && (look.triggerObserver!.Transform.Position - ApartmentStories.FridgeDoor).SqrMagnitude < 1e-4f => [fridge],
                PickupStep pick when pick.pickupable.IsAlive() => [.. pick.pickupable!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name is "Leg" or "Foot").Select(r => r.GameObject)],
                _ => [],
            };
            if (targets.Length == 0) continue;
            var highlighter = go.AddComponent<SequentialInteractionStepHighlighter>();
            highlighter.sequentialInteraction = story;
            highlighter.startStepName = step.Name;
            highlighter.endStepName = step.Name;
            highlighter.checkStepEnding = true;
            highlighter.highlightingTargets = targets;
            Look(highlighter, targets[0]!.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White);
        }
        go.AddComponent<RestoreLevelListener>();
    }

    /// <summary>Gives a highlighter the game's highlight shader and a pulse from the object's own colour to the glow.</summary>
    public static void Look(HighlighterBase highlighter, Color own)
    {
        highlighter.shader = Shader.Highlight;
        highlighter.highlightSpeed = PulseSpeed;
        highlighter.darkColor = own;
        highlighter.lightColor = Color.Lerp(own, Glow, 0.9f);
    }

    private static GameObject?[] Members(ComboController combo)
    {
        var members = new GameObject?[combo.hitables.Count];
        for (var i = 0; i < members.Length; i++) members[i] = combo.hitables[i].GameObject;
        return members;
    }

    private static Color FirstColor(ComboController combo)
        => combo.hitables.Count > 0 && combo.hitables[0].GetComponent<MeshRenderer>()?.SharedMaterial is { } m ? m.Color : Color.White;
}
