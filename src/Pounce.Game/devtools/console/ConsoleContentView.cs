using System.Globalization;
using Pounce.Engine;

namespace DevelopmentConsole.Console;

/// <summary>
/// The log page. From the moment the console starts it captures every log line of its run into a ring
/// (<see cref="ConsoleLog"/>, the newest 2,000 lines). The page shows the lines through a fixed set of entry
/// rows that are used again as it scrolls (the wheel or the scroll bar; at the bottom it follows new lines),
/// each with its type's colour and the "mm:ss" it came at. Search shows the lines whose message or stack
/// trace holds the search text, in any case; lines that arrive after a search show whatever it was. An
/// entry's expand toggle shows its whole message and stack trace under the list.
/// </summary>
public sealed class ConsoleContentView : ContentView
{
    /// <summary>Colours by log type, in the engine's order: error, assert, warning, log, exception.</summary>
    public Color[] typeColors =
    [
        new(0.95f, 0.33f, 0.3f),
        new(0.86f, 0.4f, 0.9f),
        new(0.98f, 0.8f, 0.25f),
        new(0.78f, 0.8f, 0.85f),
        new(1f, 0.45f, 0.2f),
    ];

    public ConsoleEntryView? entryPrefab;
    public RectTransform? logsContainer;
    public InputField? searchField;

    /// <summary>The scroll position, 0 at the oldest line shown; optional.</summary>
    public Slider? scrollBar;

    /// <summary>The whole message and stack trace of the expanded entry; optional.</summary>
    public Label? detailsText;

    /// <summary>How many lines are shown of how many kept; optional.</summary>
    public Label? countText;

    /// <summary>Entry rows on the page (the pool's size).</summary>
    public int rowCount = 12;

    public int capacity = ConsoleLog.DefaultCapacity;

    /// <summary>The pooled entry rows, top to bottom.</summary>
    [NotContent] public List<ConsoleEntryView> logs = new();

    private ConsoleLog? _log;
    private EngineRuntime? _runtime;
    private readonly List<long> _shown = new();
    private string _term = string.Empty;
    private long _searchFrom;
    private long _filteredUpTo;
    private long _filteredVersion = -1;
    private int _first;
    private bool _followTail = true;
    private long _expanded = -1;
    private long _boundVersion = -1;
    private int _boundFirst = -1;
    private bool _syncingScrollBar;

    public override Action[] GetButtonActions() => [OnSearchButton, OnResetSearchButton, OnClearButton];

    /// <summary>The captured lines.</summary>
    public ConsoleLog Captured => _log ??= new ConsoleLog(capacity);

    /// <summary>True while the page captures the log.</summary>
    public bool IsCapturing { get; private set; }

    /// <summary>The sequence numbers of the lines the page shows now, oldest first.</summary>
    public IReadOnlyList<long> ShownLines
    {
        get
        {
            Refilter();
            return _shown;
        }
    }

    /// <summary>The search text in force (set by the search button).</summary>
    public string SearchTerm => _term;

    // --- capture -------------------------------------------------------------------------------------

    public void Enable()
    {
        if (IsCapturing) return;
        _runtime = EngineRuntime.Current;
        _ = Captured;
        Log.MessageReceived += OnMessage;
        IsCapturing = true;
    }

    public void Disable()
    {
        if (!IsCapturing) return;
        Log.MessageReceived -= OnMessage;
        IsCapturing = false;
    }

    /// <summary>One log line. The engine raises every run's lines to every listener, so lines of another run are ignored.</summary>
    public void OnMessage(string message, string? stackTrace, LogType type)
    {
        if (EngineRuntime.Current != _runtime) return;
        Captured.Add(message, stackTrace, type, DateTime.Now);
    }

    protected override void OnDestroy() => Disable();

    // --- buttons --------------------------------------------------------------------------------------

    public void OnSearchButton()
    {
        _term = searchField.IsAlive() ? searchField!.Text.Trim() : string.Empty;
        _searchFrom = Captured.NextSequence;
        _filteredVersion = -1;
        _followTail = true;
    }

