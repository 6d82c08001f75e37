using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The highlights' part of the kit: what is still to be played pulses from its own colour to a warm glow,
/// a combo's props together, one by one or going plain in turn, a story's things while their step waits,
/// and every usable object until it has first been used.
/// </summary>
internal static partial class LocationKit
{
    public const float PulseSpeed = 0.9f;

    /// <summary>The warm glow a highlighted thing pulses towards.</summary>
    public static readonly Color Glow = new(1f, 0.78f, 0.2f);

    /// <summary>Gives a highlighter the game's highlight shader and a pulse from the object's own colour to the glow.</summary>
    public static void Look(HighlighterBase highlighter, Color own)
    {
        highlighter.shader = Shader.Highlight;
        highlighter.highlightSpeed = PulseSpeed;
        highlighter.darkColor = own;
        highlighter.lightColor = Color.Lerp(own, Glow, 0.9f);
    }

    /// <summary>The colour of <paramref name="thing"/>'s own material; white when it has none.</summary>
    public static Color OwnColor(Component thing) => thing.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;

    /// <summary>The combo's props pulse together in <paramref name="own"/> until the combo has been played once on this device.</summary>
    public static void PulseTogether(ComboController combo, Color own)
    {
        var highlighter = combo.GameObject.AddComponent<ComboHighlighter>();
        highlighter.comboController = combo;
        highlighter.highlightingTargets = [.. combo.hitables.Select(h => (GameObject?)h.GameObject)];
        Look(highlighter, own);
    }

    /// <summary>Each of <paramref name="hitables"/> pulses in its own colour until it is knocked (or, with a combo, the combo ends).</summary>
    public static void PulseEach(IEnumerable<Hitable> hitables, ComboController? combo = null)
    {
        foreach (var hitable in hitables)
        {
            var highlighter = hitable.GameObject.AddComponent<HitableHighlighter>();
            highlighter.hitable = hitable;
            if (combo is not null) highlighter.comboController = combo;
            highlighter.highlightingTargets = [hitable.GameObject];
            Look(highlighter, OwnColor(hitable));
        }
    }

    /// <summary>The combo's props, all of <paramref name="material"/>, pulse together and each goes plain as it counts for the combo.</summary>
    public static void PulseInTurn(ComboController combo, Material material, string highlightName)
    {
        var group = combo.GameObject.AddComponent<HighlighterGroupController>();
        group.comboController = combo;
        group.offsetSpeed = PulseSpeed;
        group.defaultHitableMaterial = material;
        group.hightlightHitableMaterial = new Material(Shader.Highlight) { Name = highlightName, Color = material.Color };
        group.darkColor = material.Color;
        group.lightColor = Color.Lerp(material.Color, Glow, 0.9f);
    }

    /// <summary>
    /// The things of each of <paramref name="steps"/> pulse while the story waits on that step; a restore darkens
    /// them and arms them for the next run. The highlighters sit on "Story Highlights" under the story.
    /// </summary>
    public static void PulseSteps(SceneBuilder builder, SequentialInteraction story, IEnumerable<(string Step, GameObject?[] Targets)> steps)
    {
        var go = builder.Create("Story Highlights", story.Transform);
        foreach (var (step, targets) in steps)
        {
            var highlighter = go.AddComponent<SequentialInteractionStepHighlighter>();
            highlighter.sequentialInteraction = story;
            highlighter.startStepName = step;
            highlighter.endStepName = step;
            highlighter.checkStepEnding = true;
            highlighter.highlightingTargets = targets;
            Look(highlighter, OwnColor(targets[0]!.Transform));
        }
        go.AddComponent<RestoreLevelListener>();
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

    public static Renderer? MainRenderer(GameObject go)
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
}
