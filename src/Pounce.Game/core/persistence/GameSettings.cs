using Localization;
using Newtonsoft.Json;
using Pounce.Engine;

namespace DataModule;

public enum QualityLevel
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
    UltraHigh = 5,
}

public enum ResolutionLevel
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
    UltraHigh = 5,
}

/// <summary>A screen size as the settings store it: "width" and "height"; the refresh rate is not kept.</summary>
[Serializable]
public class ScreenResolution
{
    public ScreenResolution()
    {
    }

    public ScreenResolution(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width;
    public int height;

    /// <summary>Never stored, so it reads back as 0.</summary>
    [JsonIgnore] public int refreshRate;

    public Resolution ToResolution() => new(width, height, refreshRate);
}

/// <summary>The player's settings; its members in this order are its stored JSON form.</summary>
[Serializable]
public class GameSettingsData
{
    public bool Music { get; set; } = true;
    public bool Sound { get; set; } = true;
    public QualityLevel Quality { get; set; } = QualityLevel.VeryHigh;

    /// <summary>The interface language as its system-language number.</summary>
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public ScreenResolution Resolution { get; set; } = new(1920, 1080);
    public ResolutionLevel SelectedResolutionLevel { get; set; } = ResolutionLevel.VeryHigh;

    /// <summary>The player has picked a resolution level.</summary>
    public bool ResolutionLevelChosen { get; set; }
}

/// <summary>
/// The player's settings: one cached record saved after every change, and one change event per setting
/// plus <see cref="SettingsChanged"/> after it. Handlers run synchronously in the setter, in the order
/// they were added. Main thread only.
/// </summary>
public static class GameSettings
{
    private sealed class State
    {
        public GameSettingsData? Data;

        // Each starts with one empty handler, so raising needs no test for an empty list.
        public Action? MusicChanged = delegate { };
        public Action? SoundChanged = delegate { };
        public Action? QualityChanged = delegate { };
        public Action? LanguageSettingChanged = delegate { };
        public Action? ResolutionChanged = delegate { };
        public Action? ResolutionLevelChanged = delegate { };
        public Action? SettingsChanged = delegate { };
    }

    public static event Action MusicChanged
    {
        add => EngineRuntime.RunState<State>().MusicChanged += value;
        remove => EngineRuntime.RunState<State>().MusicChanged -= value;
    }

    public static event Action SoundChanged
    {
        add => EngineRuntime.RunState<State>().SoundChanged += value;
        remove => EngineRuntime.RunState<State>().SoundChanged -= value;
    }

    public static event Action QualityChanged
    {
        add => EngineRuntime.RunState<State>().QualityChanged += value;
        remove => EngineRuntime.RunState<State>().QualityChanged -= value;
    }

    public static event Action LanguageSettingChanged
    {
        add => EngineRuntime.RunState<State>().LanguageSettingChanged += value;
        remove => EngineRuntime.RunState<State>().LanguageSettingChanged -= value;
    }

    public static event Action ResolutionChanged
    {
        add => EngineRuntime.RunState<State>().ResolutionChanged += value;
        remove => EngineRuntime.RunState<State>().ResolutionChanged -= value;
    }

    public static event Action ResolutionLevelChanged
    {
        add => EngineRuntime.RunState<State>().ResolutionLevelChanged += value;
        remove => EngineRuntime.RunState<State>().ResolutionLevelChanged -= value;
    }

    public static event Action SettingsChanged
    {
        add => EngineRuntime.RunState<State>().SettingsChanged += value;
        remove => EngineRuntime.RunState<State>().SettingsChanged -= value;
    }

    /// <summary>The cached record: on first use the stored one, else <see cref="CreateDefault"/> (cached, not saved).</summary>
    public static GameSettingsData Current
    {
        get
        {
            var state = EngineRuntime.RunState<State>();
            return state.Data ??= (HasSaved() ? EncryptedPrefs.Get<GameSettingsData>() : null) ?? CreateDefault();
        }
    }

    public static bool HasSaved() => EncryptedPrefs.HasKey<GameSettingsData>();

    public static GameSettingsData CreateDefault() => new();

    public static void Set(GameSettingsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        EngineRuntime.RunState<State>().Data = data;
        EncryptedPrefs.Set(data);
    }

    public static bool Music => Current.Music;

    public static void SetMusic(bool on)
    {
        Change(d => d.Music = on);
        EngineRuntime.RunState<State>().MusicChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    public static bool Sound => Current.Sound;

    public static void SetSound(bool on)
    {
        Change(d => d.Sound = on);
        EngineRuntime.RunState<State>().SoundChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    public static QualityLevel Quality => Current.Quality;

    public static void SetQuality(QualityLevel level)
    {
        Change(d => d.Quality = level);
        EngineRuntime.RunState<State>().QualityChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    public static SystemLanguage Language => Current.Language;

    /// <summary>Stores the language (any language, even one without translations) and switches the translator to it.</summary>
    public static void SetLanguage(SystemLanguage language)
    {
        Change(d => d.Language = language);
        Translator.SetLanguage(language);
        EngineRuntime.RunState<State>().LanguageSettingChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    public static ScreenResolution Resolution => Current.Resolution;

    /// <summary>Stores the size and asks the screen for it, keeping the current full-screen mode.</summary>
    public static void SetResolution(int width, int height, int refreshRate = 0)
    {
        // Checked before anything is stored, so a size the screen refuses never reaches the settings.
        if (width < 320 || height < 200 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a usable screen size.");
        Change(d => d.Resolution = new ScreenResolution(width, height) { refreshRate = refreshRate });
        Screen.SetResolution(width, height, Screen.FullScreenMode, refreshRate);
        EngineRuntime.RunState<State>().ResolutionChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    public static ResolutionLevel ResolutionLevel => Current.SelectedResolutionLevel;

    public static void SetResolutionLevel(ResolutionLevel level)
    {
        Change(d =>
        {
            d.SelectedResolutionLevel = level;
            d.ResolutionLevelChosen = true;
        });
        EngineRuntime.RunState<State>().ResolutionLevelChanged?.Invoke();
        EngineRuntime.RunState<State>().SettingsChanged?.Invoke();
    }

    private static void Change(Action<GameSettingsData> change)
    {
        var data = Current;
        change(data);
        Set(data);
    }
}
