namespace GameLogic.Multiplayer;

/// <summary>Keys of the room's shared properties; the room creator writes them once, only "lw" changes later.</summary>
public static class RoomPropertyKeys
{
    /// <summary>int32, a <see cref="Session.LocationPlayMode"/>: free play or a match around the time challenge.</summary>
    public const string Mode = "Mode";

    /// <summary>string: nickname of the top scorer at the end of the last time challenge.</summary>
    public const string LastWinner = "lw";

    /// <summary>string: id of the location the room plays in.</summary>
    public const string Location = "Location";

    /// <summary>int32, a <see cref="DataModule.QualityLevel"/>: the room creator's quality level.</summary>
    public const string Quality = "Quality";
}

/// <summary>Keys of each player's shared properties; every write is its own one-key update.</summary>
public static class PlayerPropertyKeys
{
    /// <summary>bool: the player's location is set up and the cat is spawned.</summary>
    public const string IsReady = "irr";

    /// <summary>int32: the player's score in the current match.</summary>
    public const string Score = "sc";

    /// <summary>string: id of the cat skin.</summary>
    public const string Skin = "sk";

    /// <summary>string: id of the item in the hat slot ("empty_equipment" when empty).</summary>
    public const string Hat = "ha";

    /// <summary>string: id of the item in the glasses slot.</summary>
    public const string Glasses = "gl";

    /// <summary>string: id of the item in the collar slot.</summary>
    public const string Collar = "co";

    /// <summary>string: id of the item in the shoes slot.</summary>
    public const string Shoes = "bo";
}
