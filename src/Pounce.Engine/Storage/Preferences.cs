using System.Text.Json;

namespace Pounce.Engine;

/// <summary>A flat store of text values under text names.</summary>
public interface IPreferencesStore
{
    bool HasKey(string key);

    /// <summary>The value, or <paramref name="fallback"/> ("" unless given) when absent.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to lasting storage.</summary>
    void Save();

    /// <summary>Writes only when something changed since the last write.</summary>
    void FlushIfChanged();
}

/// <summary>Preferences kept in memory only.</summary>
public class MemoryPreferencesStore : IPreferencesStore
{
    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    private bool _changed;
    private bool _holdRetry;
    private bool _failureReported;

    /// <summary>Set by every change; cleared by a successful <see cref="Save"/>.</summary>
    protected bool Changed
    {
        get => _changed;
        set
        {
            _changed = value;
            // A new change is worth another write attempt after a failed one.
            if (value) _holdRetry = false;
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Changed = true;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Changed = true;
    }

    public IReadOnlyCollection<string> Keys => Values.Keys;

    public virtual void Save() => Changed = false;

    /// <summary>
    /// Writes when something changed. A failed write (disk full, folder not writable) is reported
    /// once and does not throw: the values stay in memory and are written again with the next change
    /// or on exit.
    /// </summary>
    public void FlushIfChanged()
    {
        if (!Changed || _holdRetry) return;
        try
        {
            Save();
            _failureReported = false;
        }
        catch (Exception e)
        {
            _holdRetry = true;
            if (_failureReported) return;
            _failureReported = true;
            Log.Warning($"The preferences could not be saved ({e.GetType().Name}: {e.Message}); they are kept in memory and saved again with the next change.");
        }
    }

    /// <summary>The last write on exit: tried even when the previous attempt failed.</summary>
    internal void FlushOnExit()
    {
        // A failure now loses the values for good, so it is reported even if an earlier one was.
        _holdRetry = false;
        _failureReported = false;
        FlushIfChanged();
    }
}

/// <summary>
/// Preferences kept in a JSON file. A write goes to a temporary file that is flushed to disk and then
/// renamed over the old one, so a crash mid-write leaves the previous content. A damaged file is moved
/// aside with a warning and the store starts empty.
/// </summary>
public sealed class FilePreferencesStore : MemoryPreferencesStore
{
    public FilePreferencesStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the last damaged or unreadable file was moved, if one was.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>
    /// Whether the file could be neither read nor set aside: it is then left exactly as it is, and the preferences of
    /// this run are kept in memory only.
    /// </summary>
    public bool KeptInMemoryOnly { get; private set; }

    private void Load()
    {
        RemoveLeftoverTemporaries();
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the file may be whole and readable again later (its permissions, a lock).
            // It is set aside under a new name so no save of this run replaces it, or, when even that fails, never
            // written over at all.
            var aside = MoveAside(FilePath, "unreadable");
            QuarantinedFile = aside;
            KeptInMemoryOnly = aside is null;
            Log.Warning(aside is null
                ? $"The preferences file '{FilePath}' cannot be read ({e.Message}) nor set aside; it is left as it is, and the game starts with default preferences kept for this run only."
                : $"The preferences file '{FilePath}' cannot be read ({e.Message}); it was set aside as '{aside}', and the game starts with default preferences.");
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("The preferences file holds no object.");
            foreach (var (k, v) in data)
                if (k is not null) Values[k] = v ?? string.Empty;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            var aside = MoveAside(FilePath);
            QuarantinedFile = aside;
            Values.Clear();
            Log.Warning(aside is null
                ? $"The preferences file '{FilePath}' could not be read ({e.Message}) nor moved aside; the preferences start empty."
                : $"The preferences file '{FilePath}' could not be read ({e.Message}); it was moved to '{aside}' and the preferences start empty.");
        }
    }

    /// <summary>
    /// Moves a damaged (or unreadable) file to "&lt;name&gt;.&lt;why&gt;-&lt;UTC time&gt;[-n]" beside it, never over an
    /// earlier backup. Returns the new path, or null when it could not be moved.
    /// </summary>
    internal static string? MoveAside(string path, string why = "damaged")
    {
        if (!File.Exists(path)) return null;
        var stamp = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Taken meanwhile by another damaged load: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    // A temporary file left by a crash or a failed write is never the truth: the rename did not happen.
    private void RemoveLeftoverTemporaries()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder)) return;
        var prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*tmp"))
            {
                var name = Path.GetFileName(temp);
                if (name == prefix + "tmp" || (name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal)))
                {
                    try
                    {
                        File.Delete(temp);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public override void Save()
    {
        if (KeptInMemoryOnly)
        {
            // The file there could not be read nor set aside: writing would replace what may be the player's own.
            Changed = false;
            return;
        }
        OwnerOnly.CreateFolder(Path.GetDirectoryName(FilePath)!);
        var temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Values, s_options);
        try
        {
            // Created owner-only: the preferences may hold the signed-in e-mail address.
            using (var stream = OwnerOnly.CreateFile(temp, FileMode.CreateNew))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
        Changed = false;
    }

    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };
}

/// <summary>The running engine's stored preferences.</summary>
public static class Preferences
{
    private sealed class ClosedState
    {
        public bool Closed;
        public bool Reported;
    }

    private static IPreferencesStore Store => EngineRuntime.Require().Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetString(string key, string value)
    {
        if (DropWrite()) return;
        Store.SetString(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (DropWrite()) return;
        Store.DeleteKey(key);
    }

    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>
    /// Deletes every value, writes the empty store, and drops every later write of this run: for a game that has wiped
    /// the player's data and is about to quit, so nothing saved on the way out brings any of it back.
    /// </summary>
    public static void DeleteAllAndClose()
    {
        Store.DeleteAll();
        Store.FlushIfChanged();
        EngineRuntime.RunState<ClosedState>().Closed = true;
    }

    /// <summary>True after <see cref="DeleteAllAndClose"/> in this run.</summary>
    public static bool IsClosed => EngineRuntime.CurrentState<ClosedState>()?.Closed == true;

    private static bool DropWrite()
    {
        if (EngineRuntime.CurrentState<ClosedState>() is not { Closed: true } state) return false;
        if (!state.Reported)
        {
            state.Reported = true;
            Log.Info("Preferences: the store was wiped for good in this run; later writes are dropped.");
        }
        return true;
    }
}
