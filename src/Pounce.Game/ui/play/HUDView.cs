using System.Globalization;
using DependencyInjection;
using GameLogic.Multiplayer;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The overlay of a location in play: the local score, the time left of a running time challenge, the
/// room's players by score and the pause button (button 0).
/// </summary>
public sealed class HUDView : UIView
{
    /// <summary>The timer colour outside the expiring seconds.</summary>
    public static readonly Color normalTimerColor = new(1f, 1f, 1f, 1f);

    public DataLabelView? timeView;
    public DataLabelView? pointsView;
    public ScoreTableView? scoreTableView;

    /// <summary>The keyboard's hint that the cat can use what it stands at (the touch controls show it on their action button).</summary>
    public ActionPromptView? actionPrompt;
    public Color expiringTimerColor = new(1f, 1f, 1f, 1f);

    /// <summary>The key that presses the pause button (the window's shortcut; touch play uses the button).</summary>
    public KeyCode pauseKey = KeyCode.P;

    /// <summary>The room's players as (nickname, score); the in-location client sets it, and offline there is none.</summary>
    public Func<IEnumerable<(string? NickName, int Score)>>? roomPlayers;

    protected override void Awake()
    {
        if (timeView.IsAlive()) timeView!.SetShown(false);
    }

    public override Action[] GetButtonActions() => [OpenPause];

    protected override void Update()
    {
        if (pauseKey == KeyCode.None || !Input.GetKeyDown(pauseKey)) return;
        if (OpenPauseView() is { } open) open.SetShown(false);
        else OpenPause();
    }

    /// <summary>
    /// The timer's warning: below 10 s on odd whole seconds, and for the whole of the last 4 s, so it
    /// blinks once a second and then stays lit.
    /// </summary>
    public static bool IsExpiring(float remainingSeconds)
        => remainingSeconds < 10f && ((int)remainingSeconds % 2 != 0 || remainingSeconds < 4f);

    /// <summary>Shows the time left; <paramref name="expiring"/> paints it in the expiring colour.</summary>
    public void SetTime(float remainingSeconds, bool expiring)
    {
        if (!timeView.IsAlive()) return;
        var milliseconds = Math.Round((double)remainingSeconds * 1000.0, MidpointRounding.AwayFromZero);
        timeView!.SetValue(TimeSpan.FromMilliseconds(milliseconds));
        timeView.SetColor(expiring ? expiringTimerColor : normalTimerColor);
    }

    /// <summary>Fills the score table from the room's players, best score first.</summary>
    public void RefreshScoreTable()
    {
        if (!scoreTableView.IsAlive()) return;
        scoreTableView!.Fill(roomPlayers?.Invoke() ?? []);
    }

    public void OpenPause()
    {
        var container = Dependencies.Load<PauseViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(true);
    }

    private static PauseView? OpenPauseView()
        => Dependencies.ExistsUnique<PauseViewContainer>() && Dependencies.Load<PauseViewContainer>() is { } c && c.view.IsAlive() && c.view!.IsShown ? c.view : null;
}

/// <summary>The HUD's screen container, unique in a location scene.</summary>
public sealed class HUDViewContainer : Behaviour
{
    public HUDView? view;
}

/// <summary>The room's players by score, one fixed row per rank.</summary>
public sealed class ScoreTableView : View
{
    private static readonly string ScorePattern = "### ### ### ##0".Replace(' ', '\u00A0');

    /// <summary>Rows top first; row i shows rank i + 1.</summary>
    public PlayerScoreView?[] playerScoreViews = [];

    /// <summary>The panel behind the rows: as tall as the rows shown, and not drawn without any (play alone).</summary>
    public Image? background;
    public float rowHeight = 40f;
    public float padding = 12f;

    public void Clear()
    {
        foreach (var row in playerScoreViews ?? [])
            if (row.IsAlive()) row!.GameObject.SetActive(false);
    }

    /// <summary>
    /// Clears the table and lists <paramref name="players"/>, highest score first and equal scores in the order given
    /// (as the round's summary ranks them); an empty nickname reads "Player".
    /// </summary>
    public void Fill(IEnumerable<(string? NickName, int Score)> players)
    {
        Clear();
        var ranked = RoomScores.Rank(players, static p => p.Score);
        for (var i = 0; i < ranked.Count; i++) SetRow(i, RoomScores.NameOf(ranked[i].NickName), ranked[i].Score);
        FitBackground();
    }

    /// <summary>Sizes the panel to the rows that show.</summary>
    public void FitBackground()
    {
        if (!background.IsAlive()) return;
        var shown = 0;
        foreach (var row in playerScoreViews ?? [])
            if (row.IsAlive() && row!.GameObject.ActiveSelf) shown++;
        background!.Enabled = shown > 0;
        var rect = background.RectTransform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, shown * rowHeight + padding);
    }

    public void SetRow(int index, string name, int score)
    {
        if (playerScoreViews is null || index < 0 || index >= playerScoreViews.Length) return;
        var row = playerScoreViews[index];
        if (!row.IsAlive()) return;
        var rank = string.Format(CultureInfo.InvariantCulture, "{0}.\u00A0{1}", index + 1, name);
        row!.Set(rank, FormatScore(score));
        row.GameObject.SetActive(!string.IsNullOrEmpty(name));
    }

    /// <summary>The score in groups of three digits joined by no-break spaces: 1234567 reads "1 234 567".</summary>
    public static string FormatScore(int score) => score.ToString(ScorePattern, CultureInfo.InvariantCulture).Trim();
}

/// <summary>One row of the score table.</summary>
public sealed class PlayerScoreView : Behaviour
{
    public Label? nameLabel;
    public Label? scoreLabel;

    public void Set(string name, string score)
    {
        if (nameLabel.IsAlive())
        {
            nameLabel!.Text = name;
            FontApplier.ApplyLocalizedFont(nameLabel);
        }
        if (scoreLabel.IsAlive()) scoreLabel!.Text = score;
    }
}
