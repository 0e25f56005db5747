namespace Kerbside.Engine.Storage;

/// <summary>
/// The saved store: text keys (case-sensitive, exact) to one value of a kind: 32-bit int, 32-bit
/// float or text. A read of an absent key, or of a key that holds another kind, gives the default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every write so far permanent before it returns.</summary>
    void Save();
    /// <summary>False when this run's progress cannot reach permanent storage (the player is told).</summary>
    bool SavesProgress => true;
    /// <summary>Adds every key that starts with <paramref name="prefix"/> to <paramref name="into"/>, in no set order; a store that cannot list its keys adds none.</summary>
    void CollectKeys(string prefix, List<string> into) { }
}
