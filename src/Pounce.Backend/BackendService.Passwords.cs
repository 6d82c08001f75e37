using System.Globalization;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    /// <summary>Hashes a new password in one of the limited hashing turns.</summary>
    private Task<string> HashPasswordAsync(string password) =>
        InHashingTurnAsync(() => Secrets.HashPassword(password, Options.Security.PasswordIterations));

    /// <summary>
    /// Checks a password for the account with this e-mail address. While the account is backing off after wrong
    /// passwords the check is not even made (42901), so guessing from many addresses costs the server nothing.
    /// </summary>
    private async Task<bool> CheckPasswordAsync(string email, string password, string? stored)
    {
        var account = "email:" + email;
        var wait = _passwordFailures.WaitFor(account);
        if (wait > TimeSpan.Zero)
        {
            var seconds = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            throw new BackendException(429, ReasonCodes.RateLimited, $"Too many wrong passwords for this account; try again in {seconds} seconds.");
        }
        var right = await InHashingTurnAsync(() => Secrets.VerifyPassword(password, stored));
        if (right)
            _passwordFailures.Succeeded(account);
        else
            _passwordFailures.Failed(account, Options.Security);
        return right;
    }

    // Hashing is slow on purpose; only a few run at once so sign-ins cannot take every core from the other requests.
    private async Task<T> InHashingTurnAsync<T>(Func<T> work)
    {
        if (!await _hashing.WaitAsync(TimeSpan.FromSeconds(Math.Max(0, Options.Security.PasswordHashWaitSeconds))))
            throw new BackendException(429, ReasonCodes.RateLimited, "The server is busy signing players in; try again in a moment.");
        try
        {
            return await Task.Run(work);
        }
        finally
        {
            _hashing.Release();
        }
    }
}
