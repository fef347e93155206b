namespace Wreckyard.Engine.Storage;

/// <summary>
/// The game's persistent key-value store, as scene scripts use it. The host opens the data folder's
/// store at start-up; until then (and in plain unit tests) an in-memory store answers, silently.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore store = PreferenceStore.InMemory();

    /// <summary>The store behind the facade (in memory unless <see cref="Open"/> was called).</summary>
    public static PreferenceStore Store => store;

    /// <summary>
    /// Makes the store of <paramref name="folder"/> the current one, closing the previous store first.
    /// </summary>
    /// <param name="heldLock">The folder's lock, when the caller took it already.</param>
    /// <exception cref="DataFolderInUseException">Another running game holds the folder.</exception>
    public static void Open(string folder, DataFolderLock? heldLock = null)
    {
        Close();
        store = new PreferenceStore(folder, heldLock: heldLock);
    }

    /// <summary>Closes the current store and falls back to an empty in-memory one.</summary>
    public static void Close()
    {
        PreferenceStore old = store;
        store = PreferenceStore.InMemory();
        old.Dispose();
    }

    /// <summary>Back to the process-start state: no file open, nothing stored.</summary>
    [StaticReset(Order = -100)]
    public static void ResetStatics() => Close();

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    /// <summary>Integers that land in the file together or not at all (see <see cref="PreferenceStore.SetIntsTogether"/>).</summary>
    public static void SetIntsTogether(params (string Key, int Value)[] entries) => store.SetIntsTogether(entries);
    public static bool HasKey(string key) => store.HasKey(key);
    /// <summary>The value under a key with its type, for a log line (see <see cref="PreferenceStore.Describe"/>).</summary>
    public static string? Describe(string key) => store.Describe(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();

    /// <summary>Retries what another program's lock on the file held back; once a frame.</summary>
    public static void Pump() => store.Pump();
}
