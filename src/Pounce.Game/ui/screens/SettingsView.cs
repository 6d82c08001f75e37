using System.Globalization;
using DataModule;
using DependencyInjection;
using GameLogic.Audio;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The settings popup: music, sound, quality, language and (on the desktop) window size, each written
/// through <see cref="GameSettings"/> at once. A quality above what the device is rated for asks first.
/// </summary>
public class SettingsView : PopupView
{
    public const string QualityWarningText = "Game may become unstable on higher quality level. Proceed anyway?";

    public ToggleSlider? musicToggle;
    public ToggleSlider? soundToggle;
    public QualityArrowSelector? qualitySelector;
    public LanguageArrowSelector? languageSelector;
    /// <summary>On the desktop the levels read as window sizes (<see cref="WindowSizeArrowSelector"/>).</summary>
    public EnumArrowSelector<ResolutionLevel>? resolutionSelector;
    public GameObject? resolutionPanel;

    /// <summary>The highest quality the device is rated for; every level until the device classification rates it.</summary>
    [NotContent] public QualityLevel maxQualityLevel = QualityLevel.UltraHigh;

    /// <summary>The highest quality the device's memory allows; every level until the device classification rates it.</summary>
    [NotContent] public QualityLevel memoryQualityLevel = QualityLevel.UltraHigh;

    protected override void OnEnable()
    {
        GameSettingsGuard.ClampStored();
        if (GameLogic.Quality.QualityManager.IsInitialized)
        {
            maxQualityLevel = (QualityLevel)GameLogic.Quality.QualityManager.MaxQualityLevel;
            memoryQualityLevel = (QualityLevel)GameLogic.Quality.QualityManager.MaxQualityLevelForMemory;
        }
        musicToggle?.Init(GameSettings.Music, OnMusicChanged);
        soundToggle?.Init(GameSettings.Sound, GameSettings.SetSound);
        qualitySelector?.Init(GameSettings.Quality, q => OnQualityChanged(q), null, notify: false);
        qualitySelector?.RefreshLabel();
        languageSelector?.Init(GameSettings.Language, l => GameSettings.SetLanguage(l), null, notify: true);
        languageSelector?.RefreshLabel();
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            if (resolutionPanel.IsAlive()) resolutionPanel!.SetActive(false);
            return;
        }
        resolutionSelector?.Init(DesktopResolution.Shown(), r => OnResolutionChanged(r), null, notify: false);
        resolutionSelector?.RefreshLabel();
    }

    private static void OnMusicChanged(bool on)
    {
        GameSettings.SetMusic(on);
        var player = Dependencies.ExistsUnique<MusicPlayer>() ? Dependencies.Load<MusicPlayer>() : null;
        if (player.IsAlive()) player!.PlayNextMetaMusic();
    }

    private static void OnResolutionChanged(ResolutionLevel level)
    {
        GameSettings.SetResolutionLevel(level);
        DesktopResolution.Apply(level);
    }

    /// <summary>Stores a level the device is rated for at once; a higher one only after the player says yes.</summary>
    public void OnQualityChanged(QualityLevel level)
    {
        if (level <= maxQualityLevel && level <= memoryQualityLevel)
        {
            GameSettings.SetQuality(level);
            return;
        }
        var text = Translator.IsInitialized ? Translator.Translate(QualityWarningText) : QualityWarningText;
        YesNoPopupView.Show(text,
            DialogOption.No(() => qualitySelector?.SetCurrentSilently(GameSettings.Quality)),
            DialogOption.Yes(() => GameSettings.SetQuality(level)));
    }
}

public sealed class SettingsViewContainer : Behaviour
{
    public SettingsView? view;
}

/// <summary>What the resolution levels mean on the desktop: five window sizes, and the whole screen at the top.</summary>
public static class DesktopResolution
{
    public static readonly (int Width, int Height)[] WindowSizes =
    [
        (960, 540),
        (1024, 576),
        (1280, 720),
        (1600, 900),
        (1920, 1080),
    ];

