/*
 * Fixes the JSON format used for saved records: which members are written, in what order, and how
 * loosely they are read back. The sample types cover plain fields, an enum, a nested object, a
 * list and three optional value structs that have their own converter. Most tests serialize or
 * parse one small record and compare exact text or single members, so a changed converter or
 * serializer setting shows up here.
 */
using CommonUtils;
using Newtonsoft.Json;

namespace Pounce.Game.Tests.Core;

/// <summary>
/// The integers are what JSON holds, so renumbering a member changes the meaning of stored text.
/// </summary>
public enum SampleMode
{
    Singleplayer = 0,
    Multiplayer = 1,
}

public sealed class SampleChild
{
    public string Id = "child";
}

/// <summary>
/// Field order and names are part of the expected text in the round-trip test. The initial values
/// matter too, because they remain when a member is missing from the input.
/// </summary>
public sealed class SampleRecord
{
    public int Count;
    public string Name = "default";
    public SampleMode Mode;
    public SampleChild? Child;
    public List<int> Values = [];
    public NullableSerializableInt Limit;
    public NullableSerializableFloat Scale;
    public NullableSerializableBool Flag;
}

public sealed class JsonTests
{
    [Fact]
    public void NullMembersAreLeftOutAndReadBackAtTheConstructorsValue()
    {
        var text = JsonSerialization.Serialize(new SampleRecord { Count = 2, Child = null });
        Assert.DoesNotContain("Child", text);
        var back = JsonSerialization.Deserialize<SampleRecord>(text)!;
        Assert.Null(back.Child);
        // An empty object supplies no name, so the field initializer's value stays.
        Assert.Equal("default", JsonSerialization.Deserialize<SampleRecord>("{}")!.Name);
    }

    [Fact]
    public void CompactRoundTripKeepsEveryMemberInDeclarationOrder()
    {
        var record = new SampleRecord
        {
            Count = 5,
            Name = "cat",
            Mode = SampleMode.Multiplayer,
            Child = new SampleChild { Id = "x" },
            Values = [3, 1, 2],
            Limit = NullableSerializableInt.FromValue(7),
            Scale = NullableSerializableFloat.FromValue(0.5f),
            Flag = NullableSerializableBool.FromValue(true),
        };
        var text = JsonSerialization.Serialize(record, Formatting.None);
        Assert.Equal("""{"Count":5,"Name":"cat","Mode":1,"Child":{"Id":"x"},"Values":[3,1,2],"Limit":7,"Scale":0.5,"Flag":true}""", text);
        var back = JsonSerialization.Deserialize<SampleRecord>(text)!;
        // The record defines no equality of its own, so writing it again and comparing the text
        // checks all members at once.
        Assert.Equal(JsonSerialization.Serialize(back), text);
    }

    [Fact]
    public void AbsentOptionalsAreWrittenAsNull()
    {
        // The optionals are structs, so an unset one is not a null member and is not left out as
        // Child is. Its converter writes null explicitly.
        var text = JsonSerialization.Serialize(new SampleRecord());
        Assert.Contains("\"Limit\":null", text);
        Assert.Contains("\"Scale\":null", text);
        Assert.Contains("\"Flag\":null", text);
    }

    [Fact]
    public void IndentedFormIsForPeopleAndDoesNotLeakIntoTheNextWrite()
    {
        Assert.Contains("\n", JsonSerialization.Serialize(new SampleChild(), Formatting.Indented));
        // Serialized after an indented write on purpose: a formatting choice kept in shared
        // settings would put line breaks into this text.
        Assert.DoesNotContain("\n", JsonSerialization.Serialize(new SampleChild()));
    }

    [Theory]
    [InlineData("""{"Count":"42"}""", 42)]
    [InlineData("""{"Count":7}""", 7)]
    public void IntegerMembersAcceptDigitStrings(string json, int expected)
        => Assert.Equal(expected, JsonSerialization.Deserialize<SampleRecord>(json)!.Count);

    [Fact]
    public void EnumsReadFromTheirInteger()
        => Assert.Equal(SampleMode.Multiplayer, JsonSerialization.Deserialize<SampleRecord>("""{"Mode":1}""")!.Mode);

    [Fact]
    public void TextMembersTakeAnyScalar() => Assert.Equal("12", JsonSerialization.Deserialize<SampleRecord>("""{"Name":12}""")!.Name);

    /// <summary>
    /// A fraction counts as absent and is not rounded to 2, while a digit string is accepted. Text
    /// that is no number gives absent with value 0, not an exception, unlike the plain Count
    /// member.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("null", false, 0)]
    [InlineData("2.5", false, 0)]
    [InlineData("\"12\"", true, 12)]
    [InlineData("\"abc\"", false, 0)]
    public void OptionalIntReadsWithoutEverFailing(string token, bool present, int value)
    {
        var r = JsonSerialization.Deserialize<SampleRecord>("{\"Limit\":" + token + "}")!;
        Assert.Equal(present, r.Limit.HasValue);
        Assert.Equal(value, r.Limit.Value);
    }