    public void OnResetSearchButton()
    {
        if (searchField.IsAlive()) searchField!.SetTextWithoutNotify(string.Empty);
        OnSearchButton();
    }

    public void OnClearButton()
    {
        Captured.Clear();
        _expanded = -1;
        _filteredVersion = -1;
        _followTail = true;
    }

    /// <summary>Whether a line passes the search in force: every line when there is none, and every line that came after it.</summary>
    public bool Matches(in ConsoleLog.Entry entry)
        => _term.Length == 0
           || entry.Sequence >= _searchFrom
           || entry.Message.Contains(_term, StringComparison.OrdinalIgnoreCase)
           || entry.StackTrace.Contains(_term, StringComparison.OrdinalIgnoreCase);

    /// <summary>Moves the page by <paramref name="lines"/> (down for positive); at the bottom it follows new lines again.</summary>
    public void ScrollBy(int lines)
    {
        Refilter();
        var max = MaxFirst;
        _first = Math.Clamp(_first + lines, 0, max);
        _followTail = _first >= max;
    }

    // --- showing --------------------------------------------------------------------------------------

    protected override void Start()
    {
        base.Start();
        if (searchField.IsAlive()) searchField!.OnSubmit.AddListener(_ => OnSearchButton());
        if (scrollBar.IsAlive()) scrollBar!.OnValueChanged.AddListener(OnScrollBar);
        if (!entryPrefab.IsAlive() || !logsContainer.IsAlive()) return;
        for (var i = 0; i < rowCount; i++)
        {
            var row = Instantiate(entryPrefab!, logsContainer!.Transform);
            row.GameObject.Name = "Entry " + i.ToString(CultureInfo.InvariantCulture);
            row.ShownFull += OnShownFull;
            logs.Add(row);
        }
    }

    protected override void LateUpdate()
    {
        Refilter();
        var log = Captured;
        if (_followTail) _first = MaxFirst;
        _first = Math.Clamp(_first, 0, MaxFirst);
        if (log.Version == _boundVersion && _first == _boundFirst) return;
        _boundVersion = log.Version;
        _boundFirst = _first;
        Bind();
    }

    private int MaxFirst => Math.Max(0, _shown.Count - logs.Count);

    private void Refilter()
    {
        var log = Captured;
        if (_filteredVersion == log.Version) return;
        if (_filteredVersion < 0 || _filteredUpTo > log.NextSequence)
        {
            // A new search or a clear: the kept lines are filtered again.
            _shown.Clear();
            for (var i = 0; i < log.Count; i++)
            {
                var entry = log[i];
                if (Matches(entry)) _shown.Add(entry.Sequence);
            }
        }
        else
        {
            // Only lines were added: the dropped ones leave, the new ones come (after a search they all show).
            var oldest = log.OldestSequence;
            var dropped = 0;
            while (dropped < _shown.Count && _shown[dropped] < oldest) dropped++;
            if (dropped > 0) _shown.RemoveRange(0, dropped);
            for (var sequence = Math.Max(_filteredUpTo, oldest); sequence < log.NextSequence; sequence++)
                if (log.TryGet(sequence, out var entry) && Matches(entry)) _shown.Add(sequence);
        }
        _filteredUpTo = log.NextSequence;
        _filteredVersion = log.Version;
        _boundVersion = -1;
    }

