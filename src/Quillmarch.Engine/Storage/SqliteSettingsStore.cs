using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;
using SQLitePCL;

namespace Quillmarch.Engine.Storage;

/// <summary>
/// The player's profile in one SQLite file, <c>profile.db</c>, table <c>prefs(key, kind, value)</c> (docs/profile.md).
/// Rules:
/// - Every write is its own transaction, committed and synced before the call returns: WAL journal with
///   synchronous FULL, so a crash, a kill or a power cut right after a write loses nothing, at one sync per write
///   (the game writes a handful of values per match). Writes made together (<see cref="Transaction"/>) are one
///   transaction, and kept writes are always written together, so the file never holds half of them.
/// - A write waits at most the busy timeout (<see cref="DefaultBusyTimeout"/>) for another program's lock, so it
///   never holds a frame up for long. A write the file does not take (locked, disk full) is kept: it stays in
///   memory, <see cref="RetryWrites"/> tries the kept writes again without waiting, and closing tries once more.
///   Meanwhile <see cref="SaveProblem"/> says why; the log has one error when saving stops and one line when it
///   works again.
/// - Keys and values travel only as parameters of prepared commands. A write binds them into statements
///   prepared when the file is opened, through SQLite's own calls and one reused UTF-8 buffer, so it allocates
///   nothing (the library's commands cost about 600 B a write).
/// - The whole profile is read once on opening and kept in memory; reads answer from there (no query and no
///   allocation per read, so a sound or a frame may read the profile freely).
/// - A row without a text key is skipped; a row of the other kind (or a hand-edited value of the wrong storage
///   type, or an int beyond 32 bits) reads as the default. Either way one warning names them.
/// - Opening never stops the game: a damaged file (not a database, failing quick_check, a prefs table defined
///   otherwise than the game defines it, other tables and no prefs) is moved aside as
///   <c>profile.db.corrupt-yyyyMMdd-HHmmss</c> and a fresh profile started. A file that cannot be opened for
///   writing (read-only folder, no room for SQLite's files beside it, a lock held from the start) is read as it
///   is and the run's changes are kept, opening it for writing being tried again with them; when not even
///   reading works the run starts from the defaults in memory. Each logs an error.
/// - Main thread only. Dispose tries the kept writes once more and closes the file.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "profile.db";

    /// <summary>The longest a write waits for another program to let go of the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>The table exactly as the game creates it; compared without spaces and case.</summary>
    private const string PrefsTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','text')), value NOT NULL)";

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFull = 13,
        SqliteCantOpen = 14, SqliteNotADatabase = 26;

    /// <summary>Closing waits longer for a lock: the window is gone, so no frame is held up.</summary>
    private static readonly TimeSpan s_closingWait = TimeSpan.FromSeconds(2);

    private readonly Log _log;
    private readonly int _busyMilliseconds;

    /// <summary>The connection that writes, with its prepared statements; all null while the file cannot be opened for writing.</summary>
    private SqliteConnection? _connection;
    private sqlite3_stmt? _begin, _set, _commit;

    /// <summary>The UTF-8 of the text being bound; SQLite copies a bound text, so one buffer serves every parameter.</summary>
    private byte[] _utf8 = new byte[256];

    /// <summary>Every row: an int, a string, or <see cref="StoredValue.Unreadable"/> for a row of the wrong storage type.</summary>
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>Writes the file has not taken yet: the latest of each key.</summary>
    private readonly Dictionary<string, StoredValue> _unsaved = new(StringComparer.Ordinal);

    private readonly TransactionUndo _transaction = new();

    /// <param name="cannotWrite">
    /// Why the file could not be opened for writing: then it is only read, the run's changes are kept, and
    /// opening it for writing is tried again with the kept writes.
    /// </param>
    private SqliteSettingsStore(string path, Log log, TimeSpan busyTimeout, string? cannotWrite = null)
    {
        _log = log;
        _busyMilliseconds = (int)busyTimeout.TotalMilliseconds;
        FilePath = path;
        SaveProblem = cannotWrite;
        if (cannotWrite is null) OpenWriter(loadValues: true);
        else ReadAsItIs();
    }

    public string FilePath { get; }

    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Opens (or creates) <c>profile.db</c> in <paramref name="folder"/>; always answers a usable store: read as
    /// it is when the file cannot be written, in memory when it cannot be read either.
    /// </summary>
    public static ISettingsStore Open(string folder, Log log, IClock clock, TimeSpan? busyTimeout = null)
    {
        string path = Path.Combine(folder, FileName);
        var wait = busyTimeout ?? DefaultBusyTimeout;
        try
        {
            Directory.CreateDirectory(folder);
            try
            {
                return new SqliteSettingsStore(path, log, wait);
            }
            catch (InvalidDataException e)
            {
                string aside = SetAside(path, clock);
                log.Error($"The profile '{path}' is damaged ({e.Message}); it was kept as '{Path.GetFileName(aside)}' and a fresh profile started.");
                return new SqliteSettingsStore(path, log, wait);
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return OpenReadOnly(path, log, wait, e);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v.IntOr(defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v.TextOr(defaultValue) : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void RetryWrites() => SaveKept(TimeSpan.Zero);

    public void MakeRoomFor(IReadOnlyList<string> keys)
    {
        _transaction.MakeRoom(keys, _values, _unsaved);
    }

    public void Transaction(Action writes) => Transaction(writes, TransactionUndo.Invoke);

    public void Transaction<TState>(TState state, Action<TState> writes)
    {
        if (_transaction.Run(state, writes) && _unsaved.Count > 0) SaveNow();
    }

    public void Dispose()
    {
        SaveKept(s_closingWait);
        if (_unsaved.Count > 0) _log.Error($"{_unsaved.Count} changed values of this run were never saved to the profile ({SaveProblem}).");
        CloseWriter();
    }

    private static ISettingsStore OpenReadOnly(string path, Log log, TimeSpan busyTimeout, Exception why)
    {
        string problem = ProblemOf(why);
        if (File.Exists(path))
        {
            try
            {
                var store = new SqliteSettingsStore(path, log, busyTimeout, problem);
                log.Error($"The profile '{path}' cannot be written ({why.Message}); it was read as it is, and this run's changes are kept until it can be.");
                return store;
            }
            catch (Exception e) when (IsStorageFailure(e) || e is InvalidDataException)
            {
                // Not readable either: the run starts from the defaults below.
            }
        }
        log.Error($"The profile '{path}' cannot be opened or created ({why.Message}); settings of this run are kept in memory only.");
        return new MemorySettingsStore(problem);
    }

    private static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    /// <summary>The reason shown to the player.</summary>
    private static string ProblemOf(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } => "another program is using the profile",
        SqliteException { SqliteErrorCode: SqliteFull } => "the disk is full",
        SqliteException { SqliteErrorCode: SqliteReadOnly or SqliteCantOpen } or UnauthorizedAccessException => "the profile folder cannot be written",
        _ => "the profile cannot be written",
    };

    private void Set(string key, StoredValue value)
    {
        _transaction.Remember(_values, key);
        _transaction.Remember(_unsaved, key);
        _values[key] = value;
        _unsaved[key] = value;
        if (!_transaction.Open) SaveNow();
    }

    /// <summary>Writes the kept values; while saving fails, new writes do not wait for the lock either, nor reopen the file: the retries catch up.</summary>
    private void SaveNow()
    {
        if (_set is not null) Save(SaveProblem is null ? TimeSpan.FromMilliseconds(_busyMilliseconds) : TimeSpan.Zero);
    }

    /// <summary>Writes the kept values, first opening the file for writing when that failed before.</summary>
    private void SaveKept(TimeSpan wait)
    {
        if (_unsaved.Count == 0) return;
        if (_set is null)
        {
            try { OpenWriter(loadValues: false); }
            catch (Exception e) when (IsStorageFailure(e) || e is InvalidDataException) { return; }
        }
        Save(wait);
    }

    /// <summary>
    /// Opens the file for writing: checks it, creates the table in an empty one, sets the journal and prepares the
    /// write; throws <see cref="InvalidDataException"/> when the file is damaged. Values already in memory are
    /// newer than the file's, so only the first opening loads the file.
    /// </summary>
    private void OpenWriter(bool loadValues)
    {
        var connection = Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
        sqlite3_stmt? begin = null, set = null, commit = null;
        try
        {
            connection.Open();
            var db = connection.Handle!;
            // A retry must not sit in the library's second-long wait for a lock still held: ask once, at once.
            if (!loadValues) TakeLockOnce(db);
            if (!CheckSchema(connection)) Execute(connection, PrefsTable);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (loadValues) LoadAll(connection);
            begin = Prepare(db, "BEGIN IMMEDIATE");
            set = Prepare(db, "INSERT INTO prefs(key, kind, value) VALUES (?1, ?2, ?3) "
                + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            commit = Prepare(db, "COMMIT");
            (_connection, _begin, _set, _commit) = (connection, begin, set, commit);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Close(connection, begin, set, commit);
            throw new InvalidDataException(e.Message, e);
        }
        catch
        {
            Close(connection, begin, set, commit);
            throw;
        }
    }

    private static void TakeLockOnce(sqlite3 db)
    {
        raw.sqlite3_busy_timeout(db, 0);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(db, "BEGIN IMMEDIATE"), db);
        raw.sqlite3_exec(db, "ROLLBACK");
    }

    /// <summary>Loads the file without writing anything, not even SQLite's own files beside it.</summary>
    private void ReadAsItIs()
    {
        // A WAL file in a folder that cannot be written can only be read as immutable: SQLite could not make its
        // shared-memory index there.
        using var connection = Connect(new Uri(FilePath).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            if (CheckSchema(connection)) LoadAll(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a damaged file must really close
        // before it is moved aside.
        Pooling = false,
        // Opening waits at most a second (the library's shortest) for a lock; writes set their own wait.
        DefaultTimeout = 1,
    }.ToString());

    private void CloseWriter()
    {
        Close(_connection, _begin, _set, _commit);
        (_connection, _begin, _set, _commit) = (null, null, null, null);
    }

    /// <summary>Finalizes the statements, then closes the connection they were prepared on.</summary>
    private static void Close(SqliteConnection? connection, sqlite3_stmt? begin, sqlite3_stmt? set, sqlite3_stmt? commit)
    {
        begin?.Dispose();
        set?.Dispose();
        commit?.Dispose();
        connection?.Dispose();
    }

    /// <summary>Writes every kept value in one transaction, waiting at most <paramref name="wait"/> for a lock.</summary>
    private void Save(TimeSpan wait)
    {
        // The library's own retry loop waits whole seconds; SQLite's busy handler waits exactly as long as asked.
        var db = _connection!.Handle!;
        raw.sqlite3_busy_timeout(db, (int)wait.TotalMilliseconds);
        try
        {
            Run(db, _begin!);
            foreach (var (key, value) in _unsaved) Write(db, key, value);
            Run(db, _commit!);
        }
        catch (SqliteException e)
        {
            if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
            if (SaveProblem is null)
            {
                SaveProblem = ProblemOf(e);
                _log.Error($"Saving the profile failed ({e.Message}); changed values are kept and written as soon as the file takes them.");
            }
            return;
        }
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            _log.Info($"The profile is saved again: {_unsaved.Count} kept values written.");
        }
        _unsaved.Clear();
    }

    /// <summary>Writes one value within the open transaction: every parameter bound afresh.</summary>
    private void Write(sqlite3 db, string key, StoredValue value)
    {
        var set = _set!;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(set, 1, Utf8(key)), db);
        if (value.Kind == StoredKind.Text)
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(set, 2, "text"u8), db);
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(set, 3, Utf8(value.Text!)), db);
        }
        else
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(set, 2, "int"u8), db);
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int(set, 3, value.Number), db);
        }
        Run(db, set);
    }

    /// <summary>
    /// <paramref name="text"/> in UTF-8, in the reused buffer (valid until the next call). An empty text is an
    /// empty span, which SQLite's binding stores as an empty text, not as NULL.
    /// </summary>
    private ReadOnlySpan<byte> Utf8(string text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_utf8.Length < most) _utf8 = new byte[most];
        return _utf8.AsSpan(0, Encoding.UTF8.GetBytes(text, _utf8));
    }

    /// <summary>Steps a prepared statement that returns no rows and readies it for its next run; throws what SQLite answered.</summary>
    private static void Run(sqlite3 db, sqlite3_stmt statement)
    {
        try
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_step(statement), db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    private void LoadAll(SqliteConnection connection)
    {
        using var all = connection.CreateCommand();
        all.CommandText = "SELECT key, kind, value, typeof(key), typeof(value) FROM prefs";
        using var reader = all.ExecuteReader();
        int keyless = 0;
        var unreadable = new List<string>();
        while (reader.Read())
        {
            if (reader.GetString(3) != "text")
            {
                keyless++;
                continue;
            }
            string key = reader.GetString(0);
            StoredValue value = (reader.GetString(1), reader.GetString(4)) switch
            {
                ("int", "integer") when reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue and long n => (int)n,
                ("text", "text") => reader.GetString(2),
                _ => StoredValue.Unreadable,
            };
            _values[key] = value;
            if (value.Kind == StoredKind.Unreadable) unreadable.Add(key);
        }
        if (keyless > 0) _log.Warning($"The profile '{FilePath}' has rows without a text key ({keyless}); they are skipped.");
        if (unreadable.Count > 0)
            _log.Warning($"The profile '{FilePath}' has values not of their kind ({unreadable.Count}), read as the game's defaults: {string.Join(", ", unreadable.Take(10))}");
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out var statement), db);
        return statement;
    }

    /// <summary>
    /// Checks the file: true when it holds the prefs table, false when it holds no table at all; throws
    /// <see cref="InvalidDataException"/> when it is not a profile.
    /// </summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
        if (check != "ok") throw new InvalidDataException($"quick_check: {check}");

        if (Scalar(connection, "SELECT sql FROM sqlite_schema WHERE type = 'table' AND lower(name) = 'prefs'") is string table)
        {
            // Constraints matter, not only names: without the primary key no write could replace a value.
            if (Canonical(table) != Canonical(PrefsTable)) throw new InvalidDataException($"the prefs table is defined as '{table}'");
            return true;
        }
        if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) > 0)
            throw new InvalidDataException("the file holds other tables and no prefs table");
        return false;
    }

    private static string Canonical(string sql) => string.Concat(sql.Where(c => !char.IsWhiteSpace(c))).ToLowerInvariant();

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
