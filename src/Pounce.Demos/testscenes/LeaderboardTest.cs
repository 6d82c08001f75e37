using System.Collections;
using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using GameData;
using GameLogic;
using Leaderboards;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>The fixed boards the leaderboard test offers before the locations' boards.</summary>
public enum FixedLeaderboardId
{
    testing = -1,
    Global = 0,
}

/// <summary>
/// Tries the leaderboards against the backend by hand: a form that signs in with an e-mail account and sends each
/// request of the leaderboard provider. Results go to the log and to two labels; a success or an error marker shows
/// how the last request ended. A field that does not hold what a request needs is refused with a message before
/// anything is sent, and the markers stay as they were.
/// </summary>
public sealed class LeaderboardTest : Behaviour
{
    public const string ListHeader = "Records list | rank - name - score\n";
    public const string SpanHeader = "Records span | rank - name - score\n";

    public InitializableInPipeline[] initializables = [];
    public Dropdown? leaderboardDropdown;
    public Dropdown? leaderboardScopeDropdown;
    public InputField? scoreInput;
    public Label? scoreText;
    public InputField? listFromInput;
    public InputField? listToInput;
    public InputField? spanPrevInput;
    public InputField? spanNextInput;
    public InputField? positionInput;
    public Label? sizeText;
    public InputField? countryInput;
    public InputField? emailInput;
    public InputField? passInput;
    public Toggle? createNewToggle;
    public GameObject? successObject;
    public GameObject? errorObject;
    public GameObject? lbButton;

    /// <summary>Where a refused input's message is shown (beside the log line).</summary>
    public Label? messageText;

    /// <summary>The provider every request goes to: the backend's.</summary>
    [NotContent] public ILeaderboardProvider service = new BackendLeaderboardProvider();

    /// <summary>How the last request that sets the markers ended; null before the first.</summary>
    public bool? LastStatus { get; private set; }

    /// <summary>How many answers have set the markers so far.</summary>
    public int StatusChanges { get; private set; }

    /// <summary>True once an initialization run has reached its end.</summary>
    public bool Initialized { get; private set; }

    protected override void Start()
    {
        StartInitialization();
        if (leaderboardDropdown.IsAlive())
        {
            var ids = FixedLeaderboardIds().Concat(LocationIds()).ToList();
            leaderboardDropdown!.ClearOptions();
            leaderboardDropdown.AddOptions(ids);
        }
        if (leaderboardScopeDropdown.IsAlive())
        {
            leaderboardScopeDropdown!.ClearOptions();
            leaderboardScopeDropdown.AddOptions(Enum.GetNames<LeaderboardScope>().ToList());
        }
    }

    /// <summary>The fixed boards' names in the order of their values as unsigned numbers (so Global comes before testing).</summary>
    public static IEnumerable<string> FixedLeaderboardIds()
        => Enum.GetValues<FixedLeaderboardId>().OrderBy(v => unchecked((uint)(int)v)).Select(v => v.ToString());

    /// <summary>Every location's board id (its scene name), in the configuration's order.</summary>
    public static IEnumerable<string> LocationIds()
    {
        var count = GameConfigService.GetLocationsCount();
        for (var i = 0; i < count; i++) yield return LeaderboardIds.FromLocation(GameConfigService.GetLocationAt(i).sceneName);
    }

    // --- the initialization run ----------------------------------------------------------------------

    private void StartInitialization() => StartCoroutine(RunInitialization());

    private IEnumerator RunInitialization()
    {
        foreach (var step in initializables)
            if (step.IsAlive()) yield return step.Initialization();
        Initialized = true;
        if (lbButton.IsAlive()) lbButton!.SetActive(true);
    }

    // --- the selected board ----------------------------------------------------------------------------

    public string SelectedId
        => leaderboardDropdown.IsAlive() && leaderboardDropdown!.Options.Count > 0 ? leaderboardDropdown.Options[leaderboardDropdown.Value].Text : LeaderboardIds.FromName(LeaderboardName.Global);

