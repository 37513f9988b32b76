/*
 * Holds live package objects in memory and turns them into stored text only in Save, which runs on
 * a direct call or when focus is lost. GetPackage and Save both call Bootstrap first, so the
 * stored texts are loaded before either touches the items. Callers change the container they were
 * handed; it is the same object the items hold, so the next Save picks the change up.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Frame.Signals;
using Utils.Persistent;

namespace Glimra.Frame;

/// <summary>
/// Keeps packages as type-tagged JSON in the "savedKeys" dictionary. Bootstraps on first use and
/// from then on saves whenever the app loses focus. Load and save problems are warnings, never errors.
/// </summary>
public sealed class SavingService : ISavingService
{
    private const string kSavedKeysPrefix = "savedKeys";

    private readonly SignalBus _signalBus;
    private readonly IPreferences _preferences;
    private readonly PackageSerializer _serializer;
    /// <summary>
    /// A null value marks a stored package that did not load. Its key stays taken, so GetPackage
    /// returns null instead of creating an empty package over it.
    /// </summary>
    private Dictionary<string, object?> _items = [];
    private bool _isBootstrapComplete;
    private PersistentStringDictionary? _persistantJsons;

    public SavingService(SignalBus signalBus, IPreferences preferences)
        : this(signalBus, preferences, PackageTypes.ForApp)
    {
    }

    internal SavingService(SignalBus signalBus, IPreferences preferences, PackageTypes packageTypes)
    {
        _signalBus = signalBus;
        _preferences = preferences;
        _serializer = new PackageSerializer(packageTypes);
    }

    public void Bootstrap()
    {
        if (_isBootstrapComplete)
            return;
        _signalBus.Subscribe<AppStateChangeSignal>(OnAppStateChange);
        // Once set, later calls return at once, so they neither subscribe again nor replace
        // containers already handed out.
        _isBootstrapComplete = true;
        _persistantJsons = new PersistentStringDictionary(_preferences, kSavedKeysPrefix);
        _items = Load(_persistantJsons);
    }

    public ISaveContainer<T>? GetPackage<T>(string packageKey)
    {
        Bootstrap();
        if (!_items.TryGetValue(packageKey, out var stored))
        {
            var package = new SaveContainer<T>();
            _items[packageKey] = package;
            return package;
        }

        // Null for an entry that failed to load and for a different T: a package of int asked for
        // as long gives null.
        return stored as SaveContainer<T>;
    }

    public void Save()
    {
        Bootstrap();
        foreach (var (key, package) in _items)
        {
            // A package that failed to load keeps its stored text: a later build may read it.
            if (package is null)
                continue;
            string text;
            try
            {
                text = _serializer.Serialize(package);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"SavingService: could not save package '{key}': {ex.Message}");
                text = "";
            }

            // Set also records a new key in the stored key list, which is how the next Load finds
            // it.
            _persistantJsons!.Set(key, text);
        }

        _preferences.Save();
    }

    private Dictionary<string, object?> Load(PersistentStringDictionary persistantJsons)
    {
        var items = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, text) in persistantJsons.ToDictionary())
        {
            try
            {
                items[key] = _serializer.Deserialize(text);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                items[key] = null;
                Log.Warning($"SavingService: could not load package '{key}': {ex.Message}");
            }
        }

        return items;
    }

    private void OnAppStateChange(AppStateChangeSignal signal)
    {
        if (!signal.HasFocus)
            Save();
    }
}
