using System.Text.Json;

namespace Pounce.Backend.Client;

/// <summary>What the client remembers across runs. The refresh token is a revocable secret; the password is never kept.</summary>
public sealed record ClientIdentity
{
    /// <summary>Random per installation; survives <see cref="BackendClient.ResetStoredIds"/> so a re-sign-in on this machine replaces its own session quietly.</summary>
    public string InstallationId { get; init; } = "";
    public string ProfileId { get; init; } = "";
    public string AnonymousId { get; init; } = "";
    /// <summary>"anonymous", "email" or empty.</summary>
    public string AuthType { get; init; } = "";
    public string RefreshToken { get; init; } = "";
    public string CountryCode { get; init; } = "";
}

public interface IClientIdentityStore
{
    ClientIdentity Load();
    void Save(ClientIdentity identity);
}

public sealed class MemoryClientIdentityStore(ClientIdentity? initial = null) : IClientIdentityStore
{
    private ClientIdentity _identity = initial ?? new ClientIdentity();

    public ClientIdentity Load() => _identity;

    public void Save(ClientIdentity identity) => _identity = identity;
}

/// <summary>
/// Keeps the identity in a JSON file readable only by its owner (created so, never loosened afterwards). A damaged
/// file is moved aside, named in the log, before a fresh identity is started, so its anonymous profile can be recovered.
/// A file that is there but cannot be read is never replaced: the run goes on with an identity kept for the session.
/// </summary>
public sealed class FileClientIdentityStore(string path, Action<string>? log = null) : IClientIdentityStore
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private ClientIdentity _sessionIdentity = new();

    public string Path { get; } = path;

    /// <summary>Where the last damaged file was moved, if one was.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>
    /// Whether the file exists but could not be read: it is then left exactly as it is (it may hold the player's
    /// profile, readable again once its permissions or lock are mended), and saves only keep the identity in memory.
    /// </summary>
    public bool SessionOnly { get; private set; }

    public ClientIdentity Load()
    {
        if (SessionOnly)
            return _sessionIdentity;
        string text;
        try
        {
            if (Directory.Exists(Path))
                throw new IOException("A folder has the identity file's name.");
            if (!File.Exists(Path))
                return new ClientIdentity();
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now (locked, no permission) is not damaged: the file is left for a later run, never replaced.
            SessionOnly = true;
            (log ?? (_ => { }))($"The backend identity file '{Path}' exists but cannot be read ({e.Message}); it is left as it is, and this run uses an identity kept for this session only.");
            return _sessionIdentity;
        }
        try
        {
            return JsonSerializer.Deserialize<ClientIdentity>(text) ?? throw new JsonException("The file holds no identity.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            QuarantinedFile = MoveAside();
            (log ?? (_ => { }))(QuarantinedFile is null
                ? $"The backend identity file '{Path}' is damaged ({e.Message}) and could not be moved aside; starting with a fresh identity."
                : $"The backend identity file '{Path}' is damaged ({e.Message}); it was moved to '{QuarantinedFile}' and a fresh identity starts.");
            return new ClientIdentity();
        }
    }

    private string? MoveAside()
    {
        var stamp = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(Path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(Path))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public void Save(ClientIdentity identity)
    {
        if (SessionOnly)
        {
            _sessionIdentity = identity;
            return;
        }
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
            OwnerOnlyFolder.Create(folder);
        var temp = $"{Path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Created owner-only: the refresh token is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerReadWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(identity));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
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
    }
}