    public LeaderboardScope SelectedScope => leaderboardScopeDropdown.IsAlive() ? (LeaderboardScope)leaderboardScopeDropdown!.Value : LeaderboardScope.Global;

    // --- sign-in ---------------------------------------------------------------------------------------

    public void OnLoginButton() => OnLoginButton(Text(emailInput), Text(passInput), Text(countryInput), true, null, null);

    /// <summary>
    /// Signs in with an e-mail account (made when the create toggle is on). On success the account becomes the
    /// player's: nickname, saved credentials, board name and saved user data; then the success callback runs.
    /// An empty e-mail or password is refused at once: nothing is sent and the failure callback runs.
    /// </summary>
    public void OnLoginButton(string email, string password, string country, bool updateCountry, Action? onSuccess, Action? onFail)
    {
        if (string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password))
        {
            Refuse("Sign-in needs an e-mail and a password; nothing was sent.");
            onFail?.Invoke();
            return;
        }
        if (updateCountry && !string.IsNullOrEmpty(country)) UpdateCountry();
        var create = createNewToggle.IsAlive() && createNewToggle!.IsOn;
        email = email.Trim();
        BackendAccess.GetClient().AuthenticateEmailPassword(email, password, create, (json, cb) =>
        {
            BackendAccess.LogSuccess(json, cb);
            LoadoutStore.SetNickname(email);
            CredentialsStore.Save(email, password);
            BackendAccess.UpdateUserName(email);
            UserDataService.Save();
            SetStatus(true);
            onSuccess?.Invoke();
        }, (status, reason, json, cb) =>
        {
            BackendAccess.LogFailure(status, reason, json, cb);
            SetStatus(false);
            onFail?.Invoke();
        });
    }

    public void UpdateCountry()
    {
        Log.Info("upd country");
        BackendAccess.GetClient().CountryCode = Text(countryInput).Trim();
    }

    public void OnAuthenticateButton()
    {
        UpdateCountry();
        StartInitialization();
    }

    public void OnInit()
    {
        StartInitialization();
        BackendAccess.UpdateUserName(LoadoutStore.Nickname);
    }

    // --- requests ---------------------------------------------------------------------------------------

    public void OnCreate() => service.CreateLeaderboard(SelectedId, () => SetStatus(true), () => Failed("Create"));

    public void OnSubmitScore()
    {
        if (!ReadInt(scoreInput, "score", out var score)) return;
        OnSubmitScore(SelectedId, score);
    }

    /// <summary>Makes the board when it is missing, then posts the score; the markers follow the post.</summary>
    public void OnSubmitScore(string leaderboardId, int value)
        => service.CreateLeaderboard(leaderboardId, () => service.PostScore(leaderboardId, value, () => SetStatus(true), () => Failed("Post score to " + leaderboardId)), null);

    public void OnLeaderboardList()
    {
        if (!ReadInt(listFromInput, "first rank", out var from) || !ReadInt(listToInput, "last rank", out var to)) return;
        service.GetPage(SelectedId, SelectedScope, from, to, records =>
        {
            Log.Info(ListHeader);
            foreach (var record in records) Log.Info(RecordLine(record));
            SetStatus(true);
        }, () => Failed("List"));
    }

    public void OnLeaderboardSpan()
    {
        if (!ReadInt(spanPrevInput, "records before", out var previous) || !ReadInt(spanNextInput, "records after", out var next)) return;
        service.GetAroundPlayer(SelectedId, SelectedScope, previous, next, records =>
        {
            Log.Info(SpanHeader);
            foreach (var record in records) Log.Info(RecordLine(record));
            SetStatus(true);
        }, () => Failed("Span"));
    }

    public void OnScore() => service.GetPlayerScore(SelectedId, score =>
    {
        Log.Info("Player score = " + score.ToString(CultureInfo.InvariantCulture));
        if (scoreText.IsAlive()) scoreText!.Text = score.ToString(CultureInfo.InvariantCulture);
        SetStatus(true);
    }, () => Failed("My score"));

    public void OnLeaderboardPosition()
    {
        if (!ReadInt(positionInput, "rank", out var position)) return;
        service.GetRecordAt(SelectedId, SelectedScope, position, record =>
        {
            Log.Info("Position record = " + RecordLine(record));
            SetStatus(true);
        }, () => Failed("Record at " + position.ToString(CultureInfo.InvariantCulture)));
    }

    public void OnSize() => service.GetSize(SelectedId, SelectedScope, size =>
    {
        Log.Info("Leaderobard size = " + size.ToString(CultureInfo.InvariantCulture));
        if (sizeText.IsAlive()) sizeText!.Text = size.ToString(CultureInfo.InvariantCulture);
        SetStatus(true);
    }, () => Failed("Size"));

    /// <summary>
    /// The first record, the records around the player and the last record, asked at once; once all three have
    /// answered, every different record is printed once, in the order first seen. A failed first, around or size
    /// request prints nothing.
    /// </summary>
    public void OnGetMixed()
    {
        if (!ReadInt(spanPrevInput, "records before", out var previous) || !ReadInt(spanNextInput, "records after", out var next)) return;
        var id = SelectedId;
        var scope = SelectedScope;
        var seen = new HashSet<LeaderboardRecord>();
        var ordered = new List<LeaderboardRecord>();
        void Add(LeaderboardRecord record)
        {
            if (seen.Add(record)) ordered.Add(record);
        }
        var sequencer = new AsyncActionsSequencer();
        var printed = false;
        sequencer.Execute(() =>
        {
            if (printed) return;
            printed = true;
            foreach (var record in ordered)
            {
                Log.Info("Position record = " + RecordLine(record));
                Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "r: [{0}] <i>{1}</i> {2}", record.rank, record.name, record.score));
            }
        },
        () => service.GetRecordAt(id, scope, 0, record =>
        {
            Add(record);
            sequencer.FinishAction();
        }, null),
        () => service.GetAroundPlayer(id, scope, previous, next, records =>
        {
            foreach (var record in records) Add(record);
            sequencer.FinishAction();
        }, null),
        () => service.GetSize(id, scope, size =>
        {
            // An empty board has no last record; asking for rank -1 would only be refused.
            if (size <= 0)
            {
                sequencer.FinishAction();
                return;
            }
            service.GetRecordAt(id, scope, size - 1, record =>
            {
                Add(record);
                sequencer.FinishAction();
            }, sequencer.FinishAction);
        }, null));
    }

    // --- helpers ------------------------------------------------------------------------------------

    /// <summary>A record as the log shows it: rank, name in italics, score.</summary>
    public static string RecordLine(LeaderboardRecord record)
        => string.Format(CultureInfo.InvariantCulture, "[{0}] <i>{1}</i> {2}\n", record.rank, record.name, record.score);

    /// <summary>
    /// The error marker, and a line that names the request: an empty answer (no score, a rank past the end) fails
    /// without any line of the provider's own.
    /// </summary>
    private void Failed(string request)
    {
        Log.Warning(request + " failed: nothing to show, or the server refused it.", this);
        SetStatus(false);
    }

    private void SetStatus(bool success)
    {
        LastStatus = success;
        StatusChanges++;
        if (successObject.IsAlive()) successObject!.SetActive(success);
        if (errorObject.IsAlive()) errorObject!.SetActive(!success);
    }

    private static string Text(InputField? field) => field.IsAlive() ? field!.Text ?? string.Empty : string.Empty;

    private bool ReadInt(InputField? field, string what, out int value)
    {
        var text = Text(field).Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Refuse(text.Length == 0
            ? $"The {what} is empty; nothing was sent."
            : $"The {what} \"{text}\" is not a whole number; nothing was sent.");
        return false;
    }

    private void Refuse(string message)
    {
        Log.Warning(message, this);
        if (messageText.IsAlive()) messageText!.Text = message;
    }
}
