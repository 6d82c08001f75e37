/*
 * Checks that stored numbers, JSON and CSV tables give the same text and values under four
 * cultures. Both theories take a culture name from the shared list, switch the current culture
 * through a disposable scope and assert while it is active. German and French write decimals with
 * a comma, and Turkish pairs i with a dotted capital, so culture-sensitive parsing or matching
 * would show up as a failed assertion.
 */
using System.Globalization;
using CommonUtils;
using CSV;
using DataModule;
using Pounce.Game.Tests.PlayerData;

namespace Pounce.Game.Tests.Core;

/// <summary>Stored data and tables read the same on every machine, whatever its language (decimal commas, the Turkish i).</summary>
public sealed class CultureTests
{
    public sealed class Row
    {
        public string? id;
        public float ratio;
        public int count;
    }

    /// <summary>
    /// The field initializers run before the constructor body, so they capture the cultures in
    /// force before the switch. Without the restore in Dispose, later code on the same thread could
    /// inherit the test culture.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

        public CultureScope(string name)
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        }

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _uiCulture;
        }
    }

    public static TheoryData<string> Cultures => new() { "de-DE", "tr-TR", "fr-FR", "ar-SA" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void StoredNumbersUseThePointAndReadBackExactly(string culture)
    {
        using var host = PlayerDataFixtures.Host();
        // Declared after the host, so it is disposed first and the host is torn down under the
        // restored culture.
        using var _ = new CultureScope(culture);

        EncryptedPrefs.SetFloat("ratio", 1.5f);
        EncryptedPrefs.SetInt("count", -1234);

        Assert.Equal("1.5", EncryptedPrefs.GetString("ratio"));
        Assert.Equal(1.5f, EncryptedPrefs.GetFloat("ratio"));
        Assert.Equal("-1234", EncryptedPrefs.GetString("count"));
        Assert.Equal(-1234, EncryptedPrefs.GetInt("count"));
        Assert.Equal("""{"ratio":12.5,"count":3}""", JsonSerialization.Serialize(new { ratio = 12.5f, count = 3 }));
        // The number is quoted here, so it has to be parsed from text. German rules treat the
        // point as a group separator and would read 12.5 as 125.
        Assert.Equal(12.5f, JsonSerialization.Deserialize<Row>("""{"ratio":"12.5"}""")!.ratio);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TablesMatchKeysOrdinallyAndReadDecimalPoints(string culture)
    {
        using var _ = new CultureScope(culture);

        var rows = (Row[])new CSVJsonArray<Row>("id,ratio,count\nitem_i,12.5,7\nTITLE,0.25,1");
        Assert.Equal((12.5f, 7), (rows[0].ratio, rows[0].count));
        Assert.Equal(0.25f, rows[1].ratio);

        var document = CSVParser.Deserialize("key,EN,TR\ntitle,Title,Başlık");
        // Both key and column differ in case from the table. Turkish casing turns title into
        // TİTLE, which would not match TITLE.
        Assert.True(document.TryFindValue("TITLE", "tr", out var value));
        Assert.Equal("Başlık", value);
        Assert.True(document.TryFindValue("Title", "en", out value));
        Assert.Equal("Title", value);
    }
}
