using System.Collections;
using System.Globalization;
using CommonUtils;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The body of the result popup: this challenge's score counting up with its stars, the previous best
/// with its stars, and the paid gold and gems counting up; two seconds after it is filled the coin
/// animation brings the wallet counter up to date. Everything counts unscaled time: the game is paused.
/// </summary>
public sealed class ResultInfoView : Behaviour
{
    public float countingDuration = 2f;
    public float appearAnimationDuration = 2f;
    public CoinAnimation? coinAnimation;
    public GameObject?[] currentStars = [];
    public DataLabelView? currentScore;
    public GameObject? bestScorePanel;
    public SpriteStateView?[] bestStars = [];
    public DataLabelView? bestScore;
    public Label? coinsLabel;
    public Label? gemsLabel;

    /// <summary>What the next star takes: its points, or that every star is won.</summary>
    public Label? nextStarLabel;

    public int coinsAmount;
    public int gemsAmount;

    private Coroutine? _appear;
    private Coroutine? _coins;
    private Coroutine? _gems;

    public void SetCurrent(int score, int stars)
    {
        if (currentScore.IsAlive())
        {
            currentScore!.countingDuration = countingDuration;
            currentScore.CountTo(0, score);
        }
        for (var i = 0; i < (currentStars?.Length ?? 0); i++)
            if (currentStars![i].IsAlive()) currentStars[i]!.SetActive(i < stars);
        Restart(ref _appear, Appear());
    }

    public void SetBest(int best, int stars)
    {
        if (bestScorePanel.IsAlive()) bestScorePanel!.SetActive(best > 0);
        if (bestScore.IsAlive()) bestScore!.SetValue(best);
        for (var i = 0; i < (bestStars?.Length ?? 0); i++)
            if (bestStars![i].IsAlive()) bestStars[i]!.SetState(i < stars);
    }

    /// <summary>Shows the points of the next star of <paramref name="location"/> above <paramref name="best"/>.</summary>
    public void SetNextStar(GameData.LocationConfig? location, int best)
    {
        if (!nextStarLabel.IsAlive()) return;
        nextStarLabel!.Text = location is null ? string.Empty : StarGoals.NextStarText(location, best);
        Localization.FontApplier.ApplyLocalizedFont(nextStarLabel);
    }

    public void SetCoins(int amount)
    {
        coinsAmount = amount;
        Count(coinsLabel, amount, ref _coins);
    }

    public void SetGems(int amount)
    {
        gemsAmount = amount;
        Count(gemsLabel, amount, ref _gems);
    }

    /// <summary>"+N" for an amount of 1 or more, the bare number otherwise.</summary>
    public static string AmountText(int amount)
        => amount >= 1 ? "+" + amount.ToString(CultureInfo.InvariantCulture) : amount.ToString(CultureInfo.InvariantCulture);

    private void Count(Label? label, int amount, ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
        if (!label.IsAlive()) return;
        if (amount < 1)
        {
            label!.Text = "0";
            return;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            label!.Text = AmountText(amount);
            return;
        }
        routine = StartCoroutine(CountUp(label!, amount));
    }

    private IEnumerator CountUp(Label label, int value)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= countingDuration) yield break;
            elapsed += Time.UnscaledDeltaTime;
            var t = countingDuration > 0f ? Mathf.Clamp01(elapsed / countingDuration) : 1f;
            label.Text = "+" + ((int)(value * t)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    private void Restart(ref Coroutine? routine, IEnumerator body)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = GameObject.ActiveInHierarchy ? StartCoroutine(body) : null;
    }

    private IEnumerator Appear()
    {
        var elapsed = 0f;
        while (elapsed < appearAnimationDuration)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        _appear = null;
        if (!coinAnimation.IsAlive()) yield break;
        coinAnimation!.GameObject.SetActive(true);
        // The confetti rains the reward's icon: gold, or gems when the run paid only gems.
        var icon = coinAnimation.IconOf(gem: coinsAmount <= 0 && gemsAmount > 0);
        coinAnimation.Play(coinsAmount, gemsAmount, StartPoint(), icon, showConfetti: true, waitUnpause: false);
    }

    /// <summary>Between the gold and the gem labels.</summary>
    private Vector3 StartPoint()
    {
        var a = coinsLabel.IsAlive() ? coinsLabel!.RectTransform.GetWorldCenter() : Transform.Position;
        var b = gemsLabel.IsAlive() ? gemsLabel!.RectTransform.GetWorldCenter() : a;
        return (a + b) * 0.5f;
    }
}

/// <summary>The points each star of a location's time challenge takes, in words for the player.</summary>
public static class StarGoals
{
    public const string NextStarKey = "NEXT_STAR_POINTS";
    public const string AllStarsKey = "ALL_STARS_WON";
    public const string FirstStarBeforeKey = "FIRST_STAR_BEFORE";

    /// <summary>The points of the first star not reached with <paramref name="best"/>, or 0 when all three are.</summary>
    public static int NextThreshold(GameData.LocationConfig location, int best)
    {
        foreach (var points in GameData.ConfigAccess.GetPointsRequiredPerStar(location))
            if (points > 0 && best < points) return points;
        return 0;
    }

    /// <summary>"NEXT STAR: 650 POINTS", or "ALL THREE STARS WON!".</summary>
    public static string NextStarText(GameData.LocationConfig location, int best)
    {
        var next = NextThreshold(location, best);
        if (next <= 0) return Say(AllStarsKey, "All three stars won!").ToUpper(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, Say(NextStarKey, "Next star: {0} points"), next).ToUpper(CultureInfo.InvariantCulture);
    }

    /// <summary>What the location before asks for its first star, which opens the next: "FIRST STAR THERE: 300 POINTS".</summary>
    public static string FirstStarBeforeText(GameData.LocationConfig before)
    {
        var points = GameData.ConfigAccess.GetPointsRequiredPerStar(before)[0];
        return string.Format(CultureInfo.InvariantCulture, Say(FirstStarBeforeKey, "First star there: {0} points"), points).ToUpper(CultureInfo.InvariantCulture);
    }

    private static string Say(string key, string english)
    {
        if (!Localization.Translator.IsInitialized) return english;
        var text = Localization.Translator.Translate(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }
}
