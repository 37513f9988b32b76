/*
 * Wraps a MemoryPreferences so that tests can check which changes were made and in what order,
 * beside the values left in the store. Calls that change or flush the store pass through Record,
 * which notes them and then forwards them. Reads go straight to the inner store and leave no
 * trace.
 */
using System.Diagnostics.CodeAnalysis;
using Glimra.Engine.Storage;

namespace Glimra.Tests.Persistence;

/// <summary>A memory store that also notes every write and flush, in order.</summary>
public sealed class RecordingPreferences : IPreferences
{
    private readonly MemoryPreferences _inner = new();

    /// <summary>
    /// A Set adds the bare key, the other calls add "delete " plus the key, "delete all" or "save".
    /// Tests may clear the list to forget their set-up writes; the stored values stay.
    /// </summary>
    public List<string> Writes { get; } = [];

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Record(key, () => _inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Record(key, () => _inner.SetFloat(key, value));

    public void SetString(string key, string value) => Record(key, () => _inner.SetString(key, value));

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => Record("delete " + key, () => _inner.DeleteKey(key));

    public void DeleteAll() => Record("delete all", _inner.DeleteAll);

    public void Save() => Record("save", _inner.Save);

    private void Record(string what, Action action)
    {
        // Noted before the action runs, so a call that throws is still in the list.
        Writes.Add(what);
        action();
    }
}
