using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The consent screen: an age slider (3 to 60, the top shown as "60+") and a toggle accepting the privacy
/// policy and the terms of use. Start stores the age, the consent time and the accepted legal versions.
/// </summary>
public class PrivacyPolicyView : UIView
{
    public const int MinAge = 3;
    public const int MaxAge = 60;

    public Slider? slider;
    public Label? ageLable;
    public Toggle? toggle;
    public Image? startGameButton;
    public Sprite? canPlay;
    public Sprite? canNotPlay;
    public HorizontalLayoutGroup? agreePanel;
    public Color canPlayColor = new(0.98f, 0.62f, 0.22f, 1f);
    public Color canNotPlayColor = new(0.45f, 0.46f, 0.5f, 1f);

    private bool _subscribed;

    /// <summary>The chosen age; empty until the slider has moved once.</summary>
    public int? age { get; private set; }

    public override Action[] GetButtonActions() => [Confirm];

    /// <summary>Shows the screen when the configuration carries a newer privacy policy or terms of use than the player accepted.</summary>
    public static void ShowIfNeeded()
    {
        if (NeedsConsent()) Show();
    }

    public static bool NeedsConsent()
    {
        var legal = GameConfigService.GetGlobalConfig().Others.legal;
        var accepted = UserDataService.Data.Legal ?? new LegalData();
        return accepted.SignedPrivacyPolicyVersion < legal.privacyPolicyVersion || accepted.SignedTermsOfUseVersion < legal.termsOfUseVersion;
    }

    public static void Show()
    {
        var container = Dependencies.Load<PrivacyPolicyViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Error("PrivacyPolicyView: there is no consent screen to show.");
            return;
        }
        var view = container.view!;
        if (view.toggle.IsAlive()) view.toggle!.SetIsOnWithoutNotify(false);
        view.SetShown(true);
        view.Subscribe();
        view.Refresh();
    }

    protected override void Start()
    {
        base.Start();
        Subscribe();
        Refresh();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        slider?.OnValueChanged.AddListener(OnSliderChanged);
        toggle?.OnValueChanged.AddListener(_ => Refresh());
    }

    /// <summary>The age for a slider position: 3 + 57 × v, halves to the even neighbour.</summary>
    public static int AgeFor(float value) => CommonUtils.CommonExtensions.RoundHalfToEven(MinAge + (MaxAge - MinAge) * Math.Clamp(value, 0f, 1f));

    public static string AgeText(int value) => value >= MaxAge
        ? string.Format(CultureInfo.InvariantCulture, "{0}+", value)
        : value.ToString(CultureInfo.InvariantCulture);

    public void OnSliderChanged(float value)
    {
        age = AgeFor(value);
        Refresh();
    }

    public bool CanPlay => age.HasValue && toggle.IsAlive() && toggle!.IsOn;

    public void Refresh()
    {
        if (age is { } a && ageLable.IsAlive()) ageLable!.Text = AgeText(a);
        if (startGameButton.IsAlive()) startGameButton!.Sprite = CanPlay ? canPlay : canNotPlay;
        if (startGameButton.IsAlive()) startGameButton!.Color = CanPlay ? canPlayColor : canNotPlayColor;
    }

    public void Confirm()
    {
        if (!CanPlay) return;
        SaveConsent();
        SetShown(false);
    }

    /// <summary>Stores the age, now in Unix seconds and the configured legal versions, then saves locally.</summary>
    public void SaveConsent()
    {
        var data = UserDataService.Data;
        data.Profile ??= new ProfileData();
        data.Profile.Age = age ?? MinAge;
        data.Profile.LastAgeTimestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000;
        var legal = GameConfigService.GetGlobalConfig().Others.legal;
        data.Legal ??= new LegalData();
        data.Legal.SignedPrivacyPolicyVersion = legal.privacyPolicyVersion;
        data.Legal.SignedTermsOfUseVersion = legal.termsOfUseVersion;
        Ads.AdProviderRegistry.Current.ApplyConsent();
        UserDataService.SaveLocal();
        Ads.AdvertisingIdConsent.Refresh();
    }

    protected override void Update()
    {
        if (agreePanel.IsAlive()) agreePanel!.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (agreePanel.IsAlive()) agreePanel!.Enabled = true;
    }
}

public sealed class PrivacyPolicyViewContainer : Behaviour
{
    public PrivacyPolicyView? view;
}
