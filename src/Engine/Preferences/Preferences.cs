namespace Engine.Preferences;

/// <summary>
/// The static door to the current <see cref="PreferenceStore"/>, since game code reads its settings statically.
/// The process-wide store opens at <c>UserDirectories.ConfigDir/prefs.json</c> on first use unless one was set with <see cref="Use"/>.
/// </summary>
/// <remarks>Every member is thread-safe. A thread can be given its own store (<see cref="UseOnThisThread"/>) so that two game clients in one test process keep separate settings.</remarks>
public static class Preferences
{
    private static readonly object Gate = new();
    private static PreferenceStore? shared;

    [ThreadStatic]
    private static PreferenceStore? threadStore;

    /// <summary>The store in use on the calling thread.</summary>
    public static PreferenceStore Current
    {
        get
        {
            var store = threadStore ?? Volatile.Read(ref shared);
            if (store is not null)
            {
                return store;
            }
            lock (Gate)
            {
                shared ??= PreferenceStore.OpenDefault();
                return shared;
            }
        }
    }

    /// <summary>Makes <paramref name="store"/> the process-wide store (threads with their own store keep theirs).</summary>
    public static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref shared, store);
    }

    /// <summary>Gives the calling thread its own store until the result is disposed, on this same thread.</summary>
    public static IDisposable UseOnThisThread(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var restore = new ThreadStoreScope(threadStore);
        threadStore = store;
        return restore;
    }

    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <inheritdoc cref="PreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <inheritdoc cref="PreferenceStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <inheritdoc cref="PreferenceStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <inheritdoc cref="PreferenceStore.DeleteAll"/>
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static bool Save() => Current.Save();

    private sealed class ThreadStoreScope(PreferenceStore? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                threadStore = previous;
            }
        }
    }
}
