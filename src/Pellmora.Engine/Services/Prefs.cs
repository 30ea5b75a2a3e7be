namespace Pellmora.Engine;

/// <summary>
/// The game's preferences in one place: the same calls as <see cref="PrefsStore"/>, on <see cref="Store"/>.
/// The store is in memory until the host opens the player's file and sets it here.
/// </summary>
public static class Prefs
{
    private static volatile PrefsStore _store = PrefsStore.InMemory();

    public static PrefsStore Store
    {
        get => _store;
        set
        {
            if (value is null)
            {
                Log.Warning("Prefs.Store set to null; using an empty store in memory");
                value = PrefsStore.InMemory();
            }
            _store = value;
        }
    }

    public static bool HasKey(string key) => _store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static bool Save() => _store.Save();

    /// <summary>Changes made until the handle is disposed are saved together, once (see <see cref="PrefsStore.Batch"/>).</summary>
    public static IDisposable Batch() => _store.Batch();
}
