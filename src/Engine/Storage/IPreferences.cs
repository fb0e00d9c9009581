namespace Silkfall.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Reading a key as a type other than
/// the one it was written with answers the default, as an unknown key does.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes every change to lasting storage.</summary>
    void Flush();
}
