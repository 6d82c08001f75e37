using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Game.Menus;

namespace DevelopmentConsole;

// --- scene shortcuts ------------------------------------------------------------------------------------

/// <summary>Loads a scene by its key straight through the engine and logs how long the load took.</summary>
public sealed class BuildSceneButtonFieldProperty : ButtonFieldPropertyBase
{
    public string name = string.Empty;
    public string scenePath = string.Empty;

    [NotContent] public float time;

    public override string Name => name;

    public override void OnApply()
    {
        time = Time.RealtimeSinceStartup;
        var operation = EngineRuntime.Require().Scenes.LoadSceneAsync(scenePath);
        operation.Completed += _ => Logger.Log(this, "Load scene " + Name + " time: " + (Time.RealtimeSinceStartup - time).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Plays the configured location of <see cref="index"/> through the game's scene loader.</summary>
public sealed class LocationSceneButtonFieldProperty : ButtonFieldPropertyBase
{
    public int index;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Location {0}", index);

    /// <summary>
    /// Plays it as the map does: the location goes into the loadout first, so the location's start-up reads its own
    /// settings (its people, its challenge) and not those of the place played before.
    /// </summary>
    public override void OnApply()
    {
        if (Dependencies.Get<SceneLoader>() is not { } loader)
        {
            Log.Error("Console: there is no scene loader to load location " + index.ToString(CultureInfo.InvariantCulture) + ".", this);
            return;
        }
        if (index >= 0 && index < GameConfigService.GetLocationsCount()) Pounce.Game.GameContent.SelectLocation(GameConfigService.GetLocationAt(index).id);
        loader.LoadLocation(index);
    }
}

/// <summary>Loads the scene <see cref="sceneRef"/> through the game's scene loader.</summary>
public sealed class ReferenceSceneButtonFieldProperty : ButtonFieldPropertyBase
{
    public string name = string.Empty;
    public AssetReferenceScene? sceneRef;

    public override string Name => name;

    public override void OnApply() => SceneLoader.LoadScene(sceneRef);
}

// --- settings -------------------------------------------------------------------------------------------

/// <summary>
/// Sets the screen to a width and height typed in pixels, in the current window or full-screen mode. Each side
/// takes 320 to 8,192 pixels; a size larger than the monitor is brought down to the monitor's. Empty fields
/// leave the screen as it is.
/// </summary>
public sealed class CustomResolutionFieldProperty : FieldPropertyBase
{
    public const int MinimumSide = 320;
    public const int MaximumSide = 8192;

    public InputField? widthInput;
    public InputField? heightInput;

    public override string Name => "Custom resolution";

    public override float FieldValue => -1f;

    public override float PropertyValue => -1f;

    protected override void OnEnable() => OnReset();

    public override void OnApply()
    {
        var widthText = widthInput.IsAlive() ? widthInput!.Text.Trim() : string.Empty;
        var heightText = heightInput.IsAlive() ? heightInput!.Text.Trim() : string.Empty;
        if (widthText.Length == 0 && heightText.Length == 0) return;
        var width = Side(widthText, "width");
        var height = Side(heightText, "height");
        var monitor = Screen.CurrentResolution;
        if (width > monitor.Width || height > monitor.Height)
        {
            Logger.Log(this, $"{width} x {height} is larger than the monitor; {Math.Min(width, monitor.Width)} x {Math.Min(height, monitor.Height)} is used.");
            width = Math.Min(width, monitor.Width);
            height = Math.Min(height, monitor.Height);
        }
        Screen.SetResolution(width, height, Screen.FullScreenMode);
        Logger.Log(this, $"Screen resolution: {width} x {height} ({Screen.FullScreenMode})");
        OnSet();
    }

    private static int Side(string text, string what)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var side))
            throw new InvalidFieldValueException($"the {what} \"{text}\" is not a whole number of pixels.");
        if (side < MinimumSide || side > MaximumSide)
            throw new InvalidFieldValueException($"a {what} of {side.ToString(CultureInfo.InvariantCulture)} pixels is outside {MinimumSide} to {MaximumSide}.");
        return side;
    }

