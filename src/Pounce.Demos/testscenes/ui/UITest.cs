using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// The UI test: a scrolling column of buttons, drawn with the immediate-mode controls, that opens every screen and
/// dialog of the game with fixed sample data, so layouts can be seen without playing. A screen opened here stays
/// open until it closes itself; pressing again loads or reuses its container as the registry decides.
/// </summary>
public sealed class UITest : GuiBehaviour
{
    public const float ListWidth = 325f;
    public const float ButtonWidth = 300f;
    public const float ButtonHeight = 50f;
    public const string RewardedOfferLine = "<color=white><b>Will show Rewarded Offer</b></color>";
    public const string YesLine = "Yes button is pressed.";
    public const string QualityWarning = "Game may become unstable on higher quality level. Proceed anyway?";

    /// <summary>The picture of the OK dialog samples.</summary>
    public Sprite? okDialogSprite00;

    /// <summary>The colour scheme of the custom-coloured samples.</summary>
    public DialogColorSchemeId customColorScheme = DialogColorSchemeId.Custom00;

    [NotContent] public Vector2 scrollPosition;

    /// <summary>The draw that decides whether "ResultScreenView" starts the rewarded offer (above 0.5 it does).</summary>
    [NotContent] public Func<float> randomValue = () => EngineRandom.Value;

    /// <summary>Multiplayer summary sample rows: name, score, reward.</summary>
    public static readonly (string Name, int Score, int Reward)[] SummaryRows =
    [
        ("MIAU", 7930, 250),
        ("WHISKERSWORTHY", 2100, 150),
        ("PLAYER", 1890, 100),
        ("MITTEN482", 675, 0),
        ("SNOWFLAKECAT07", 0, 0),
    ];

    private (string Label, Action Action)[]? _entries;

    /// <summary>Every button, in the order drawn.</summary>
    public IReadOnlyList<(string Label, Action Action)> Entries => _entries ??= BuildEntries();

    /// <summary>Font size of the list's labels (the longest sample's label fits the button).</summary>
    public const int LabelFontSize = 15;

    public override void OnGui()
    {
        // The list draws above every canvas; while the developer console is open it steps aside for it.
        if (DevelopmentConsole.DevelopmentConsoleViewContainer.Instance is { IsOpen: true }) return;
        var fontSize = Gui.FontSize;
        Gui.FontSize = LabelFontSize;
        try
        {
            scrollPosition = Gui.BeginScrollView(new Rect(0f, 0f, ListWidth, Screen.Height), scrollPosition);
            foreach (var (label, action) in Entries)
            {
                // A failing entry is logged by the GUI pass with this component as its context; the list draws again next frame.
                if (Gui.Button(label, ButtonWidth, ButtonHeight)) action();
            }
            Gui.EndScrollView();
        }
        finally
        {
            Gui.FontSize = fontSize;
        }
    }

    /// <summary>Runs the entry with <paramref name="label"/>; false when there is none.</summary>
    public bool Press(string label)
    {
        foreach (var (l, action) in Entries)
        {
            if (l != label) continue;
            action();
            return true;
        }
        return false;
    }

    private (string, Action)[] BuildEntries() =>
    [
        ("Privacy Policy View", () => Show<PrivacyPolicyViewContainer>(c => c.view)),
        ("Settings", () => Show<SettingsViewContainer>(c => c.view)),
        ("Account", () => Show<AccountViewContainer>(c => c.view)),
        ("Loading", ShowLoading),
        ("Loading (Light)", () => Show<LoadingLightViewContainer>(c => c.view)),
        ("Join", () => Show<JoinViewContainer>(c => c.view)),
        ("Multiplayer", () => Show<MultiplayerModeViewContainer>(c => c.view)),
        ("Common Dialog", () => Show<DialogViewContainer>(c => c.view)),
        ("Custom Game", () => Show<CustomGameViewContainer>(c => c.view)),
        ("SignIn", () => Show<SignInViewContainer>(c => c.view)),
        ("Logout", () => Show<LogoutViewContainer>(c => c.view)),
        ("YesNo Popup", () => Show<YesNoPopupViewContainer>(c => c.view)),
        ("ShopView (Buy Gems)", () => ShowShop(ShopSection.Gems)),
        ("ShopView (Buy Gold)", () => ShowShop(ShopSection.Gold)),
        ("CreateAsAccount", () => Show<CreateAnAccountViewContainer>(c => c.view)),
        ("Location", () => Show<LocationViewContainer>(c => c.view)),
        ("Pause", () => Show<PauseViewContainer>(c => c.view)),
        ("Map", () => Show<MapViewContainer>(c => c.view)),
        ("HUDView", () => Show<HUDViewContainer>(c => c.view)),
        ("CurrencyView", () => ShowCurrency()),
        ("ResultScreenView", ShowResultScreen),
        ("VideoRewardView", ShowVideoReward),
        ("ComboView", () => ShowCombo(withCombo: true)),
        ("Single Prop Notification", () => ShowCombo(withCombo: false)),
        ("Multiplayer Summary View", ShowSummary),
        ("Multiplayer Connection Issue View", () => Show<MultiplayerConnectionIssueViewContainer>(c => c.view)),
        ("Rate View", () => Show<RateViewContainer>(c => c.view)),
        ("Buy Cat Promo Popup View", () => Show<BuyCatPromoPopupViewContainer>(c => c.view)),
        ("Abort Time Challenge View", () => Show<AbortTimeChallengeViewContainer>(c => c.view)),
        ("New Level Unlock View", () => Show<NewLevelUnlockViewContainer>(c => c.view)),
        ("Leaderboard", () => Show<LeaderboardsGroupViewContainer>(c => c.view)),
        ("Ok Dialog short text", () => OkDialogView.ShowMessage("This is short text", null)),
        ("Ok Dialog text + pic", () => OkDialogView.ShowMessage("Text above pic", okDialogSprite00, DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin, Vector2.Zero, null)),
        ("Ok Dialog text + pic + color + style", () => OkDialogView.ShowMessage("Text above pic", okDialogSprite00, DialogColorSchemeId.Light, DialogStyleSchemeId.Thick, Vector2.Zero, null)),
        ("Ok Dialog thick style + default color", () => OkDialogView.ShowMessage("Thick style demonstation", DialogStyleSchemeId.Thick, null)),
        ("Ok Dialog long text", () => OkDialogView.ShowMessage("This is long text. It's showing that how frame size is getting larger or smaller depending on content size on it. (adding some text to increase text size).", null)),
        ("Ok Dialog pic + text", () => OkDialogView.ShowMessage(okDialogSprite00, "Text under pic", DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin, Vector2.Zero, null)),
        ("Ok Dialog pic + text + color + style", () => OkDialogView.ShowMessage(okDialogSprite00, "Text under pic", customColorScheme, DialogStyleSchemeId.Thick, Vector2.Zero, null)),
        ("Open Ok Dialog Custom Colored", () => OkDialogView.ShowMessage("My colored dialog", customColorScheme, null)),
        ("Open Ok Dialog Light color", () => OkDialogView.ShowMessage("My alternate bg dialog", DialogColorSchemeId.Light, null)),
        ("Ok Dialog Device is not supported", () => OkDialogView.ShowMessage("Device is not supported", () => Application.Quit())),
        ("YesNo Quality Warning Popup", () => YesNoPopupView.Show(QualityWarning, () => Logger.Log(this, YesLine))),
    ];