    private void Bind()
    {
        var log = Captured;
        for (var i = 0; i < logs.Count; i++)
        {
            var row = logs[i];
            if (!row.IsAlive()) continue;
            var index = _first + i;
            if (index < _shown.Count && log.TryGet(_shown[index], out var entry))
            {
                var color = (int)entry.Type < typeColors.Length ? typeColors[(int)entry.Type] : Color.White;
                row.Create(entry.Message, entry.StackTrace, color, entry.Time.ToString("mm:ss", CultureInfo.InvariantCulture));
                row.sequence = entry.Sequence;
                row.SetExpanded(entry.Sequence == _expanded);
                row.GameObject.SetActive(true);
            }
            else
            {
                row.sequence = -1;
                row.GameObject.SetActive(false);
            }
        }
        if (countText.IsAlive())
            countText!.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1} lines (the newest {2} are kept)", _shown.Count, log.Count, log.Capacity);
        SyncScrollBar();
        ShowDetails();
    }

    private void SyncScrollBar()
    {
        if (!scrollBar.IsAlive()) return;
        _syncingScrollBar = true;
        scrollBar!.MaxValue = Math.Max(1, MaxFirst);
        scrollBar.SetValueWithoutNotify(MaxFirst == 0 ? scrollBar.MaxValue : _first);
        _syncingScrollBar = false;
    }

    private void OnScrollBar(float value)
    {
        if (_syncingScrollBar) return;
        _first = Math.Clamp((int)MathF.Round(value), 0, MaxFirst);
        _followTail = _first >= MaxFirst;
    }

    private void OnShownFull(ConsoleEntryView row, bool shown)
    {
        _expanded = shown ? row.sequence : row.sequence == _expanded ? -1 : _expanded;
        foreach (var other in logs)
            if (other.IsAlive() && other != row) other.SetExpanded(other.sequence == _expanded && _expanded >= 0);
        ShowDetails();
    }

    private void ShowDetails()
    {
        if (!detailsText.IsAlive()) return;
        if (_expanded < 0 || !Captured.TryGet(_expanded, out var entry))
        {
            detailsText!.Text = "Tick a line's box to read all of it here.";
            return;
        }
        var text = entry.StackTrace.Length == 0 ? entry.Message : entry.Message + "\n" + entry.StackTrace;
        detailsText!.Text = text.Length > 4000 ? text[..4000] + " ..." : text;
    }
}

/// <summary>One row of the log page: the line's type colour, its time, its first line, and a toggle that expands it.</summary>
public sealed class ConsoleEntryView : GameView.UI.View
{
    /// <summary>The most characters of a message a row shows.</summary>
    public const int TitleLength = 180;

    public Label? titleText;
    public Label? fullText;
    public Label? timeText;
    public Image? typeImage;
    public Toggle? expandToggle;

    /// <summary>The sequence number of the line shown (-1 when none).</summary>
    [NotContent] public long sequence = -1;

    private string _message = string.Empty;

    /// <summary>Raised when the expand toggle is switched: the row and whether it is expanded now.</summary>
    public event Action<ConsoleEntryView, bool>? ShownFull;

    /// <summary>The message of the line shown.</summary>
    public string Title => _message;

    /// <summary>The stack trace of the line shown.</summary>
    public string FullMessage => fullText.IsAlive() ? fullText!.Text : string.Empty;

    public Color TypeColor => typeImage.IsAlive() ? typeImage!.Color : Color.White;

    public string TimeStamp => timeText.IsAlive() ? timeText!.Text : string.Empty;

    protected override void Awake()
    {
        if (expandToggle.IsAlive()) expandToggle!.OnValueChanged.AddListener(OnShownFull);
    }

    /// <summary>Shows a line: <paramref name="title"/> (its first line in the row), <paramref name="message"/> (the stack trace), its colour and time.</summary>
    public void Create(string title, string message, Color color, string time)
    {
        if (!ReferenceEquals(_message, title))
        {
            _message = title;
            if (titleText.IsAlive()) titleText!.Text = FirstLine(title);
        }
        if (fullText.IsAlive() && !ReferenceEquals(fullText!.Text, message)) fullText.Text = message;
        if (typeImage.IsAlive()) typeImage!.Color = color;
        if (timeText.IsAlive() && timeText!.Text != time) timeText.Text = time;
    }

    public void OnShownFull(bool shown)
    {
        ShownFull?.Invoke(this, shown);
        if (GameObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public void SetExpanded(bool expanded)
    {
        if (expandToggle.IsAlive()) expandToggle!.SetIsOnWithoutNotify(expanded);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        if (end < 0) end = text.Length;
        if (end > TitleLength) end = TitleLength;
        return end == text.Length ? text : text[..end] + " ...";
    }
}
