using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Storage;

/// <summary>
/// The stored-settings facility: one 32-bit integer, 32-bit float or text per key.
/// A key read as a kind other than the one it was last set with answers the default,
/// as if it were absent; <see cref="HasKey"/> still sees it.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes everything to disk at once. Sets are already durable against a killed process.</summary>
    void Save();
}
