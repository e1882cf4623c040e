namespace Quillmarch.Engine.Storage;

/// <summary>
/// The player's stored profile: a flat table of named 32-bit integers and texts, read with a default when
/// the name is absent. A write that returns is durable. Reading a key as the other kind answers the default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
}
