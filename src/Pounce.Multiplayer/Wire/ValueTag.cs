namespace Pounce.Multiplayer.Wire;

/// <summary>Type tag written before every value. The set is closed: a peer that sees another tag drops the message.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
    Float = 4,
    Vector3 = 5,
    Quaternion = 6,
    ByteArray = 7,
}