    /// <summary>
    /// The nested values carry their own Name. The converter has to consume the whole object or
    /// list, or the reader would stop inside it and the members that follow would be misread.
    /// </summary>
    [Theory]
    [InlineData("Limit", "{\"a\":1,\"Name\":\"inner\"}")]
    [InlineData("Scale", "[1,2,{\"Name\":\"inner\"}]")]
    [InlineData("Flag", "{}")]
    [InlineData("Limit", "[]")]
    public void AnOptionalHoldingAnObjectOrListReadsAsAbsentAndTheRestOfTheRecordStillReads(string member, string token)
    {
        var r = JsonSerialization.Deserialize<SampleRecord>("{\"" + member + "\":" + token + ",\"Name\":\"outer\",\"Count\":3}")!;

        // Only one optional is given in each case and the other two are missing, so all three must
        // be absent.
        Assert.False(r.Limit.HasValue || r.Scale.HasValue || r.Flag.HasValue);
        Assert.Equal(("outer", 3), (r.Name, r.Count));
    }

    /// <summary>
    /// Text is matched without regard to case, and a number is treated as absent, not as true.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("\"FALSE\"", true, false)]
    [InlineData("null", false, false)]
    [InlineData("3", false, false)]
    public void OptionalBoolReads(string token, bool present, bool value)
    {
        var r = JsonSerialization.Deserialize<SampleRecord>("{\"Flag\":" + token + "}")!;
        Assert.Equal(present, r.Flag.HasValue);
        Assert.Equal(value, r.Flag.Value);
    }

    [Theory]
    [InlineData("2.5", true, 2.5f)]
    [InlineData("3", true, 3f)]
    [InlineData("null", false, 0f)]
    public void OptionalFloatReads(string token, bool present, float value)
    {
        var r = JsonSerialization.Deserialize<SampleRecord>("{\"Scale\":" + token + "}")!;
        Assert.Equal(present, r.Scale.HasValue);
        Assert.Equal(value, r.Scale.Value);
    }

    /// <summary>
    /// Presence is tracked apart from the value: both sides hold 0, but only the one made by
    /// FromValue has a value.
    /// </summary>
    [Fact]
    public void FromValueOfZeroIsPresentUnlikeTheDefault()
    {
        Assert.True(NullableSerializableFloat.FromValue(0f).HasValue);
        Assert.False(default(NullableSerializableFloat).HasValue);
        Assert.Equal(0f, default(NullableSerializableFloat).Value);
        Assert.True(NullableSerializableFloat.FromValue(0f).TryGetValue(out var v));
        Assert.Equal(0f, v);
        Assert.False(default(NullableSerializableInt).TryGetValue(out _));
    }

    [Fact]
    public void EmptyTextReadsAsNothingAndBadTextFails()
    {
        // Empty text yields null, whereas malformed JSON, a word in an integer member and a null
        // argument each throw. Callers must handle both outcomes.
        Assert.Null(JsonSerialization.Deserialize<SampleRecord>(string.Empty));
        Assert.ThrowsAny<JsonException>(() => JsonSerialization.Deserialize<SampleRecord>("{not json"));
        Assert.ThrowsAny<JsonException>(() => JsonSerialization.Deserialize<SampleRecord>("""{"Count":"many"}"""));
        Assert.Throws<ArgumentNullException>(() => JsonSerialization.Deserialize<SampleRecord>(null!));
    }

    [Fact]
    public void NullSerializesAsTheTextNull() => Assert.Equal("null", JsonSerialization.Serialize(null));

    /// <summary>
    /// Line endings are normalised because the indented output may use the platform's own.
    /// </summary>
    [Fact]
    public void PrettifyIndentsAnyJson()
        => Assert.Equal("{\n  \"a\": [\n    1\n  ]\n}", JsonSerialization.Prettify("""{"a":[1]}""").Replace("\r\n", "\n"));

    [Fact]
    public void DeepCopyIsIndependent()
    {
        var record = new SampleRecord { Child = new SampleChild { Id = "a" }, Values = [1] };
        var copy = record.DeepCopy()!;
        // Changes both a nested object and a list, since a shallow copy would share these two with
        // the source record.
        copy.Child!.Id = "b";
        copy.Values.Add(2);
        Assert.Equal("a", record.Child.Id);
        Assert.Single(record.Values);
    }

    [Fact]
    public void ConverterHandlesExactlyTheThreeOptionalTypes()
    {
        var converter = new NullableSerializableConverter();
        Assert.True(converter.CanConvert(typeof(NullableSerializableInt)));
        Assert.True(converter.CanConvert(typeof(NullableSerializableFloat)));
        Assert.True(converter.CanConvert(typeof(NullableSerializableBool)));
        // The ordinary nullable int is excluded, so the lenient reading of the optional structs
        // does not spread to it.
        Assert.False(converter.CanConvert(typeof(int?)));
    }
}
