using System.Collections;

namespace ContentTools;

/// <summary>A JSON object under construction: keys in the order they were first set, setting a key
/// again replaces its value in place. Values are <see cref="Num"/>, int, double, string, bool,
/// null, <see cref="Map"/> or a list of values.</summary>
public sealed class Map : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> entries = [];

    public int Count => entries.Count;

    public object? this[string key]
    {
        get => entries.First(e => e.Key == key).Value;
        set
        {
            int i = entries.FindIndex(e => e.Key == key);
            if (i >= 0) entries[i] = new(key, value);
            else entries.Add(new(key, value));
        }
    }

    public bool Has(string key) => entries.Exists(e => e.Key == key);

    /// <summary>The value under <paramref name="key"/> as a map (it must be one).</summary>
    public Map MapAt(string key) => (Map)this[key]!;

    /// <summary>The value under <paramref name="key"/> as a list (it must be one).</summary>
    public List<object?> ListAt(string key) => (List<object?>)this[key]!;

    public void Add(string key, object? value) => this[key] = value;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
