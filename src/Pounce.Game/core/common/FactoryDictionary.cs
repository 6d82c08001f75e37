/*
 * Wraps a Dictionary so that indexing an absent key builds its value with the factory, stores it
 * and returns that stored value on later reads. The indexer's getter alone creates entries;
 * ContainsKey, TryGetValue and enumeration see just what is already stored. After Remove or Clear,
 * the next indexed read of a key runs the factory again.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace CommonUtils;

/// <summary>A map that makes the value of a missing key on first read, through its factory.</summary>
public sealed class FactoryDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Func<TKey, TValue> _factory;
    private readonly Dictionary<TKey, TValue> _dictionary;

    public FactoryDictionary(Func<TKey, TValue> factory, int capacity = 0)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _dictionary = new Dictionary<TKey, TValue>(capacity);
    }

    /// <summary>A map whose missing keys read as the empty value of <typeparamref name="TValue"/>.</summary>
    public FactoryDictionary(int capacity) : this(static _ => default!, capacity)
    {
    }

    public TValue this[TKey key]
    {
        get
        {
            if (_dictionary.TryGetValue(key, out var value)) return value;
            // If the factory throws, nothing is stored and the next read tries again. A factory
            // that stores this same key itself makes the Add below throw.
            value = _factory(key);
            // A read can therefore change the map: indexing a missing key inside a foreach over it
            // invalidates the enumerator.
            _dictionary.Add(key, value);
            return value;
        }
        // Replaces silently and skips the factory, whereas Add throws on an existing key.
        set => _dictionary[key] = value;
    }

    public ICollection<TKey> Keys => _dictionary.Keys;
    public ICollection<TValue> Values => _dictionary.Values;
    public int Count => _dictionary.Count;
    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value) => _dictionary.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => _dictionary.Add(item.Key, item.Value);
    public void Clear() => _dictionary.Clear();
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).Contains(item);
    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).CopyTo(array, arrayIndex);
    public bool Remove(TKey key) => _dictionary.Remove(key);
    /// <summary>
    /// Removes the entry only when its value matches as well as its key.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).Remove(item);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
