using System.Collections;
using System.Globalization;
using Ads;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>Tries the ads provider by hand with the logging stand-in selected: init, preload and show each kind, and ask whether a banner could show.</summary>
public sealed class AdvertisementTest : Behaviour
{
    public int sc;
    public int fc;
    public Label? SucText;
    public Label? FailText;
    public Label? CheckText;
    public Label? CanShowText;

    protected override void Start() => AdProviderRegistry.CurrentKind = AdProviderKind.Fake;

    /// <summary>Initializes the provider with the Android settings of the ads configuration; once it succeeds a rewarded ad is preloaded.</summary>
    public void OnInit()
    {
        PlatformAdvertisementConfig platform;
        try
        {
            platform = AdProviderConfig.Settings().GetPlatformConfig((int)RuntimePlatform.Android);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("The ads cannot be initialized: " + e.Message, this);
            return;
        }
        AdProviderRegistry.Current.Initialize(platform.appId, platform.isTesting, () => AdProviderRegistry.Current.Load(AdUnitType.Rewarded), () => { });
    }

    public void OnPreloadBanner() => AdProviderRegistry.Current.Load(AdUnitType.Banner);
    public void OnPreloadCommon() => AdProviderRegistry.Current.Load(AdUnitType.Common);
    public void OnPreloadRewarded() => AdProviderRegistry.Current.Load(AdUnitType.Rewarded);

    public void OnBanner() => Show(AdUnitType.Banner, "Banner cannot be shown");
    public void OnCommon() => Show(AdUnitType.Common, "Common ads cannot be shown");
    public void OnRewarded() => Show(AdUnitType.Rewarded, "Rewarded ads cannot be shown");

    public void OnCheck() => SetText(CheckText, "banner " + (AdProviderRegistry.Current.IsReady(AdUnitType.Banner) ? "True" : "False"));

    private void Show(AdUnitType unit, string cannot)
    {
        var provider = AdProviderRegistry.Current;
        if (!provider.IsReady(unit))
        {
            SetText(CanShowText, cannot);
            return;
        }
        SetText(CanShowText, string.Empty);
        provider.Show(unit, () =>
        {
            sc++;
            SetText(SucText, "Success: " + sc.ToString(CultureInfo.InvariantCulture));
        }, () =>
        {
            fc++;
            SetText(FailText, "Fail: " + fc.ToString(CultureInfo.InvariantCulture));
        });
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label!.Text = text;
    }
}

/// <summary>Drives the content download screen by hand: show, hide, 10 % more, and 125.8 MB more of 985.6 MB.</summary>
public sealed class AddressablesViewTest : Behaviour
{
    public const float ProgressStep = 0.1f;
    public const long BytesStep = 125_800_000;
    public const long TotalBytes = 985_600_000;

    public LoadingAddressablesView? addressableView;
    public float value;
    public long downloaded;
    public Button? showButton;
    public Button? hideButton;
    public Button? progtessButton;
    public Button? progtessTextButton;

    protected override void Start()
    {
        var container = Dependencies.Load<LoadingAddressablesViewContainer>();
        addressableView = container.IsAlive() ? container!.view : null;
        if (!addressableView.IsAlive()) Log.Warning("There is no download screen to drive.", this);
        if (showButton.IsAlive()) showButton!.OnClick.AddListener(Show);
        if (hideButton.IsAlive()) hideButton!.OnClick.AddListener(Hide);
        if (progtessButton.IsAlive()) progtessButton!.OnClick.AddListener(Progress);
        if (progtessTextButton.IsAlive()) progtessTextButton!.OnClick.AddListener(ProgressText);
    }

    public void Show()
    {
        value = 0;
        downloaded = 0;
        if (addressableView.IsAlive()) addressableView!.Show(true);
    }

    public void Hide()
    {
        if (addressableView.IsAlive()) addressableView!.Show(false);
    }

    public void Progress()
    {
        value += ProgressStep;
        if (addressableView.IsAlive()) addressableView!.SetProgress(value);
    }

    /// <summary>From the eighth press on the count passes the total; the screen shows no more than the total.</summary>
    public void ProgressText()
    {
        downloaded += BytesStep;
        if (addressableView.IsAlive()) addressableView!.SetProgressText(downloaded, TotalBytes);
    }
}

/// <summary>
/// A start-up step that shows the game configuration's characters, equipment and locations and the player's name and
/// gold; the two fields store a new name or gold amount.
/// </summary>
public sealed class GameDataTest : InitializableInPipeline
{
    public Label? configOuput;
    public InputField? userNameField;
    public InputField? levelField;

    /// <summary>Where a refused input's message is shown.</summary>
    public Label? messageText;

    public override IEnumerator Initialization()
    {
        ShowConfig();
        ShowUserData();
        yield return null;
    }

    public void ShowConfig()
    {
        if (configOuput.IsAlive()) configOuput!.Text = ConfigText();
    }

    /// <summary>
    /// "CONFIG", then the display names of the characters, equipment and locations, each list on its own line. An entry
    /// without a display name (the equipment list's "nothing worn") is left out rather than shown as an empty name.
    /// </summary>
    public static string ConfigText()
    {
        var config = GameConfigService.GetGlobalConfig().Econimics;
        return "CONFIG\n"
            + "Characters: " + Names(config.Characters) + "\n"
            + "Equipment: " + Names(config.Equipment) + "\n"
            + "Locations: " + Names(config.Locations);
    }

    private static string Names(IEnumerable<ObjectConfig>? entries)
        => string.Join(", ", (entries ?? []).Select(e => e.displayName).Where(n => !string.IsNullOrWhiteSpace(n)));

    public void ShowUserData()
    {
        var data = UserDataService.Data;
        if (userNameField.IsAlive()) userNameField!.SetTextWithoutNotify(data.Profile?.Name ?? string.Empty);
        if (levelField.IsAlive()) levelField!.SetTextWithoutNotify((data.Progress?.Currency?.Gold ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void OnSetName(string text)
    {
        (UserDataService.Data.Profile ??= new ProfileData()).Name = text ?? string.Empty;
        UserDataService.Save();
        Say($"Name \"{text}\" saved.");
    }

    private void Say(string message)
    {
        if (messageText.IsAlive()) messageText!.Text = message;
    }

    /// <summary>Stores a whole number as the gold amount; anything else is refused and nothing changes.</summary>
    public void OnSetLevel(string text)
    {
        if (!int.TryParse((text ?? string.Empty).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var gold))
        {
            var message = $"\"{text}\" is not a whole number; the gold amount stays as it was.";
            Log.Warning(message, this);
            Say(message);
            return;
        }
        var progress = UserDataService.Data.Progress ??= new UserProgress();
        (progress.Currency ??= new CurrencyData()).Gold = gold;
        UserDataService.Save();
        Say("Gold " + gold.ToString(CultureInfo.InvariantCulture) + " saved.");
    }
}
