/*
 * Gathers independent helpers for conversion, cyclic indices, text, collections, random picks and
 * number mapping, called directly by game code with no setup. Overloads that do the same job share
 * one body: both Remove forms end in RemoveChars, and the array form of SelectWhere forwards to
 * the sequence form. Random numbers come from two separate sources: deck shuffles, GetRandomItem
 * and RandomNumber5 draw from EngineRandom, while Mathematics draws from its private generator, so
 * using one does not advance the other. CenterList, SelectWhere and Shuffle are lazy and do their
 * work when enumerated, whereas DeckShuffle reorders the caller's collection at once.
 */
using System.Globalization;
using Pounce.Engine;

namespace CommonUtils;

/// <summary>Small stateless helpers used across the game.</summary>
public static partial class CommonExtensions
{
    // --- conversions ---------------------------------------------------------------------------

    public static int ToInt(this bool value) => value ? 1 : 0;

    /// <summary>
    /// The first living one of <paramref name="items"/> whose id (read by <paramref name="idOf"/>) is <paramref name="id"/>,
    /// compared exactly; null when none is. Ids need not be unique: the first registered one answers.
    /// </summary>
    public static T? FirstWithId<T>(this IEnumerable<T?> items, string? id, Func<T, string?> idOf) where T : EngineObject
    {
        // The liveness test comes first, so idOf is called only on items that pass it. A null id
        // is compared like any other and matches a living item whose own id is null.
        foreach (var item in items)
            if (item.IsAlive() && string.Equals(idOf(item!), id, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>
    /// The nearest whole number, a value halfway between two going to the even one (2.5 is 2, 3.5 is 4): how the game
    /// rounds its points, scores and rewards.
    /// </summary>
    public static int RoundHalfToEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Negative numbers are false too: -1 gives false, unlike a plain non-zero test.
    /// </summary>
    public static bool ToBool(this int value) => value > 0;

    public static float ToFloat(this bool value) => value ? 1f : 0f;

    /// <summary>True when the value truncated toward zero is above 0: 0.99 is false, 1.0 is true.</summary>
    public static bool ToBool(this float value) => (int)value > 0;

    // --- cyclic indices ------------------------------------------------------------------------

    public static int IncrementLoopIndex(ref int i, int collectionLength)
    {
        // With length 3 the index goes 1, 2, 0. A length of 0 also gives 0, so the caller must
        // check for an empty collection before indexing.
        i = i + 1 < collectionLength ? i + 1 : 0;
        return i;
    }

    public static int IncrementLoopIndex(ref int i, int collectionLength, int offset)
    {
        // The offset matters only on wrapping: with length 5 and offset 2, 4 goes to 2, while 0
        // still steps to 1.
        i = i + 1 < collectionLength ? i + 1 : offset;
        return i;
    }

    public static int DecrementLoopIndex(ref int i, int collectionLength)
    {
        // With length 3, 0 wraps to 2. A length of 0 gives -1.
        i = i - 1 < 0 ? collectionLength - 1 : i - 1;
        return i;
    }

    // --- text ----------------------------------------------------------------------------------

    public static string FirstCharToUpper(this string text)
        => char.ToUpper(text[0], CultureInfo.CurrentCulture) + text[1..];

    public static string Remove(this string value, char[] chars) => RemoveChars(value, chars);

    public static string Remove(this string value, List<char> chars) => RemoveChars(value, chars);

    private static string RemoveChars(string value, ICollection<char> chars)
    {
        // With nothing to remove, the input itself is returned, so null stays null and empty stays
        // empty.
        if (string.IsNullOrEmpty(value) || chars is null || chars.Count == 0) return value;
        var builder = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
            if (!chars.Contains(c)) builder.Append(c);
        return builder.ToString();
    }

    public static string Bold(this string text) => "<b>" + text + "</b>";

    public static string Italic(this string text) => "<i>" + text + "</i>";

    public static string Color(this string text, string color) => "<color=" + color + ">" + text + "</color>";

    /// <summary>
    /// The invariant culture keeps the decimal separator a point in any locale, so it cannot be
    /// confused with the commas between components.
    /// </summary>
    public static string Print(this Vector3 v) => string.Format(CultureInfo.InvariantCulture, "x: {0}, y: {1}, z: {2}", v.X, v.Y, v.Z);

    public static string Print(this Vector2 v) => string.Format(CultureInfo.InvariantCulture, "x: {0}, y: {1}", v.X, v.Y);

    public static void LogMultiple(string message, params object?[] objects)
        => Log.Info(message + ": " + string.Join(" | ", objects.Select(o => o?.ToString() ?? string.Empty)));

    // --- arrays, lists and sequences -----------------------------------------------------------

    public static T[] AddToNew<T>(this T[] array, T element)
    {
        // Arrays cannot grow, so the result is a new one and the caller must keep it; the input
        // stays as it was.
        var result = new T[array.Length + 1];
        array.CopyTo(result, 0);
        result[^1] = element;
        return result;
    }

    public static T[] AddToNew<T>(this T[] array, T[] elements)
    {
        var result = new T[array.Length + elements.Length];
        array.CopyTo(result, 0);
        elements.CopyTo(result, array.Length);
        return result;
    }

    /// <summary>
    /// An empty array or list makes First and Last throw an index or range exception, and makes
    /// LastIndex return -1.
    /// </summary>
    public static T First<T>(this T[] array) => array[0];
    public static T First<T>(this List<T> list) => list[0];
    public static T Last<T>(this T[] array) => array[^1];
    public static T Last<T>(this List<T> list) => list[^1];
    public static int LastIndex<T>(this T[] array) => array.Length - 1;
    public static int LastIndex<T>(this List<T> list) => list.Count - 1;

    public static int IndexOf<T>(this T[] array, T element) => Array.IndexOf(array, element);

    /// <summary>The index of the one element that passes <paramref name="test"/>; none or several is an error.</summary>
    public static int FindIndex<T>(this T[] array, Func<T, bool> test)
    {
        // -1 means no match so far. The scan goes on after a hit to prove it is the only one: for
        // 3, 5, 7 and the test "above 4", index 1 is found and index 2 then throws.
        var found = -1;
        for (var i = 0; i < array.Length; i++)
        {
            if (!test(array[i])) continue;
            if (found >= 0) throw new InvalidOperationException("More than one element satisfies the condition.");
            found = i;
        }
        if (found < 0) throw new InvalidOperationException("No element satisfies the condition.");
        return found;
    }

    /// <summary>The element at <paramref name="index"/>, or a new one appended at the end when the list is shorter.</summary>
    public static T GetOrAllocate<T>(this List<T> list, int index) where T : new()
    {
        // One item is appended, wherever index points: with 2 items and index 5, the new one lands
        // at 2. A negative index throws in the list's indexer.
        if (index < list.Count) return list[index];
        var item = new T();
        list.Add(item);
        return item;
    }

    /// <summary>The element at <paramref name="currentIndex"/> (restarting at 0 past the end), then advances the index.</summary>
    public static T Next<T>(this T[] array, ref int currentIndex)
    {
        // The wrap is checked before the read, so the index may rest at array.Length between
        // calls. For two items the reads are 0, 1, 0 and the stored index goes 1, 2, 1; don't use
        // it to address the array directly.
        if (currentIndex >= array.Length) currentIndex = 0;
        return array[currentIndex++];
    }

    public static IEnumerable<T> CenterList<T>(this IEnumerable<T> source, int centerIndex, int prev, int next)
    {
        // Clipping at 0 shortens the left side without widening the right: center 1, prev 3, next
        // 2 gives start 0 and takes 4 items, 0 to 3. The end of the source shortens the right side
        // through Take.
        var start = Math.Max(centerIndex - prev, 0);
        return source.Skip(start).Take(Math.Max(centerIndex - start, 0) + 1 + next);
    }

    public static IEnumerable<TResult> SelectWhere<T, TResult>(this IEnumerable<T> source, Func<T, bool> filter, Func<T, int, TResult> selector)
    {
        var index = 0;
        foreach (var x in source)
        {
            if (filter(x)) yield return selector(x, index);
            // Counted for rejected items too, so the selector gets the position in the source, not
            // in the result.
            index++;
        }
    }

    /// <summary>
    /// The cast picks the sequence overload; without it the call would bind to this method again
    /// and recurse without end.
    /// </summary>
    public static IEnumerable<TResult> SelectWhere<T, TResult>(this T[] source, Func<T, bool> filter, Func<T, int, TResult> selector)
        => SelectWhere((IEnumerable<T>)source, filter, selector);

    /// <summary>A new random order on every enumeration.</summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source) => source.OrderBy(_ => Guid.NewGuid());

    public static void DeckShuffle<T>(this List<T> list)
    {
        if (list.Count < 2) return;
        for (var p = 0; p < list.Count - 1; p++)
        {
            // Positions before p are settled, so q is drawn from p onward and may equal p, leaving
            // the item in place. Indexing with q relies on an exclusive upper bound.
            var q = EngineRandom.Range(p, list.Count);
            (list[p], list[q]) = (list[q], list[p]);
        }
    }

    public static void DeckShuffle<T>(this T[] array)
    {
        // This loop also visits the last position, where only p itself can be drawn, so an array
        // asks EngineRandom once more than a list of the same non-zero length.
        for (var p = 0; p < array.Length; p++)
        {
            var q = EngineRandom.Range(p, array.Length);
            (array[p], array[q]) = (array[q], array[p]);
        }
    }

    /// <summary>An independent copy through the game's JSON form.</summary>
    public static T? DeepCopy<T>(this T value)
        => JsonSerialization.Deserialize<T>(JsonSerialization.Serialize(value, Newtonsoft.Json.Formatting.None));

    public static bool TryGetValue(this NullableSerializableBool optional, out bool value)
    {
        // Without a value the out parameter is the type's default, so only the returned flag tells
        // a stored false from an absent one.
        value = optional.HasValue ? optional.Value : default;
        return optional.HasValue;
    }

    public static bool TryGetValue(this NullableSerializableInt optional, out int value)
    {
        value = optional.HasValue ? optional.Value : default;
        return optional.HasValue;
    }

    public static bool TryGetValue(this NullableSerializableFloat optional, out float value)
    {
        value = optional.HasValue ? optional.Value : default;
        return optional.HasValue;
    }

    // --- random picks --------------------------------------------------------------------------

    public static T GetRandomItem<T>(this T[] array, int startIndex = 0)
    {
        if (array.Length == 0) throw new IndexOutOfRangeException("The array is empty.");
        // startIndex restricts the pick to the tail: with 5 items and 2, the choice is among
        // indices 2 to 4.
        return array[EngineRandom.Range(startIndex, array.Length)];
    }

    public static T GetRandomItem<T>(this Array array, int startIndex = 0)
    {
        if (array.Length == 0) throw new IndexOutOfRangeException("The array is empty.");
        // The element type is unknown to the compiler here, so T must be named by the caller, and
        // an element of another type fails in the cast.
        return (T)array.GetValue(EngineRandom.Range(startIndex, array.Length))!;
    }

    /// <summary>
    /// Enum.GetValues lists a value once per member name, so a value with two names is twice as
    /// likely.
    /// </summary>
    public static T GetRandomEnumValue<T>() where T : struct, Enum => Enum.GetValues<T>().GetRandomItem();
}

/// <summary>Number helpers; the two <c>Random</c> functions use this class's own clock-seeded generator.</summary>
public static class Mathematics
{
    /// <summary>
    /// System.Random is not thread-safe, so callers must not use these functions from several
    /// threads at once.
    /// </summary>
    private static readonly System.Random s_random = new(Environment.TickCount);

    /// <summary>
    /// The lower bound is included and the upper one excluded.
    /// </summary>
    public static int Random(int a, int b) => s_random.Next(a, b);

    public static int Random(int max) => s_random.Next(max);

    /// <summary>
    /// Draws 11111 to 99998, so the first digit is never 0 and the format has nothing to pad.
    /// </summary>
    public static string Number5() => Random(11111, 99999).ToString("00000", CultureInfo.InvariantCulture);

    public static string Number6() => Random(111111, 999999).ToString("000000", CultureInfo.InvariantCulture);

    public static Vector3 HorizontalCirclePoint(float angle)
    {
        // Degrees to radians. Angle 0 gives (0, 0, 1) and 90 gives about (1, 0, 0), on the unit
        // circle at height 0.
        var a = angle * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>
    /// InverseLerp turns the value into its fraction of min to max, and Lerp applies that fraction
    /// to a to b: 5 in 0 to 10 mapped onto 100 to 200 is 150.
    /// </summary>
    public static float Interpolate(float value, float min, float max, float a, float b)
        => Mathf.Lerp(a, b, Mathf.InverseLerp(min, max, value));

    public static Vector2 Interpolate(Vector2 value, Vector2 min, Vector2 max, Vector2 MIN, Vector2 MAX)
        => new(Interpolate(value.X, min.X, max.X, MIN.X, MAX.X), Interpolate(value.Y, min.Y, max.Y, MIN.Y, MAX.Y));

    public static float Distance(float a, float b) => MathF.Abs(a - b);

    /// <summary>
    /// Rounds up, not to the nearest: adding 3 and clearing the two low bits turns 5 into 8 and
    /// keeps 8 at 8.
    /// </summary>
    public static int ClosestMultipleOf4(int value) => (value + 3) & ~3;

    public static float PingPong01() => Mathf.PingPong(Time.TimeSinceStart, 1f);

    /// <summary>
    /// A percentage change becomes a factor: 25 gives 1.25, 0 gives 1 and -100 gives 0.
    /// </summary>
    public static float PercentToCoef(float percent) => percent / 100f + 1f;
}

/// <summary>Helpers that guard engine objects by liveness.</summary>
public static partial class CommonUtil
{
    /// <summary>
    /// Starts at 0, so the padding matters here: 42 becomes "00042".
    /// </summary>
    public static string RandomNumber5() => EngineRandom.Range(0, 99999).ToString("00000", CultureInfo.InvariantCulture);

    public static void ConditionalAction<T>(T? obj, Action<T> action) where T : EngineObject
    {
        if (obj.IsAlive()) action(obj!);
    }

    /// <summary>
    /// For a value type the fallback is its zero value, not null, so a caller cannot tell it from a
    /// selected zero.
    /// </summary>
    public static TResult? ConditionalSelect<T, TResult>(T? obj, Func<T, TResult> select) where T : EngineObject
        => obj.IsAlive() ? select(obj!) : default;
}
