using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// The newest log lines of the scene on a label, so a test scene's output can be read in the window without the
/// console's Log page. Each message shows its first line only (a backend answer runs over many);
/// <see cref="Accept"/> leaves out the lines the scene does not care about.
/// Warnings are drawn in amber and errors in red.
/// </summary>
public sealed class LogTail : Behaviour
{
    public Label? text;
    public int maxLines = 12;

    /// <summary>Which messages the tail shows, asked with the message's plain text (no rich text tags); every one when null.</summary>
    [NotContent] public Func<string, bool>? Accept;

    private readonly Queue<string> _lines = new();
    private EngineRuntime? _runtime;
    private bool _dirty;

    /// <summary>The lines shown now, oldest first, without their colour.</summary>
    public IReadOnlyList<string> Lines => [.. _lines.Select(Plain)];

    protected override void OnEnable()
    {
        _runtime = EngineRuntime.Current;
        Log.MessageReceived += OnMessage;
    }

    protected override void OnDisable() => Log.MessageReceived -= OnMessage;

    // The engine raises every run's lines to every listener; lines of another run are not this scene's.
    private void OnMessage(string message, string? stackTrace, LogType type)
    {
        if (EngineRuntime.Current != _runtime) return;
        var first = FirstLine(message);
        if (first.Length == 0 || (Accept is { } accept && !accept(RichText.Strip(message)))) return;
        _lines.Enqueue(type switch
        {
            LogType.Warning => "<color=#F5B342>" + first + "</color>",
            LogType.Error or LogType.Exception or LogType.Assert => "<color=#F06A5F>" + first + "</color>",
            _ => first,
        });
        while (_lines.Count > Math.Max(1, maxLines)) _lines.Dequeue();
        _dirty = true;
    }

    protected override void Update()
    {
        if (!_dirty || !text.IsAlive()) return;
        _dirty = false;
        text!.Text = string.Join("\n", _lines);
    }

    private static string FirstLine(string message)
    {
        var trimmed = message.TrimStart('\n', '\r');
        var end = trimmed.IndexOfAny(['\n', '\r']);
        return (end < 0 ? trimmed : trimmed[..end]).TrimEnd();
    }

    private static string Plain(string line)
        => line.StartsWith("<color=", StringComparison.Ordinal) ? line[(line.IndexOf('>', StringComparison.Ordinal) + 1)..^"</color>".Length] : line;
}
