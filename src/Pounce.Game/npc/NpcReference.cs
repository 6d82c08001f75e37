using Pounce.Engine;

namespace GameLogic;

/// <summary>Names the NPC (its template id) that a world object works with, for the injectors beside it.</summary>
public sealed class NpcReference : Behaviour
{
    public string npcName = string.Empty;
}
