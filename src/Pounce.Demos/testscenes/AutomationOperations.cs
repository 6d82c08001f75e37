using System.Collections;
using System.Globalization;
using GameData;
using Leaderboards;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// Fills the leaderboards with generated players: it signs in a numbered series of generated e-mail accounts through
/// the leaderboard test and posts a random score to every location's board for each. A sign-in that fails, or that
/// has not answered after <see cref="SignInTimeoutSeconds"/>, is logged and the run goes on with the next number.
/// </summary>
public sealed class AutomationOperations : Behaviour
{
    /// <summary>The mail domain of generated accounts (reserved for tests, so no mail ever goes anywhere).</summary>
    public const string MailDomain = "example.test";

    public const float SignInTimeoutSeconds = 30f;
    public const float PauseBetweenAccountsSeconds = 2f;

    public LeaderboardTest? leadTest;
    public InputField? userNameFormat;
    public InputField? userPass;
    public InputField? userNumberFrom;
    public InputField? userNumberTo;
    public InputField? country;
    public InputField? scoreFrom;
    public InputField? scoreTo;

    /// <summary>Where a refused input's message is shown (beside the log line).</summary>
    public Label? messageText;

    [NotContent] public Random random = new();

    private int _attempt;

    /// <summary>True while a generation run goes on.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Sign-ins of the last run that succeeded, failed and timed out.</summary>
    public int SignedIn { get; private set; }
    public int Failed { get; private set; }
    public int TimedOut { get; private set; }

    /// <summary>The generated e-mail for number <paramref name="n"/>: format, "_", country, the number, at the fixed domain.</summary>
    public string UserEmail(int n) => Text(userNameFormat) + "_" + Text(country) + n.ToString(CultureInfo.InvariantCulture) + "@" + MailDomain;

    /// <summary>A uniformly random score from the first bound (inclusive) to the second (exclusive); null (with a message) when they are not a range.</summary>
    public int? Score()
    {
        if (!ReadInt(scoreFrom, "lowest score", out var low) || !ReadInt(scoreTo, "score bound", out var high)) return null;
        if (high <= low)
        {
            Refuse($"The score bound {high.ToString(CultureInfo.InvariantCulture)} must be above the lowest score {low.ToString(CultureInfo.InvariantCulture)}.");
            return null;
        }
        return random.Next(low, high);
    }

    public void GenerateAndSubmit()
    {
        if (!Allowed()) return;
        if (IsRunning)
        {
            Refuse("A generation run is already going on.");
            return;
        }
        if (!leadTest.IsAlive())
        {
            Refuse("The automation has no leaderboard test to sign in with.");
            return;
        }
        if (!ReadInt(userNumberFrom, "first number", out var first) || !ReadInt(userNumberTo, "last number", out var last)) return;
        if (last < first) return;
        if (Score() is null) return;
        StartCoroutine(Generate(first, last));
    }

    private IEnumerator Generate(int first, int last)
    {
        IsRunning = true;
        SignedIn = Failed = TimedOut = 0;
        try
        {
            for (var n = first; n <= last; n++)
            {
                var email = UserEmail(n);
                var finished = false;
                var succeeded = false;
                var attempt = ++_attempt;
                leadTest!.OnLoginButton(email, userPass.IsAlive() ? userPass!.Text ?? string.Empty : string.Empty, Text(country), false, () =>
                {
                    // An answer that comes after the time-out belongs to an account the run has given up on: no scores for it.
                    if (attempt != _attempt) return;
                    SubmitScores();
                    succeeded = true;
                    finished = true;
                }, () => finished = true);
                // Unscaled, so a slowed or paused game (the console's time scale) cannot stretch the wait.
                var waited = 0f;
                while (!finished && waited < SignInTimeoutSeconds)
                {
                    yield return null;
                    waited += Time.UnscaledDeltaTime;
                }
                _attempt++;
                if (succeeded) SignedIn++;
                else if (finished)
                {
                    Failed++;
                    Log.Warning($"The sign-in of {email} failed; going on with the next account.", this);
                }
                else
                {
                    TimedOut++;
                    Log.Warning($"The sign-in of {email} did not answer in {SignInTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; going on with the next account.", this);
                }
                if (n < last) yield return new WaitForSeconds(PauseBetweenAccountsSeconds);
            }
            Log.Info($"Generation run done: {SignedIn.ToString(CultureInfo.InvariantCulture)} signed in, {Failed.ToString(CultureInfo.InvariantCulture)} failed, {TimedOut.ToString(CultureInfo.InvariantCulture)} timed out.", this);
        }
        finally
        {
            IsRunning = false;
        }
    }

    /// <summary>One generated score to every location's board, in the configuration's order; the posts finish on their own.</summary>
    public void SubmitScores()
    {
        if (!Allowed() || !leadTest.IsAlive()) return;
        var count = GameConfigService.GetLocationsCount();
        for (var i = 0; i < count; i++)
        {
            if (Score() is not { } score) return;
            leadTest!.OnSubmitScore(LeaderboardIds.FromLocation(GameConfigService.GetLocationAt(i).sceneName), score);
        }
    }

    public void GenUserName() => Log.Info("name = " + UserEmail(1));

    public void GenScore()
    {
        if (Score() is { } score) Log.Info("score = " + score.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Generated players and their made-up scores belong to Development and Staging builds only, like the console.</summary>
    private bool Allowed()
    {
        if (DevelopmentConsole.DevelopmentConsoleViewContainer.IsAllowed) return true;
        Refuse("Generated players and scores are for Development and Staging builds only.");
        return false;
    }

    private static string Text(InputField? field) => field.IsAlive() ? (field!.Text ?? string.Empty).Trim() : string.Empty;

    private bool ReadInt(InputField? field, string what, out int value)
    {
        var text = Text(field);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Refuse(text.Length == 0 ? $"The {what} is empty." : $"The {what} \"{text}\" is not a whole number.");
        return false;
    }

    private void Refuse(string message)
    {
        Log.Warning(message, this);
        if (messageText.IsAlive()) messageText!.Text = message;
    }
}
