using CommonUtils;
using DataModule;
using Newtonsoft.Json.Linq;

namespace Pounce.Game.Tests.PlayerData;

/// <summary>The analytics document's JSON form: what is written, what is carried, what is dropped.</summary>
public sealed class AnalyticsDocumentTests
{
    private static string RoundTrip(string json) => JsonSerialization.Serialize(JsonSerialization.Deserialize<AnalyticsData>(json));

    [Fact]
    public void ANewDocumentWritesOnlyItsVersionAtZero()
    {
        Assert.Equal("{\"AppVersion\":0}", JsonSerialization.Serialize(new AnalyticsData()));
        Assert.Equal("{\"FirstLaunchTime\":0,\"FirstVersion\":0,\"LastVersion\":0}", JsonSerialization.Serialize(new AnalyticsPropertiesUserData()));
    }

    [Fact]
    public void EveryCarriedSectionWritesBackByteForByte()
    {
        Assert.Equal(AnalyticsDocumentFixture.Full, RoundTrip(AnalyticsDocumentFixture.Full));
        // And inside the profile, where the document is stored.
        var profile = "{\"Legal\":{\"SignedPrivacyPolicyVersion\":1,\"SignedTermsOfUseVersion\":2},\"Analytics\":" + AnalyticsDocumentFixture.Full + "}";
        Assert.Equal(profile, JsonSerialization.Serialize(JsonSerialization.Deserialize<UserData>(profile)));
    }

    [Fact]
    public void TheSectionsComeInTheirFixedOrderWhateverOrderTheyWereStoredIn()
    {
        var shuffled = (JObject)JsonSerialization.Parse(AnalyticsDocumentFixture.Full);
        var reversed = new JObject(shuffled.Properties().Reverse());
        Assert.Equal(AnalyticsDocumentFixture.Full, RoundTrip(reversed.ToString(Newtonsoft.Json.Formatting.None)));
    }

    [Theory]
    // A key no record defines is dropped, at the root and inside a record.
    [InlineData("""{"Unknown":{"a":1},"AppVersion":3}""", """{"AppVersion":3}""")]
    [InlineData("""{"FriendsStorage":{"Number1":1,"Extra":"x","Number2":2},"AppVersion":0}""", """{"FriendsStorage":{"Number1":1,"Number2":2},"AppVersion":0}""")]
    // A field-less record read with members writes as an empty object.
    [InlineData("""{"PerformanceHistory":{"samples":[1,2,3]},"AppVersion":0}""", """{"PerformanceHistory":{},"AppVersion":0}""")]
    // Only TripleA present: no TripleB key; numbers that were missing are written.
    [InlineData("""{"RaterStats":{"TripleA":{"Text1":"a"}},"AppVersion":0}""", """{"RaterStats":{"Number1":0,"Number2":0,"TripleA":{"Text1":"a","Number":0},"Number3":0,"Number4":0},"AppVersion":0}""")]
    // An empty list stays an empty list; an absent one stays absent.
    [InlineData("""{"PurchaseData":{"Entries":[]},"AppVersion":0}""", """{"AppVersion":0,"PurchaseData":{"Number1":0,"Number2":0,"Number3":0,"Number4":0,"Number5":0,"Number6":0,"Number7":0,"Entries":[]}}""")]
    // Optional numbers: absent stays absent, 0 is written.
    [InlineData("""{"LatestGamesHistory":{"Entries":[{"Real":2,"OptionalNumber1":0}]},"AppVersion":0}""", """{"LatestGamesHistory":{"Entries":[{"Real":2.0,"Number":0,"OptionalNumber1":0}]},"AppVersion":0}""")]
    // Values of any kind, a text that looks like a date too, come back as they were.
    [InlineData("""{"RewardsStorage":{"Values":[{"a":[1]},"2024-05-06T07:08:09+02:00",-4,1.25,false,null],"Number":0},"AppVersion":0}""", """{"RewardsStorage":{"Values":[{"a":[1]},"2024-05-06T07:08:09+02:00",-4,1.25,false,null],"Number":0},"AppVersion":0}""")]
    public void StoredSectionsAreReadAsTheirRecordsSay(string stored, string written) => Assert.Equal(written, RoundTrip(stored));

    [Fact]
    public void AValueOfTheWrongKindFailsTheWholeRead()
    {
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonSerialization.Deserialize<UserData>("""{"Analytics":{"AppVersion":"soon"}}"""));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonSerialization.Deserialize<UserData>("""{"Analytics":{"GameStatistics":{"Statistics":{"Type":"x"}}}}"""));
    }

    [Fact]
    public void AUserPropertyMapKeepsItsOrderAndValues()
    {
        const string stored = """{"FirstLaunchTime":5,"FirstVersion":6,"LastVersion":7,"UserProperties":{"b":1,"a":"x","Status:IsConnected":true,"c":2.5}}""";
        Assert.Equal(stored, JsonSerialization.Serialize(JsonSerialization.Deserialize<AnalyticsPropertiesUserData>(stored)));
    }
}
