/*
 * Pins down a dictionary whose indexer creates and stores a value when the key is absent, while
 * its other lookups leave it unchanged. The tests count factory calls, entries and exceptions to
 * keep reading by index apart from asking whether a key exists.
 */
using CommonUtils;

namespace Pounce.Game.Tests.Core;

public sealed class FactoryDictionaryTests
{
    [Fact]
    public void ReadingAnAbsentKeyMakesItsValueOnce()
    {
        var calls = 0;
        var map = new FactoryDictionary<string, List<int>>(_ =>
        {
            calls++;
            return new List<int>();
        }, 4);
        var first = map["a"];
        var second = map["a"];
        Assert.Same(first, second);
        Assert.Equal(1, calls);
        Assert.Single(map);
    }

    [Fact]
    public void PlainLookUpsNeverCallTheFactory()
    {
        var map = new FactoryDictionary<int, string>(k => k.ToString(), 0);
        Assert.False(map.TryGetValue(1, out _));
        Assert.False(map.ContainsKey(1));
        // The pair equals what the factory would produce for key 1, so a true result would mean
        // that Contains had created the entry.
        Assert.False(((ICollection<KeyValuePair<int, string>>)map).Contains(new KeyValuePair<int, string>(1, "1")));
        Assert.Empty(map);
        Assert.False(map.IsReadOnly);
    }

    [Fact]
    public void CapacityOnlyMapStoresTheEmptyValue()
    {
        // With no factory given, an indexed read stores the type's default, 0 for int and null for
        // a reference, and the key then counts as present.
        var map = new FactoryDictionary<string, int>(8);
        Assert.Equal(0, map["x"]);
        Assert.True(map.ContainsKey("x"));
        var refs = new FactoryDictionary<string, string?>(8);
        Assert.Null(refs["y"]);
    }

    [Fact]
    public void AddingAKeyThatAReadCreatedIsADuplicate()
    {
        var map = new FactoryDictionary<string, int>(k => k.Length, 0);
        // The discarded read matters: it stores 3, the length of the key, so the Add below meets
        // an existing key. Assigning through the indexer overwrites instead.
        _ = map["abc"];
        Assert.Throws<ArgumentException>(() => map.Add("abc", 1));
        map["abc"] = 5;
        Assert.Equal(5, map["abc"]);
        Assert.True(map.Remove("abc"));
        Assert.False(map.Remove("abc"));
    }
}
