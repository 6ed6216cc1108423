namespace FourSides.Engine;

/// <summary>
/// Saved preferences: whole numbers, and for the game's progress a few texts, lists of texts and tables of
/// whole numbers. A stored value of another kind than its reader asks for reads as absent (the reader's default).
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>The text stored under <paramref name="key"/>, or null when there is none.</summary>
    string? GetString(string key);
    void SetString(string key, string value);
    /// <summary>The list of texts stored under <paramref name="key"/>, or null when there is none.</summary>
    IReadOnlyList<string>? GetStrings(string key);
    void SetStrings(string key, IReadOnlyList<string> values);
    /// <summary>The table of whole numbers by name stored under <paramref name="key"/>, or null when there is none.</summary>
    IReadOnlyDictionary<string, int>? GetIntTable(string key);
    void SetIntTable(string key, IReadOnlyDictionary<string, int> values);
    bool HasKey(string key);
    void DeleteAll();
    /// <summary>Writes the preferences to storage.</summary>
    void Save();
}
