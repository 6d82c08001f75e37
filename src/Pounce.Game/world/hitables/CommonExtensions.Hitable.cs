using GameLogic.World;
using Pounce.Engine;

namespace CommonUtils;

/// <summary>Finding the prop a collider belongs to.</summary>
public static partial class CommonExtensions
{
    /// <summary>The nearest <see cref="Hitable"/> on the collider's object or its parents.</summary>
    public static Hitable? GetHitable(this Collider? collider)
        => collider.IsAlive() ? collider!.GetComponentInParent<Hitable>() : null;

    /// <summary>The same for the other collider of a contact.</summary>
    public static Hitable? GetHitable(this in Collision collision) => collision.Collider.GetHitable();
}
