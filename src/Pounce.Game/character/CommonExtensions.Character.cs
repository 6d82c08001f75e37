using GameLogic.Character;
using Pounce.Engine;

namespace CommonUtils;

/// <summary>Recognising cats from their colliders and collisions.</summary>
public static partial class CommonExtensions
{
    /// <summary>The cat whose hierarchy holds <paramref name="collider"/>: the root controller on the hierarchy's top object.</summary>
    public static CharacterRootController? GetCharacter(this Collider? collider)
        => collider.IsAlive() ? collider!.Transform.Root.GetComponent<CharacterRootController>() : null;

    public static CharacterRootController? GetCharacter(this in Collision collision) => collision.Collider.GetCharacter();

    public static bool IsCharacter(this in Collision collision) => collision.GetCharacter().IsAlive();

    public static bool IsCharacter(this Collider? collider) => collider.GetCharacter().IsAlive();

    /// <summary>The local player's cat (every cat while offline).</summary>
    public static bool IsLocalCharacter(this CharacterRootController? character) => character.IsAlive() && character!.IsOwner;

    public static bool IsLocalCharacter(this Collider? collider) => collider.GetCharacter().IsLocalCharacter();

    public static bool IsLocalCharacter(this in Collision collision) => collision.GetCharacter().IsLocalCharacter();
}
