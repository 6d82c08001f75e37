using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// Marks a prop for the streaming bake: names its kind and tells the baker which mesh renderer and mesh filter stand
/// for it. It does nothing while the game runs.
/// </summary>
public sealed class StreamableObject : Component
{
    [Content] private StreamableObjectConfig? _streamableObjectConfig;

    /// <summary>The prop's kind; a marker without one is skipped by the bake.</summary>
    public StreamableObjectConfig? ObjectConfig { get => _streamableObjectConfig; set => _streamableObjectConfig = value; }

    /// <summary>
    /// The renderer and filter that stand for the prop. With a level-of-detail group on the object or an active
    /// descendant (the first found, the object itself first) that has levels: level 0's first renderer and the filter
    /// on that renderer's object. Otherwise the first mesh renderer and the first mesh filter found, searched apart.
    /// Inactive descendants are never searched; either element may be missing.
    /// </summary>
    /// <exception cref="InvalidOperationException">Level 0 of the group has no renderer, or its first renderer does not draw a mesh.</exception>
    public (MeshRenderer? Renderer, MeshFilter? Filter) GetRendererAndFilter()
    {
        var group = GetComponentInChildren<LODGroup>();
        if (group is not null && group.LodCount > 0)
        {
            var level = group.GetLODs()[0];
            if (level.Renderers.Length == 0 || level.Renderers[0] is null)
                throw new InvalidOperationException($"The level-of-detail group on '{group.GameObject.Name}' (under the streamed prop '{GameObject.Name}') has no renderer in its most detailed level.");
            if (level.Renderers[0] is not MeshRenderer meshRenderer)
                throw new InvalidOperationException($"The first renderer of the most detailed level on '{group.GameObject.Name}' (under the streamed prop '{GameObject.Name}') is a {level.Renderers[0].GetType().Name}, not a mesh renderer.");
            return (meshRenderer, meshRenderer.GetComponent<MeshFilter>());
        }
        return (GetComponentInChildren<MeshRenderer>(), GetComponentInChildren<MeshFilter>());
    }
}
