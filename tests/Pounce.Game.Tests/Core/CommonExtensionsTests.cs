/*
 * Pins down the results and edge cases of small helpers for conversions, wrapping indexes, text,
 * lists, arrays, random picks, number formulas and engine objects. Most are plain calls with
 * literal inputs and expected values. The tests that shuffle, pick at random or handle game
 * objects create a TestHost first. No state is shared between tests, so each can be read alone.
 */
using CommonUtils;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core;

/// <summary>
/// A class with a parameterless constructor, so the list helper can create one and the test can
/// compare elements by identity.
/// </summary>
public sealed class Counter
{
    public int N;
}

public sealed class CommonExtensionsTests
{
    /// <summary>
    /// The fraction is dropped before testing for a value above zero: 0.99 becomes 0 and is false,
    /// and -1.5 becomes -1 and is false.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.99f, false)]
    [InlineData(1.0f, true)]
    [InlineData(-1.5f, false)]
    public void FloatToBoolTruncates(float value, bool expected) => Assert.Equal(expected, value.ToBool());

    [Theory]
    [InlineData(-3, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void IntToBool(int value, bool expected) => Assert.Equal(expected, value.ToBool());

    [Fact]
    public void FlagConversions()
    {
        Assert.Equal(1, true.ToInt());
        Assert.Equal(0, false.ToInt());
        Assert.Equal(1f, true.ToFloat());
    }

    /// <summary>
    /// Index 4 of 5 would step to 5, which is past the end, so it becomes 0. The helper both
    /// returns the new index and writes it back through the ref parameter.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0)]
    [InlineData(2, 5, 3)]
    public void IncrementLoopIndexWraps(int i, int length, int expected)
    {
        Assert.Equal(expected, CommonExtensions.IncrementLoopIndex(ref i, length));
        Assert.Equal(expected, i);
    }

    [Fact]
    public void LoopIndexWithOffsetAndDecrement()
    {
        var i = 4;
        // The result is 2, not the 1 that two steps taken modulo 5 would give.
        Assert.Equal(2, CommonExtensions.IncrementLoopIndex(ref i, 5, 2));
        var j = 0;
        // Stepping back from 0 lands on the last index, 4.
        Assert.Equal(4, CommonExtensions.DecrementLoopIndex(ref j, 5));
    }

    [Theory]
    [InlineData("a-b-c", "abc")]
    [InlineData("", "")]
    [InlineData("--", "")]
    public void RemoveDropsTheCharacters(string text, string expected)
    {
        Assert.Equal(expected, text.Remove(new[] { '-' }));
        Assert.Equal(expected, text.Remove(new List<char> { '-' }));
    }

    [Fact]
    public void RemoveWithNoCharactersReturnsTheSameText()
    {
        const string text = "abc";
        // Checks for the same instance, not just equal text, so no new string may be built when
        // there is nothing to remove.
        Assert.Same(text, text.Remove(Array.Empty<char>()));
    }

    [Fact]
    public void RichTextMarkUp()
    {
        Assert.Equal("<color=red>x</color>", "x".Color("red"));
        Assert.Equal("<b>x</b>", "x".Bold());
        Assert.Equal("<i>x</i>", "x".Italic());
        Assert.Equal("Cat", "cat".FirstCharToUpper());
        Assert.Equal("x: 1, y: 2.5, z: -3", new Vector3(1, 2.5f, -3).Print());
        Assert.Equal("x: 1, y: 2", new Vector2(1, 2).Print());
        // Empty text has no first character and throws instead of coming back unchanged.
        Assert.Throws<IndexOutOfRangeException>(() => string.Empty.FirstCharToUpper());
    }

    /// <summary>
    /// Three before and two after index 1 would span -2 to 3. The part below zero is cut off and
    /// the window is not shifted to make up for it.
    /// </summary>
    [Fact]
    public void CenterListTakesAWindowAroundTheCenter()
        => Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 10).CenterList(1, 3, 2));

    [Fact]
    public void CenterListInTheMiddle()
        => Assert.Equal([3, 4, 5, 6, 7], Enumerable.Range(0, 10).CenterList(5, 2, 2));

    [Fact]
    public void GetOrAllocateAppendsOneElementPastTheEnd()
    {
        var list = new List<Counter> { new() };
        // Index 3 lies beyond a list of one, yet only one element is added. It lands at index 1,
        // so the requested index is still out of range afterwards.
        var made = list.GetOrAllocate(3);
        Assert.Equal(2, list.Count);
        Assert.Same(made, list[^1]);
        Assert.Same(list[0], list.GetOrAllocate(0));
    }

    /// <summary>
    /// The index passed to the selector is the position in the source, so "c" gets 2 although it is
    /// the second element kept.
    /// </summary>
    [Fact]
    public void SelectWhereCountsRejectedElements()
        => Assert.Equal([0, 2], new[] { "a", "b", "c" }.SelectWhere(x => x != "b", (_, i) => i));