    public static bool IsFullScreen(ResolutionLevel level) => level == ResolutionLevel.UltraHigh;

    /// <summary>
    /// The level the window row shows: full screen, or the size the window has when it is one of the
    /// sizes offered; otherwise the stored choice, or, with none, the offered size nearest the window.
    /// </summary>
    public static ResolutionLevel Shown()
    {
        if (Screen.FullScreenMode is FullScreenMode.FullScreenWindow or FullScreenMode.ExclusiveFullScreen) return ResolutionLevel.UltraHigh;
        for (var i = 0; i < WindowSizes.Length; i++)
            if (WindowSizes[i].Width == Screen.Width && WindowSizes[i].Height == Screen.Height) return (ResolutionLevel)i;
        if (GameSettings.Current.ResolutionLevelChosen) return GameSettings.ResolutionLevel;
        var nearest = 0;
        for (var i = 1; i < WindowSizes.Length; i++)
            if (Math.Abs(WindowSizes[i].Width - Screen.Width) < Math.Abs(WindowSizes[nearest].Width - Screen.Width)) nearest = i;
        return (ResolutionLevel)nearest;
    }

    /// <summary>Sizes the window for the level (kept inside the monitor), or goes full screen for the top level.</summary>
    public static void Apply(ResolutionLevel level)
    {
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer) return;
        var current = Screen.CurrentResolution;
        if (IsFullScreen(level))
        {
            Screen.SetResolution(current.Width, current.Height, FullScreenMode.FullScreenWindow);
            return;
        }
        var (width, height) = WindowSizes[Math.Clamp((int)level, 0, WindowSizes.Length - 1)];
        // A window larger than the monitor would be cut off: the largest size that fits is taken instead.
        for (var i = (int)level; i > 0 && current.Width > 0 && (width > current.Width || height > current.Height); i--)
            (width, height) = WindowSizes[i - 1];
        Screen.SetResolution(width, height, FullScreenMode.Windowed);
        GameSettings.SetResolution(width, height);
    }
}

/// <summary>Keeps a stored settings record inside the levels the game knows.</summary>
public static class GameSettingsGuard
{
    /// <summary>Puts an out-of-range quality or resolution level back in range, with a warning; true when something changed.</summary>
    public static bool ClampStored()
    {
        var data = GameSettings.Current;
        var changed = false;
        if (!Enum.IsDefined(data.Quality))
        {
            var clamped = (QualityLevel)Math.Clamp((int)data.Quality, (int)QualityLevel.VeryLow, (int)QualityLevel.UltraHigh);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Settings: the stored quality level {0} is out of range; {1} is used.", (int)data.Quality, clamped));
            data.Quality = clamped;
            changed = true;
        }
        if (!Enum.IsDefined(data.SelectedResolutionLevel))
        {
            var clamped = (ResolutionLevel)Math.Clamp((int)data.SelectedResolutionLevel, (int)ResolutionLevel.VeryLow, (int)ResolutionLevel.UltraHigh);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Settings: the stored resolution level {0} is out of range; {1} is used.", (int)data.SelectedResolutionLevel, clamped));
            data.SelectedResolutionLevel = clamped;
            changed = true;
        }
        if (changed) GameSettings.Set(data);
        return changed;
    }
}

/// <summary>The resolution levels as the desktop shows them: a window size, or full screen at the top.</summary>
public sealed class WindowSizeArrowSelector : EnumArrowSelector<ResolutionLevel>
{
    public const string FullScreenText = "FULL SCREEN";

    public override string GetLabel(ResolutionLevel value)
    {
        if (DesktopResolution.IsFullScreen(value))
            return (Translator.IsInitialized ? Translator.Translate(FullScreenText) : FullScreenText).ToUpper(CultureInfo.InvariantCulture);
        var (width, height) = DesktopResolution.WindowSizes[Math.Clamp((int)value, 0, DesktopResolution.WindowSizes.Length - 1)];
        return string.Format(CultureInfo.InvariantCulture, "{0} × {1}", width, height);
    }
}
