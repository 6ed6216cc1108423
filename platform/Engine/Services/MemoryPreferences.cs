/*
 * Holds each kind of value in its own dictionary, and nothing reaches storage. Every setter calls
 * Forget before storing, so a key written through the setters has one kind at a time. After
 * SetInt("a", 1) and SetString("a", "x"), GetInt("a") gives its default, 0.
 */
namespace FourSides.Engine;

/// <summary>Preferences held in memory only (tests).</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, int> Values { get; } = new();
    public Dictionary<string, string> Texts { get; } = new();
    public Dictionary<string, string[]> Lists { get; } = new();
    public Dictionary<string, Dictionary<string, int>> Tables { get; } = new();
    /// <summary>
    /// Counts Save calls; DeleteAll leaves it as it is.
    /// </summary>
    public int Saves { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { Forget(key); Values[key] = value; }
    public string? GetString(string key) => Texts.GetValueOrDefault(key);
    public void SetString(string key, string value) { Forget(key); Texts[key] = value; }
    public IReadOnlyList<string>? GetStrings(string key) => Lists.GetValueOrDefault(key);
    /// <summary>
    /// The array is a copy, so later changes to the caller's list don't reach the stored one.
    /// </summary>
    public void SetStrings(string key, IReadOnlyList<string> values) { Forget(key); Lists[key] = values.ToArray(); }
    public IReadOnlyDictionary<string, int>? GetIntTable(string key) => Tables.GetValueOrDefault(key);
    public void SetIntTable(string key, IReadOnlyDictionary<string, int> values) { Forget(key); Tables[key] = new Dictionary<string, int>(values); }
    public bool HasKey(string key) => Values.ContainsKey(key) || Texts.ContainsKey(key) || Lists.ContainsKey(key) || Tables.ContainsKey(key);
    public void DeleteAll() { Values.Clear(); Texts.Clear(); Lists.Clear(); Tables.Clear(); }
    public void Save() => Saves++;

    /// <summary>
    /// Clears the key from all four, since a setter can't tell which kind held it before.
    /// </summary>
    private void Forget(string key) { Values.Remove(key); Texts.Remove(key); Lists.Remove(key); Tables.Remove(key); }
}