    [Fact]
    public void ArrayShortcuts()
    {
        int[] a = [1, 2, 3];
        Assert.Equal([1, 2, 3, 4], a.AddToNew(4));
        Assert.Equal([1, 2, 3, 4, 5], a.AddToNew([4, 5]));
        Assert.Equal(1, a.First());
        Assert.Equal(3, a.Last());
        Assert.Equal(2, a.LastIndex());
        Assert.Equal(-1, a.IndexOf(9));
        Assert.Equal(1, a.FindIndex(x => x == 2));
        // FindIndex demands exactly one match: here both 2 and 3 fit, and in the next case nothing
        // does, and both throw.
        Assert.Throws<InvalidOperationException>(() => a.FindIndex(x => x > 1));
        Assert.Throws<InvalidOperationException>(() => a.FindIndex(x => x > 5));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().First());
    }

    [Fact]
    public void NextCyclesAndRestartsPastTheEnd()
    {
        int[] a = [10, 20];
        var i = 0;
        // The index moves on after each read: 0 gives 10, 1 gives 20, and 2 is past the end, so
        // reading restarts at 10 and leaves 1. Between calls the index may thus equal the length.
        Assert.Equal(10, a.Next(ref i));
        Assert.Equal(20, a.Next(ref i));
        Assert.Equal(10, a.Next(ref i));
        Assert.Equal(1, i);
    }

    [Fact]
    public void ShufflesKeepEveryElement()
    {
        using var host = new TestHost();
        var list = Enumerable.Range(0, 20).ToList();
        list.DeckShuffle();
        // Sorting back to 0 to 19 proves that nothing was lost or doubled; it does not check that
        // the order changed.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        var array = Enumerable.Range(0, 20).ToArray();
        array.DeckShuffle();
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
        Assert.Equal(Enumerable.Range(0, 20), CommonExtensions.Shuffle(Enumerable.Range(0, 20)).Order());
        var one = new List<int> { 1 };
        one.DeckShuffle();
        Assert.Equal([1], one);
    }

    [Fact]
    public void RandomPicksStayInRange()
    {
        using var host = new TestHost();
        int[] a = [1, 2, 3, 4];
        // Repeats the random draws so that a value outside its range has more chances to show.
        for (var n = 0; n < 50; n++)
        {
            // The argument is the first index allowed, so only 3 and 4 can come out.
            Assert.InRange(a.GetRandomItem(2), 3, 4);
            Assert.True(Enum.IsDefined(CommonExtensions.GetRandomEnumValue<SampleMode>()));
            Assert.Matches("^[0-9]{5}$", CommonUtil.RandomNumber5());
            var five = Mathematics.Number5();
            Assert.Matches("^[0-9]{5}$", five);
            Assert.InRange(int.Parse(five), 11111, 99998);
            Assert.Matches("^[0-9]{6}$", Mathematics.Number6());
            // The upper bound is exclusive: 3 and 5 give 3 or 4.
            Assert.InRange(Mathematics.Random(3, 5), 3, 4);
        }
    }

    /// <summary>
    /// Rounds up, so 1 becomes 4 and 5 becomes 8, while exact multiples, including 0, stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    public void ClosestMultipleOf4(int value, int expected) => Assert.Equal(expected, Mathematics.ClosestMultipleOf4(value));

    /// <summary>
    /// 15 is halfway from 10 to 20 and maps to 50; 25 and 5 lie outside and stop at the ends, 100
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(15f, 50f)]
    [InlineData(25f, 100f)]
    [InlineData(5f, 0f)]
    public void InterpolateMapsAndClamps(float value, float expected)
        => Assert.Equal(expected, Mathematics.Interpolate(value, 10f, 20f, 0f, 100f), 4);

    [Fact]
    public void NumberFormulas()
    {
        Assert.Equal(1f, Mathematics.PercentToCoef(0f));
        Assert.Equal(1.25f, Mathematics.PercentToCoef(25f));
        Assert.Equal(3f, Mathematics.Distance(-1f, 2f));
        // At 90 degrees the point lies on the X axis, not the Z axis.
        var p = Mathematics.HorizontalCirclePoint(90f);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        // Each axis is mapped by itself: 15 is half of 10 to 20, giving 50 of 100, and 20 is half
        // of 10 to 30, giving 5 of 10.
        var v = Mathematics.Interpolate(new Vector2(15, 20), new Vector2(10, 10), new Vector2(20, 30), new Vector2(0, 0), new Vector2(100, 10));
        Assert.Equal(50f, v.X, 4);
        Assert.Equal(5f, v.Y, 4);
    }

    [Fact]
    public void ConditionalHelpersSkipDeadObjects()
    {
        using var host = new TestHost();
        var go = host.Create("x");
        var calls = 0;
        CommonUtil.ConditionalAction(go, _ => calls++);
        Assert.Equal("x", CommonUtil.ConditionalSelect(go, g => g.Name));
        // The variable still holds a reference after this, so the helpers must recognise a
        // destroyed object as well as null.
        EngineObject.DestroyImmediate(go);
        CommonUtil.ConditionalAction(go, _ => calls++);
        Assert.Null(CommonUtil.ConditionalSelect(go, g => g.Name));
        CommonUtil.ConditionalAction<GameObject>(null, _ => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_first_living_entry_with_the_exact_id_answers()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var gone = new GameObject("a");
        var first = new GameObject("a");
        var second = new GameObject("a");
        var other = new GameObject("A");
        EngineObject.DestroyImmediate(gone);
        // A null and a destroyed object with the wanted name come first, so a lookup that did not
        // skip them would fail or return the wrong entry.
        GameObject?[] items = [null, gone, other, first, second];

        Assert.Same(first, items.FirstWithId("a", g => g.Name));
        // Case matters: "A" passes over the entries named "a".
        Assert.Same(other, items.FirstWithId("A", g => g.Name));
        Assert.Null(items.FirstWithId("b", g => g.Name));
        // A null id finds nothing, even though the array contains a null entry.
        Assert.Null(items.FirstWithId(null, g => g.Name));
    }
}
