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

/// <summary>Keeps the identity in a JSON file readable only by its owner.</summary>
public sealed class FileClientIdentityStore(string path) : IClientIdentityStore
{
    public string Path { get; } = path;

    public ClientIdentity Load()
    {
        try
        {
            return File.Exists(Path) ? JsonSerializer.Deserialize<ClientIdentity>(File.ReadAllText(Path)) ?? new ClientIdentity() : new ClientIdentity();
        }
        catch (JsonException)
        {
            // A damaged file means a fresh identity; the old profile is reachable again through an e-mail sign-in.
            return new ClientIdentity();
        }
    }

    public void Save(ClientIdentity identity)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = Path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(identity));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, Path, overwrite: true);
    }
}
