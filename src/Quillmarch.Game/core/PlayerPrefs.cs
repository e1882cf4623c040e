using Quillmarch.Engine.Storage;

namespace Quillmarch.Game;

/// <summary>
/// The settings store of the current app run, for game code that has no component at hand. Every read goes to
/// the store and every write is durable when the call returns; nothing is cached here.
/// </summary>
public static class PlayerPrefs
{
    private static ISettingsStore? s_store;

    private static ISettingsStore Store =>
        s_store ?? throw new InvalidOperationException("No app run is bound: start an AppRun before touching the profile.");

    /// <summary>Only the app run binds the store (see <c>AppRun.ResetClassWideState</c>).</summary>
    internal static void Bind(ISettingsStore? store) => s_store = store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void MakeRoomFor(IReadOnlyList<string> keys) => Store.MakeRoomFor(keys);

    /// <summary>The writes of <paramref name="writes"/> reach the profile together or not at all (see <see cref="ISettingsStore.Transaction"/>).</summary>
    public static void Transaction(Action writes) => Store.Transaction(writes);

    /// <summary>The same, handing <paramref name="state"/> to the writes so that they need no closure (a frame's coin, the end of a match).</summary>
    public static void Transaction<TState>(TState state, Action<TState> writes) => Store.Transaction(state, writes);
}
