/*
 * The rank a state layer exposes; Normal is zero, so an unset value also means Normal.
 */
namespace GameLogic;

public enum LayerPriority
{
    Normal = 0,
    Highest = 1,
}
