using System.Globalization;

namespace Pounce.Backend.Client;

/// <summary>
/// The user's country, from their region setting: the first of LC_ALL, LC_MESSAGES and LANG that is
/// set (as the C library reads them), else the system's installed culture. The game's own culture is
/// invariant, so the process culture says nothing about the user.
/// </summary>
public static class UserRegion
{
    /// <summary>The variables read, in the order that decides.</summary>
    public static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The two-letter country code in capitals, or "" when none is known: a locale without a
    /// territory ("C", "POSIX", "en"), the invariant culture's "IV", or anything that is not two letters.
    /// </summary>
    public static string Country() => Country(Environment.GetEnvironmentVariable, CultureInfo.InstalledUICulture);

    public static string Country(Func<string, string?> variable, CultureInfo? installed)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return installed is null ? "" : FromCulture(installed);
    }

    /// <summary>The territory of a POSIX locale name, language[_territory][.codeset][@modifier].</summary>
    public static string FromLocale(string locale)
    {
        var end = locale.IndexOfAny(['.', '@']);
        var name = end < 0 ? locale : locale[..end];
        var separator = name.IndexOfAny(['_', '-']);
        return separator < 0 ? "" : Checked(name[(separator + 1)..]);
    }

    private static string FromCulture(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return "";
        try
        {
            return Checked(new RegionInfo(culture.Name).TwoLetterISORegionName);
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>The code in capitals when it is two letters and a real country; "" otherwise.</summary>
    public static string Checked(string? code)
    {
        if (code is not { Length: 2 } || !code.All(char.IsAsciiLetter)) return "";
        code = code.ToUpperInvariant();
        // The invariant culture's region: no country at all.
        return code == "IV" ? "" : code;
    }
}
