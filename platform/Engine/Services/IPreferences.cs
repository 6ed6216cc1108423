namespace FourSides.Engine;

/// <summary>Saved integer preferences.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteAll();
    /// <summary>Writes the preferences to storage.</summary>
    void Save();
}
