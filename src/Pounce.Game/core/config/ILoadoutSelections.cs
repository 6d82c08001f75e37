namespace GameData;

/// <summary>
/// The player's current choices as ids, as the loadout store keeps them; null means nothing is
/// selected (and the configuration's default applies), while an empty string is an id like any other.
/// </summary>
public interface ILoadoutSelections
{
    string? SelectedCharacter { get; }
    string? SelectedSkin { get; }
    string? Hat { get; }
    string? Glasses { get; }
    string? Collar { get; }
    string? Shoes { get; }
    string? LocationId { get; }
}

/// <summary>Selections that a caller sets directly; the stand-in until the loadout store is plugged in, and a test fixture.</summary>
public sealed class LoadoutSelections : ILoadoutSelections
{
    public string? SelectedCharacter { get; set; }
    public string? SelectedSkin { get; set; }
    public string? Hat { get; set; }
    public string? Glasses { get; set; }
    public string? Collar { get; set; }
    public string? Shoes { get; set; }
    public string? LocationId { get; set; }
}