    /// <summary>Loads the container <typeparamref name="T"/> through the registry and shows its view.</summary>
    public static T? Show<T>(Func<T, View?> view) where T : Behaviour
    {
        var container = Dependencies.Load<T>();
        if (!container.IsAlive())
        {
            Log.Warning($"UITest: the registry gave no {typeof(T).Name}.");
            return null;
        }
        var shown = view(container!);
        if (shown.IsAlive()) shown!.SetShown(true);
        else Log.Warning($"UITest: {typeof(T).Name} has no view to show.", container);
        return container;
    }

    private static void ShowLoading()
    {
        if (Dependencies.Load<LoadingViewContainer>() is { view: { } view } && view.IsAlive()) LoadingTest.Fill(view);
        else Log.Warning("UITest: there is no loading screen.");
    }

    private static void ShowShop(ShopSection section)
    {
        if (Dependencies.Load<OkDialogViewContainer>() is { okPopupView: { } dialog } && dialog.IsAlive()) dialog.Show(Vector2.Zero, null);
        ShopView.Open(section);
    }

    private static CurrencyViewContainer? ShowCurrency() => Show<CurrencyViewContainer>(c => c.view);

    private void ShowResultScreen()
    {
        ShowCurrency();
        var container = Dependencies.Load<ResultScreenViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Warning("UITest: there is no result screen.");
            return;
        }
        var view = container.view!;
        view.Show(false, false, 1000, 900, 2, 1, 500, 20);
        if (randomValue() > 0.5f)
        {
            Logger.Log(this, RewardedOfferLine);
            view.ShowRewardedOfferDelayed(new TimeChallengeResult(1000, 1000, 40, 0), new TimeChallengeResult(1000, 500, 20, 0));
        }
        view.SetShown(true);
    }

    private static void ShowVideoReward()
    {
        ShowCurrency();
        if (Show<VideoRewardViewContainer>(c => c.view) is { view: { } view } && view.IsAlive()) view.Show(1000, 20);
    }

    private static void ShowCombo(bool withCombo)
    {
        if (Show<ComboViewContainer>(c => c.view) is not { view: { } view } || !view.IsAlive()) return;
        if (withCombo) view.ShowComboPoints("TOILET PROBLEM!", 325);
        view.ShowCount("TOILET PAPER", 7);
        view.ShowPoints("DEODORANT", 10);
    }

    private static void ShowSummary()
    {
        if (Show<MultiplayerSummaryViewContainer>(c => c.multiplayerSummaryView) is not { multiplayerSummaryView: { } view } || !view.IsAlive()) return;
        view.Clear();
        for (var i = 0; i < SummaryRows.Length; i++)
            view.SetRow(i, SummaryRows[i].Name, SummaryRows[i].Score, SummaryRows[i].Reward, rewardInGems: false);
    }
}

/// <summary>The loading screen's sample: five seconds of progress, then two separate presses of the pointer.</summary>
public static class LoadingTest
{
    public const float TimerSeconds = 5f;

    public static void Fill(LoadingView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Enqueue(new LoadingOperationWithProgressTest(TimerSeconds));
        view.Enqueue(new ConditionLoadingTask("Wait for click 1", PointerWentDown));
        view.Enqueue(new ConditionLoadingTask("Wait for click 2", PointerWentDown));
    }

    /// <summary>True in a frame in which the primary pointer goes down: mouse button 0 or a touch beginning.</summary>
    public static bool PointerWentDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (var i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}

/// <summary>A loading task that reports the time passed as its progress and completes after <see cref="duration"/> seconds.</summary>
public sealed class LoadingOperationWithProgressTest : ProgressLoadingTask
{
    public readonly float duration;
    public readonly float startTime;

    public LoadingOperationWithProgressTest(float duration) : base("Test Timer")
    {
        this.duration = duration;
        startTime = Time.TimeSinceStart;
    }

    public override float ProgressPercent
        => duration <= 0f ? 100f : (Time.TimeSinceStart - startTime) / duration * 100f;

    public override bool IsComplete => Time.TimeSinceStart >= startTime + duration;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({duration} s)");
}
