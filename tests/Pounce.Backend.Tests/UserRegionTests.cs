/*
 * Checks how a country code is derived from the locale variables, then from the installed culture,
 * and how BackendClient falls back to it when its own code is unusable. The first two tests pass
 * in the variable lookup and the culture, so the machine's settings play no part. The last one
 * uses the real settings and therefore compares with what UserRegion.Country() returns there.
 */
using System.Globalization;
using Pounce.Backend.Client;

namespace Pounce.Backend.Tests;

public sealed class UserRegionTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, "en_US.UTF-8", "DE")] // LC_ALL decides
    [InlineData(null, "fr_CA.UTF-8", "en_US.UTF-8", "CA")] // then LC_MESSAGES
    [InlineData(null, null, "pt_BR.UTF-8", "BR")] // then LANG
    [InlineData("", " ", "sr_RS@latin", "RS")] // empty values are not set
    [InlineData(null, null, "C.UTF-8", "")] // no territory: no country
    [InlineData("POSIX", null, "en_GB.UTF-8", "")] // the first one set decides, even without a country
    [InlineData(null, null, "en", "")]
    [InlineData(null, null, "xx_IV", "")] // the invariant culture's region is no country
    [InlineData(null, null, "en_U1", "")]
    [InlineData(null, null, "es-mx", "MX")]
    public void The_country_comes_from_the_first_region_variable_that_is_set(string? all, string? messages, string? lang, string country)
    {
        var values = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The fallback culture would give JP, so the rows expecting an empty string also show that
        // a set variable without a country does not fall through to the culture.
        Assert.Equal(country, UserRegion.Country(n => values.GetValueOrDefault(n), CultureInfo.GetCultureInfo("ja-JP")));
    }

    [Theory]
    [InlineData("ja-JP", "JP")]
    [InlineData("", "")] // the invariant culture
    [InlineData("en", "")]
    public void Without_any_variable_the_installed_culture_decides(string culture, string country)
    {
        var installed = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(country, UserRegion.Country(_ => null, installed));
    }

    [Theory]
    [InlineData("IV", "")]
    [InlineData("de", "DE")]
    [InlineData("D1", "")]
    [InlineData("", "")]
    public void A_client_given_or_holding_no_real_country_takes_the_users_region(string code, string expected)
    {
        // This differs between machines, so it serves as the expected value for the rows whose
        // expected code is empty.
        var region = UserRegion.Country();
        // The transport's delegate throws when called, so the country cannot have come from a
        // backend.
        using var given = new BackendClient(new InProcessBackendTransport(() => throw new InvalidOperationException()), new MemoryClientIdentityStore(), post: a => a(), countryCode: code);
        Assert.Equal(expected.Length > 0 ? expected : region, given.CountryCode);
        var store = new MemoryClientIdentityStore();
        // The same code now arrives through the saved identity instead of the argument: "de" must
        // again become DE, and "IV" the region.
        store.Save(new ClientIdentity { InstallationId = "inst", CountryCode = code });
        using var stored = new BackendClient(new InProcessBackendTransport(() => throw new InvalidOperationException()), store, post: a => a());
        Assert.Equal(expected.Length > 0 ? expected : region, stored.CountryCode);
        Assert.NotEqual("IV", BackendClient.RegionCountry());
    }
}
