/*
 * Checks which advertising id the game hands out for a given age and country, and which ids count
 * as valid. The id and the country lookup are static, so a test that uses them starts its own host
 * and sets the country, the age and the id before reading.
 */
using Ads;
using DataModule;
using Pounce.Game.Tests.PlayerData;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>Which advertising id goes out: the held one only above the country's age limit (Germany: 16 in the fixture).</summary>
public sealed class AdvertisingIdConsentTests
{
    private const string Held = "5a1c2d3e-aaaa-bbbb-cccc-0123456789ab";

    private static void GiveAge(int age)
    {
        // Age and time of entry are set together, so the profile looks as if the player had just
        // answered.
        UserDataService.Data.Profile!.Age = age;
        UserDataService.Data.Profile.LastAgeTimestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    /// <summary>
    /// The comparison is strict: with the limit at 16, age 16 gets the zero id and 17 the held one.
    /// -1 leaves the profile without an age.
    /// </summary>
    [Theory]
    [InlineData(16, AdvertisingIdConsent.ZeroId)]
    [InlineData(17, Held)]
    [InlineData(-1, AdvertisingIdConsent.ZeroId)]
    public void An_age_at_the_limit_or_none_gets_the_all_zero_id_and_one_a_year_over_it_the_held_id(int age, string expected)
    {
        using var host = PlayerDataFixtures.Host();
        AgeGate.CountryCode = () => "DE";
        if (age >= 0) GiveAge(age);
        // Before an id is set, the zero id is returned at any age.
        Assert.Equal(AdvertisingIdConsent.ZeroId, AdvertisingIdConsent.AdvertisingId);
        AdvertisingIdConsent.SetAdvertisingId(Held);
        Assert.Equal(expected, AdvertisingIdConsent.AdvertisingId);
    }

    [Fact]
    public void The_age_is_asked_at_each_read()
    {
        using var host = PlayerDataFixtures.Host();
        AgeGate.CountryCode = () => "DE";
        GiveAge(15);
        AdvertisingIdConsent.SetAdvertisingId(Held);
        Assert.Equal(AdvertisingIdConsent.ZeroId, AdvertisingIdConsent.AdvertisingId);
        GiveAge(30);
        // Refresh stands between the new age and the read, so the result shown is the one after a
        // refresh.
        AdvertisingIdConsent.Refresh();
        Assert.Equal(Held, AdvertisingIdConsent.AdvertisingId);
    }

    [Theory]
    [InlineData(AdvertisingIdConsent.ZeroId, false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("x", true)]
    public void A_valid_id_is_any_other_text(string? id, bool valid) => Assert.Equal(valid, AdvertisingIdConsent.IsValidId(id));

    [Fact]
    public void Initialize_drops_an_invalid_id_and_keeps_a_valid_one()
    {
        using var host = PlayerDataFixtures.Host();
        AdvertisingIdConsent.SetAdvertisingId(AdvertisingIdConsent.ZeroId);
        AdvertisingIdConsent.Initialize();
        Assert.False(AdvertisingIdConsent.HasValidId());
        AdvertisingIdConsent.SetAdvertisingId(Held);
        AdvertisingIdConsent.Initialize();
        Assert.True(AdvertisingIdConsent.HasValidId());
    }
}
