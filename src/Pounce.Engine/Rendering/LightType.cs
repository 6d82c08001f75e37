/*
 * Kinds of light; Directional is the zero value and Light's default.
 */
namespace Pounce.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
