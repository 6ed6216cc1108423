/*
 * Reads and writes go straight to a dictionary, so a new value shows at once and Save only raises
 * a counter.
 */
namespace FourSides.Engine;

/// <summary>Preferences held in memory only (tests).</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, int> Values { get; } = new();
    public int Saves { get; private set; }
    /// <summary>
    /// A stored 0 comes back as 0; the default serves absent keys only.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteAll() => Values.Clear();
    public void Save() => Saves++;
}
