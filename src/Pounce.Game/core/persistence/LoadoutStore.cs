using CommonUtils;
using GameData;
using Pounce.Engine;

namespace DataModule;

/// <summary>Single player or online.</summary>
public enum GameMode
{
    Singleplayer = 0,
    Multiplayer = 1,
}

public enum CharacterGender
{
    Male = 0,
    Female = 1,
}

/// <summary>The player's current choices; its members in this order are its stored JSON form.</summary>
[Serializable]
public class PlayerLoadout
{
    /// <summary>The id that marks an empty equipment slot.</summary>
    public const string EmptyEquipment = "empty_equipment";

    /// <summary>Null: none chosen, which readers take as the first configured character.</summary>
    public string? SelectedCharacter { get; set; }

    /// <summary>Null: the current character's first skin.</summary>
    public string? SelectedSkin { get; set; }

    public string? Hat { get; set; } = EmptyEquipment;
    public string? Glasses { get; set; } = EmptyEquipment;
    public string? Collar { get; set; } = EmptyEquipment;
    public string? Shoes { get; set; } = EmptyEquipment;

    /// <summary>Null: none chosen; the configuration then uses its default location.</summary>
    public string? LocationId { get; set; }

    public GameMode Mode { get; set; } = GameMode.Singleplayer;

    /// <summary>Shown to other players and used as the first profile name; a new record draws a new one.</summary>
    public string Nickname { get; set; } = "Player_" + CommonUtil.RandomNumber5();

    public CharacterGender Gender { get; set; } = CharacterGender.Male;
}

/// <summary>
/// Keeps the player's current character, skin, equipment, location, mode, nickname and gender. One
/// cached record, saved to the encrypted preferences after every change; nothing is stored before the
/// first change. Main thread only.
/// </summary>
public static class LoadoutStore
{
    private sealed class State
    {
        public PlayerLoadout? Loadout;
    }

    /// <summary>The store as the configuration service reads the current selections.</summary>
    public static ILoadoutSelections Selections { get; } = new StoreSelections();

    /// <summary>The cached record: on first use the stored one, else a new one (not saved).</summary>
    public static PlayerLoadout Current
    {
        get
        {
            var state = EngineRuntime.RunState<State>();
            return state.Loadout ??= (EncryptedPrefs.HasKey<PlayerLoadout>() ? EncryptedPrefs.Get<PlayerLoadout>() : null) ?? new PlayerLoadout();
        }
    }

    public static void Set(PlayerLoadout loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        EngineRuntime.RunState<State>().Loadout = loadout;
        EncryptedPrefs.Set(loadout);
    }

    /// <summary>Back to a new record, with a new random nickname.</summary>
    public static void Reset() => Set(new PlayerLoadout());

    public static string? SelectedCharacter => Current.SelectedCharacter;
    public static void SetSelectedCharacter(string? id) => Change(l => l.SelectedCharacter = id);

    public static string? SelectedSkin => Current.SelectedSkin;
    public static void SetSelectedSkin(string? id) => Change(l => l.SelectedSkin = id);

    // A slot read back as null (left out of the stored text) is empty.
    public static string Hat => Current.Hat ?? PlayerLoadout.EmptyEquipment;
    public static string Glasses => Current.Glasses ?? PlayerLoadout.EmptyEquipment;
    public static string Collar => Current.Collar ?? PlayerLoadout.EmptyEquipment;
    public static string Shoes => Current.Shoes ?? PlayerLoadout.EmptyEquipment;

    public static void SetHat(string? id) => Change(l => l.Hat = id);
    public static void SetGlasses(string? id) => Change(l => l.Glasses = id);
    public static void SetCollar(string? id) => Change(l => l.Collar = id);
    public static void SetShoes(string? id) => Change(l => l.Shoes = id);

    public static void ClearHat() => SetHat(PlayerLoadout.EmptyEquipment);
    public static void ClearGlasses() => SetGlasses(PlayerLoadout.EmptyEquipment);
    public static void ClearCollar() => SetCollar(PlayerLoadout.EmptyEquipment);
    public static void ClearShoes() => SetShoes(PlayerLoadout.EmptyEquipment);

    public static bool HasHat => Hat != PlayerLoadout.EmptyEquipment;
    public static bool HasGlasses => Glasses != PlayerLoadout.EmptyEquipment;
    public static bool HasCollar => Collar != PlayerLoadout.EmptyEquipment;
    public static bool HasShoes => Shoes != PlayerLoadout.EmptyEquipment;

    /// <summary>False for no id, the empty text and <see cref="PlayerLoadout.EmptyEquipment"/>.</summary>
    public static bool IsRealEquipment(string? id) => !string.IsNullOrEmpty(id) && id != PlayerLoadout.EmptyEquipment;

    /// <summary>The location to enter; there is no editor, so this is always the stored choice.</summary>
    public static string? LocationId => Current.LocationId;
    public static void SetLocationId(string? id) => Change(l => l.LocationId = id);

    public static GameMode Mode => Current.Mode;
    public static void SetMode(GameMode mode) => Change(l => l.Mode = mode);

    public static string Nickname => Current.Nickname;
    public static void SetNickname(string nickname) => Change(l => l.Nickname = nickname);

    public static CharacterGender Gender => Current.Gender;

    /// <summary>Another gender empties the four slots first (hat, glasses, collar, shoes; each saves), then the gender is stored.</summary>
    public static void SetGender(CharacterGender gender)
    {
        if (gender != Current.Gender)
        {
            ClearHat();
            ClearGlasses();
            ClearCollar();
            ClearShoes();
        }
        Change(l => l.Gender = gender);
    }

    private static void Change(Action<PlayerLoadout> change)
    {
        var loadout = Current;
        change(loadout);
        Set(loadout);
    }

    private sealed class StoreSelections : ILoadoutSelections
    {
        string? ILoadoutSelections.SelectedCharacter => SelectedCharacter;
        string? ILoadoutSelections.SelectedSkin => SelectedSkin;
        string? ILoadoutSelections.Hat => Hat;
        string? ILoadoutSelections.Glasses => Glasses;
        string? ILoadoutSelections.Collar => Collar;
        string? ILoadoutSelections.Shoes => Shoes;
        string? ILoadoutSelections.LocationId => LocationId;
    }
}