    // The fields stay empty; their hints show the size the screen has now.
    public override void OnReset()
    {
        SetField(widthInput, Screen.Width);
        SetField(heightInput, Screen.Height);
    }

    private static void SetField(InputField? field, int current)
    {
        if (!field.IsAlive()) return;
        field!.SetTextWithoutNotify(string.Empty);
        if (field.Placeholder is Label hint && hint.IsAlive()) hint.Text = current.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The interface language, out of the languages the translations cover.</summary>
public sealed class LanguageDropdownFieldProperty : DropdownFieldPropertyBase
{
    private static List<SystemLanguage> Languages => Translator.GetAvailableLanguages().ToList();

    public override string Name => "Language";

    public override List<string> DropdownValues => Languages.Select(l => l.ToString()).ToList();

    public override float PropertyValue => Languages.IndexOf(GameSettings.Language);

    public override void OnApply()
    {
        Logger.Log(this, "FieldValue = " + FieldValue.ToString(CultureInfo.InvariantCulture));
        var languages = Languages;
        var index = (int)FieldValue;
        if (index < 0 || index >= languages.Count) throw new InvalidFieldValueException($"there is no language number {index.ToString(CultureInfo.InvariantCulture)}.");
        GameSettings.SetLanguage(languages[index]);
        Logger.Log(this, "Settings.Language = " + GameSettings.Language);
    }
}

/// <summary>The engine's shadow map resolution.</summary>
public sealed class ShadowResolutionDropdownFieldProperty : DropdownFieldPropertyBase
{
    private static readonly ShadowResolution[] s_values = Enum.GetValues<ShadowResolution>();

    public override string Name => "Shadow resolution";

    public override List<string> DropdownValues => s_values.Select(v => v.ToString()).ToList();

    public override float PropertyValue => Array.IndexOf(s_values, QualitySettings.ShadowResolution);

    public override void OnApply()
    {
        var index = (int)FieldValue;
        if (index < 0 || index >= s_values.Length) throw new InvalidFieldValueException($"there is no shadow resolution number {index.ToString(CultureInfo.InvariantCulture)}.");
        QualitySettings.ShadowResolution = s_values[index];
        Logger.Log(this, "QualitySettings.ShadowResolution: " + QualitySettings.ShadowResolution);
    }
}

/// <summary>The engine's shadow mode: none, hard shadows only, or all.</summary>
public sealed class ShadowTypeDropdownFieldProperty : DropdownFieldPropertyBase
{
    private static readonly ShadowQuality[] s_values = Enum.GetValues<ShadowQuality>();

    public override string Name => "Shadow type";

    public override List<string> DropdownValues => s_values.Select(v => v.ToString()).ToList();

    public override float PropertyValue => Array.IndexOf(s_values, QualitySettings.Shadows);

    public override void OnApply()
    {
        var index = (int)FieldValue;
        if (index < 0 || index >= s_values.Length) throw new InvalidFieldValueException($"there is no shadow type number {index.ToString(CultureInfo.InvariantCulture)}.");
        QualitySettings.Shadows = s_values[index];
        Logger.Log(this, "QualitySettings.Shadows: " + QualitySettings.Shadows);
    }
}

/// <summary>The engine's target frame rate: -1 (or 0) for the platform's own pace; below -1 is refused.</summary>
public sealed class FPSInputFieldProperty : InputFieldProperty
{
    public override string Name => "Frame rate";

    public override float PropertyValue => Application.TargetFrameRate;

    public override void OnApply()
    {
        var value = Math.Truncate(ParsedValue);
        if (value < -1) throw new InvalidFieldValueException($"a target frame rate of {FormatNumber(value)} is below -1.");
        if (value > int.MaxValue) throw new InvalidFieldValueException($"a target frame rate of {FormatNumber(value)} is too large.");
        Application.TargetFrameRate = value == 0 ? -1 : (int)value;
        MenuFrameRate.ReleaseAll();
        Logger.Log(this, "Application.TargetFrameRate: " + Application.TargetFrameRate.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>How far from the camera shadows are drawn, in metres.</summary>
public sealed class ShadowDistanceInputFieldProperty : InputFieldProperty
{
    public override string Name => "Shadow dist";

    public override float PropertyValue => QualitySettings.ShadowDistance;

    public override void OnApply()
    {
        var value = ParsedValue;
        if (value < 0 || value > float.MaxValue) throw new InvalidFieldValueException($"a shadow distance of {FormatNumber(value)} is not 0 or more.");
        QualitySettings.ShadowDistance = (float)value;
        Logger.Log(this, "QualitySettings.ShadowDistance: " + QualitySettings.ShadowDistance.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Music on or off; the music player then plays what fits the scene.</summary>
public sealed class MusicToggleFieldProperty : ToggleFieldPropertyBase
{
    public override string Name => "Music";

    public override float PropertyValue => GameSettings.Music ? 1f : 0f;

    public override void OnApply()
    {
        GameSettings.SetMusic(IsOn);
        var player = Dependencies.Load<MusicPlayer>();
        if (!player.IsAlive()) return;
        if (SceneLoader.IsInLocation()) player!.PlayLocationMusic();
        else player!.PlayNextMetaMusic();
    }
}

/// <summary>Sound effects on or off.</summary>
public sealed class SoundToggleFieldProperty : ToggleFieldPropertyBase
{
    public override string Name => "Sound";

    public override float PropertyValue => GameSettings.Sound ? 1f : 0f;

    public override void OnApply() => GameSettings.SetSound(IsOn);
}

/// <summary>One quality level's toggle, labelled with the level's number; it follows level changes made anywhere.</summary>
public sealed class QualityToggleFieldProperty : ToggleFieldPropertyBase
{
    [Content] private QualityLevel _quality;

    public QualityLevel Quality
    {
        get => _quality;
        set => _quality = value;
    }

    public override string Name => ((int)_quality).ToString(CultureInfo.InvariantCulture);

    public override float FieldValue => -1f;

    public override float PropertyValue => -1f;

    protected override void Start()
    {
        base.Start();
        FetchNames();
        GameSettings.QualityChanged += Follow;
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.Current is not null) GameSettings.QualityChanged -= Follow;
    }

    private void Follow() => SetFieldValue(_quality == GameSettings.Quality ? 1f : 0f, notify: false);

    // Only the toggle switched on chooses; the one its group switches off in the same move does not.
    public override void OnApply()
    {
        if (IsOn && GameSettings.Quality != _quality) GameSettings.SetQuality(_quality);
        OnSet();
    }

    public override void OnReset() => Follow();
}

/// <summary>A placeholder toggle for a resolution level choice the console does not offer.</summary>
public sealed class ResolutionToggleFieldProperty : ToggleFieldPropertyBase
{
    public override string Name => "Not Implemented";

    public override float PropertyValue => -1f;

    public override void OnApply()
    {
        if (IsOn) Logger.Log(this, "Quality Resolution is not implemented.");
    }
}

/// <summary>One gender's toggle; switching it on sets the loadout's gender (which empties the item slots when it changes).</summary>
public sealed class GenderToggleFieldProperty : ToggleFieldPropertyBase
{
    [Content] private CharacterGender _gender;

    public CharacterGender Gender
    {
        get => _gender;
        set => _gender = value;
    }

    public override string Name => _gender.ToString();

    public override float FieldValue => -1f;

    public override float PropertyValue => -1f;

    protected override void Start()
    {
        base.Start();
        FetchNames();
    }

    public override void OnApply()
    {
        if (IsOn && LoadoutStore.Gender != _gender) LoadoutStore.SetGender(_gender);
        OnSet();
    }

    public override void OnReset() => SetFieldValue(_gender == LoadoutStore.Gender ? 1f : 0f, notify: false);
}

// --- wallet and stats ---------------------------------------------------------------------------------

/// <summary>The wallet as the console writes it: through the wallet's explicit set path, never through a spend.</summary>
public static class ConsoleWallet
{
    /// <summary>The scene's wallet counter, made when the scene has none; null when the game has no wallet screen.</summary>
    public static CurrencyView? Counter => CurrencyView.Find();

    /// <summary>
    /// A typed amount as a wallet takes it: the whole part, 0 or more, at most the largest int. Anything else is
    /// refused with <see cref="InvalidFieldValueException"/>.
    /// </summary>
    public static int Amount(double value, string currency)
    {
        var whole = Math.Truncate(value);
        if (whole < 0) throw new InvalidFieldValueException($"{FieldPropertyBase.FormatNumber(whole)} {currency} is negative.");
        if (whole > int.MaxValue) throw new InvalidFieldValueException($"{FieldPropertyBase.FormatNumber(whole)} {currency} is more than a wallet holds ({int.MaxValue.ToString(CultureInfo.InvariantCulture)}).");
        return (int)whole;
    }

    /// <summary>Sets both amounts (saved, with the change announced and the counter refreshed).</summary>
    public static void SetAmounts(int gems, int gold)
    {
        if (Counter is { } counter)
        {
            counter.SetAmounts(gems, gold, refresh: true);
            return;
        }
        var wallet = CurrencyView.Wallet;
        wallet.Gems = gems;
        wallet.Gold = gold;
        UserDataService.Save();
    }

    /// <summary>Saves the user data the way a wallet change does, so every listener of the wallet sees the change.</summary>
    public static void Announce()
    {
        if (Counter is { } counter) counter.SpendGold(0, refresh: true);
        else UserDataService.Save();
    }
}

/// <summary>The wallet's gold.</summary>
public sealed class GoldInputFieldProperty : InputFieldProperty
{
    public override string Name => "Gold";

    public override float PropertyValue => CurrencyView.Wallet.Gold;

    protected override string ShownValue => CurrencyView.Wallet.Gold.ToString(CultureInfo.InvariantCulture);

    public override void OnApply()
    {
        var gold = ConsoleWallet.Amount(ParsedValue, "gold");
        ConsoleWallet.SetAmounts(CurrencyView.Wallet.Gems, gold);
    }
}

/// <summary>The wallet's gems.</summary>
public sealed class GemsInputFieldProperty : InputFieldProperty
{
    public override string Name => "Gems";

    public override float PropertyValue => CurrencyView.Wallet.Gems;

    protected override string ShownValue => CurrencyView.Wallet.Gems.ToString(CultureInfo.InvariantCulture);

    public override void OnApply()
    {
        var gems = ConsoleWallet.Amount(ParsedValue, "gems");
        ConsoleWallet.SetAmounts(gems, CurrencyView.Wallet.Gold);
    }
}

/// <summary>One stat level of the current cat (the loadout's cat, or the first), from 0 to the configured maximum.</summary>
public abstract class StatSliderFieldProperty : SliderFieldProperty
{
    protected abstract UpgradeLevel Level(CharacterUpgradeLevels stats);

    public override float PropertyValue => Level(UserDataService.CurrentStats()).Level;

    public override float MaxValue => GameConfigService.GetMaxStatsLevel();

    public override void OnApply()
    {
        var level = (int)Math.Clamp(MathF.Truncate(FieldValue), 0f, MaxValue);
        Level(UserDataService.CurrentStats()).Level = level;
        ConsoleWallet.Announce();
    }
}

public sealed class SpeedSliderFieldProperty : StatSliderFieldProperty
{
    public override string Name => "Speed";

    protected override UpgradeLevel Level(CharacterUpgradeLevels stats) => stats.Speed;
}

public sealed class JumpSliderFieldProperty : StatSliderFieldProperty
{
    public override string Name => "Jump";

    protected override UpgradeLevel Level(CharacterUpgradeLevels stats) => stats.Jump;
}

public sealed class PowerSliderFieldProperty : StatSliderFieldProperty
{
    public override string Name => "Power";

    protected override UpgradeLevel Level(CharacterUpgradeLevels stats) => stats.Power;
}

// --- groups -------------------------------------------------------------------------------------------

/// <summary>The two gender rows (Male, Female) in one toggle group, made from <see cref="fieldPrefab"/>.</summary>
public sealed class GenderToggleFieldsGroup : Behaviour
{
    public GenderToggleFieldProperty? fieldPrefab;
    public ToggleGroup? container;

    [NotContent] public List<GenderToggleFieldProperty> rows = new();

    private int _enableAt = -1;

    protected override void Start()
    {
        if (!fieldPrefab.IsAlive() || !container.IsAlive()) return;
        // The group stays off while the rows take their states, so none of them is switched by the group.
        container!.Enabled = false;
        foreach (var gender in Enum.GetValues<CharacterGender>())
        {
            var row = Instantiate(fieldPrefab!, container.Transform);
            row.Gender = gender;
            row.SetGroup(container);
            row.GameObject.SetActive(true);
            rows.Add(row);
        }
        _enableAt = Time.FrameCount + 1;
    }

    // A frame later the group goes on again; counted in frames the page shows, so hiding it in between delays it only.
    protected override void Update()
    {
        if (_enableAt < 0 || Time.FrameCount < _enableAt) return;
        _enableAt = -1;
        if (container.IsAlive()) container!.Enabled = true;
    }
}

/// <summary>
/// Six toggles, one per quality level (0 to 5): switching one on sets the level; a level set anywhere else turns
/// its toggle on without setting the level again.
/// </summary>
public sealed class QualityToggleGroup : Behaviour
{
    public Toggle? togglePrefab;
    public ToggleGroup? container;

    [NotContent] public List<Toggle> toggles = new();
    [NotContent] public int selectedIndex;

    protected override void Start()
    {
        if (!togglePrefab.IsAlive() || !container.IsAlive()) return;
        foreach (var level in Enum.GetValues<QualityLevel>())
        {
            var toggle = Instantiate(togglePrefab!, container!.Transform);
            toggle.GameObject.Name = "Quality " + ((int)level).ToString(CultureInfo.InvariantCulture);
            if (toggle.GameObject.GetComponentInChildren<Label>(true) is { } label) label.Text = ((int)level).ToString(CultureInfo.InvariantCulture);
            toggle.Group = container;
            toggle.GameObject.SetActive(true);
            toggle.OnValueChanged.AddListener(OnToggleSet);
            toggles.Add(toggle);
        }
        GameSettings.QualityChanged += OnQualityChanged;
        // The current level shows from the start, level 0 too.
        selectedIndex = -1;
        OnQualityChanged();
    }

    protected override void OnDestroy()
    {
        foreach (var toggle in toggles)
            if (toggle.IsAlive()) toggle.OnValueChanged.RemoveListener(OnToggleSet);
        if (EngineRuntime.Current is not null) GameSettings.QualityChanged -= OnQualityChanged;
    }

    public void OnQualityChanged()
    {
        var level = (int)GameSettings.Quality;
        if (level == selectedIndex || level < 0 || level >= toggles.Count) return;
        toggles[level].SetIsOnWithoutNotify(true);
        selectedIndex = level;
    }

    public void OnToggleSet(bool state)
    {
        if (!state) return;
        var index = toggles.FindIndex(t => t.IsAlive() && t.IsOn);
        if (index < 0) return;
        selectedIndex = index;
        GameSettings.SetQuality((QualityLevel)index);
    }
}
