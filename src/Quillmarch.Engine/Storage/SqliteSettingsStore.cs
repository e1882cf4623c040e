using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Storage;

/// <summary>
/// The player's profile in one SQLite file, <c>profile.db</c>, table <c>prefs(key, kind, value)</c> (docs/profile.md).
/// Rules:
/// - Every write is its own transaction, committed and synced before the call returns: WAL journal with
///   synchronous FULL, so a crash, a kill or a power cut right after a write loses nothing, at one sync per write
///   (the game writes a handful of values per match).
/// - Keys and values travel only as parameters of prepared commands.
/// - The whole profile is read once on opening and kept in memory; reads answer from there (no query and no
///   allocation per read, so a sound or a frame may read the profile freely), writes go to the file at once and
///   to memory. A write that fails is logged and still kept in memory, so the rest of the run stays consistent.
/// - A row of the other kind (or a hand-edited value of the wrong storage type) reads as the default.
/// - Opening never stops the game: a damaged file (not a database, failing quick_check, foreign schema) is moved
///   aside as <c>profile.db.corrupt-yyyyMMdd-HHmmss</c> and a fresh profile started; a file or folder that cannot
///   be opened at all (locked, read-only, no such folder) leaves the file alone and the run keeps its settings in
///   memory. Both log an error. A failing read or write later on logs an error; a read then answers the default.
/// - Main thread only. Dispose closes the file; it is optional, since every write is already durable.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "profile.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly Log _log;
    private readonly SqliteCommand _set;

    /// <summary>Every row: an int, a string, or <see cref="Unreadable"/> for a row of the wrong storage type.</summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private static readonly object Unreadable = new();

    private SqliteSettingsStore(string path, Log log)
    {
        _log = log;
        FilePath = path;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must really close
            // before it is moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            _connection.Open();
            PrepareSchema(_connection);
            Execute(_connection, "PRAGMA journal_mode = WAL");
            Execute(_connection, "PRAGMA synchronous = FULL");
            LoadAll();
            _set = Prepare("INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$kind", "$value");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            _connection.Dispose();
            throw new InvalidDataException(e.Message, e);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) <c>profile.db</c> in <paramref name="folder"/>; always answers a usable store,
    /// in memory when the folder cannot hold one.
    /// </summary>
    public static ISettingsStore Open(string folder, Log log, IClock clock)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            try
            {
                return new SqliteSettingsStore(path, log);
            }
            catch (InvalidDataException e)
            {
                string aside = SetAside(path, clock);
                log.Error($"The profile '{path}' is damaged ({e.Message}); it was kept as '{Path.GetFileName(aside)}' and a fresh profile started.");
                return new SqliteSettingsStore(path, log);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"The profile in '{folder}' cannot be opened or created ({e.Message}); settings of this run are kept in memory only.");
            return new MemorySettingsStore();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string text ? text : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, "int", value);

    public void SetString(string key, string value) => Set(key, "text", value);

    public void Dispose()
    {
        _set.Dispose();
        _connection.Dispose();
    }

    private void Set(string key, string kind, object value)
    {
        _values[key] = value;
        try
        {
            _set.Parameters[0].Value = key;
            _set.Parameters[1].Value = kind;
            _set.Parameters[2].Value = value;
            _set.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"Writing '{key}' to the profile failed: {e.Message}");
        }
    }

    private void LoadAll()
    {
        using var all = _connection.CreateCommand();
        all.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            _values[key] = (reader.GetString(1), reader.GetString(3)) switch
            {
                ("int", "integer") when reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue and long n => (int)n,
                ("text", "text") => reader.GetString(2),
                _ => Unreadable,
            };
        }
    }

    private SqliteCommand Prepare(string sql, params string[] moreParameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        // No declared type: an int must bind as an integer and a text as a text.
        foreach (var name in moreParameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>Checks the file and creates the table in an empty one; throws <see cref="InvalidDataException"/> when it is not a profile.</summary>
    private static void PrepareSchema(SqliteConnection connection)
    {
        string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
        if (check != "ok") throw new InvalidDataException($"quick_check: {check}");

        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
        var found = new List<string>(3);
        using (var reader = columns.ExecuteReader())
            while (reader.Read()) found.Add(reader.GetInt64(1) == 1 ? reader.GetString(0) + "*" : reader.GetString(0));
        if (found.Count == 0)
        {
            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) > 0)
                throw new InvalidDataException("the file holds other tables and no prefs table");
            Execute(connection, "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','text')), value NOT NULL)");
            return;
        }
        if (found is not ["key*", "kind", "value"])
            throw new InvalidDataException($"the prefs table has the columns ({string.Join(", ", found)})");
    }

    /// <summary>Renames the damaged file (and its journal) out of the way; answers the new path.</summary>
    private static string SetAside(string path, IClock clock)
    {
        string stamped = $"{path}.corrupt-{clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string aside = stamped;
        for (int n = 1; File.Exists(aside); n++) aside = $"{stamped}-{n}";
        File.Move(path, aside);
        foreach (var journal in (ReadOnlySpan<string>)["-wal", "-journal"])
            if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
        // The shared-memory index is rebuilt from the journal; a stale one must not meet the fresh file.
        File.Delete(path + "-shm");
        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
