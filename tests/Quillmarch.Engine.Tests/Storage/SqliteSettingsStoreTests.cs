/*
 * Tests the SQLite settings store on real files, each test in a temporary folder of its own that
 * Dispose removes. Tests open the store, write through it, and then either reopen it or read the
 * file through a second connection, which shows what was stored apart from what the store holds in
 * memory. The second connection also plays another program that locks the file. Log messages are
 * sorted into _errors and _warnings, so tests can check how often a problem is reported. Some
 * theories also run against the in-memory store to hold both kinds to the same transaction rules.
 */
using Microsoft.Data.Sqlite;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// The name is unique, so tests running side by side cannot meet in one folder. It is not
    /// created here: opening a store creates it, and tests that place a file first create it
    /// themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmarch-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The clock stands still, so the name given to a damaged file is known in advance: it ends in
    /// "20260314-093005".
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 14, 9, 30, 5));
    private readonly Log _log = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();

    public SqliteSettingsStoreTests() => _log.MessageLogged += e =>
    {
        if (e.Level >= LogLevel.Error) _errors.Add(e.Message);
        else if (e.Level == LogLevel.Warning) _warnings.Add(e.Message);
    };

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string DbPath => Path.Combine(_folder, SqliteSettingsStore.FileName);

    private ISettingsStore Open() => SqliteSettingsStore.Open(_folder, _log, _clock);

    /// <summary>
    /// ISettingsStore does not offer Dispose itself, hence the cast. It throws for a store that is
    /// not disposable, so tests that may hold the in-memory store check with "is IDisposable"
    /// instead.
    /// </summary>
    private static void Close(ISettingsStore store) => ((IDisposable)store).Dispose();

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        var store = Open();
        Assert.IsType<SqliteSettingsStore>(store);
        store.SetInt("Coin", 1250);
        store.SetInt("PickedHat", -100);
        store.SetString("CurrentSkin", "Purple");
        store.SetInt("Coin", 1300);
        // A key holds one value of one kind: this text replaces the number -100, after which
        // GetInt answers the caller's default, -7.
        store.SetString("PickedHat", "now a text");
        Close(store);

        store = Open();
        Assert.Equal(1300, store.GetInt("Coin"));
        Assert.Equal("Purple", store.GetString("CurrentSkin"));
        Assert.Equal("now a text", store.GetString("PickedHat"));
        Assert.Equal(-7, store.GetInt("PickedHat", -7));
        Assert.Empty(_errors);
        Close(store);
    }

    [Fact]
    public void A_write_reaches_the_files_before_the_call_returns()
    {
        var store = Open();
        store.SetInt("Coin", 42);

        // Copy the files as a kill would leave them: the store is never closed.
        string crashed = Path.Combine(_folder, "after-kill");
        Directory.CreateDirectory(crashed);
        // The trailing wildcard also picks up files that SQLite keeps beside the database under
        // the same name plus a suffix, such as a write-ahead log. A committed write may still be
        // only there, so copying the main file alone could lose it.
        foreach (var file in Directory.GetFiles(_folder, SqliteSettingsStore.FileName + "*"))
            File.Copy(file, Path.Combine(crashed, Path.GetFileName(file)));
        var reopened = SqliteSettingsStore.Open(crashed, _log, _clock);

        Assert.Equal(42, reopened.GetInt("Coin"));
        Close(reopened);
        Close(store);
    }

    [Theory]
    [InlineData("int", "Coin", 5, "text default")]
    [InlineData("text", "Coin", -1, "Blue")]
    public void Reading_a_key_of_the_other_kind_answers_the_default(string written, string key, int intRead, string textRead)
    {
        var store = Open();
        if (written == "int") store.SetInt(key, 99);
        else store.SetString(key, "99");

        // No conversion takes place between the kinds. In the second case the text "99" looks like
        // a number, yet GetInt answers the default -1; in the first, the number 99 read as text
        // gives "text default".
        Assert.Equal(written == "int" ? 99 : intRead, store.GetInt(key, intRead));
        Assert.Equal(written == "text" ? "99" : textRead, store.GetString(key, textRead));
        // HasKey ignores the kind, so it is true even where one of the reads above fell back to
        // its default. It compares the whole key: "Coin7" is not found.
        Assert.True(store.HasKey(key));
        Assert.False(store.HasKey(key + "7"));
        Close(store);
    }

    /// <summary>
    /// Each text serves as both a key and a value. Quotes, SQL fragments, wildcards and parameter
    /// names would change a statement if they were pasted into it, and a NUL character would cut
    /// short a text whose length is not passed along. The last entry comes to 600 bytes in UTF-8.
    /// </summary>
    public static TheoryData<string> VerbatimTexts => new()
    {
        "it's",
        "\"quoted\"",
        "x'; DROP TABLE prefs; --",
        "Robert'); DELETE FROM prefs WHERE ('1'='1",
        "% _ \\ ? $key :key @key",
        "Việt Nam 🎮",
        "",
        "before\0after",
        // Longer than the buffer a write starts with, in characters of two and four bytes.
        string.Concat(Enumerable.Repeat("é🎮", 100)),
    };

    [Theory]
    [MemberData(nameof(VerbatimTexts))]
    public void Keys_and_texts_are_stored_verbatim(string text)
    {
        var store = Open();
        // An unrelated row, which must survive whatever the odd key does.
        store.SetString("guard", "still here");
        store.SetString(text, text);
        store.SetInt(text + "#", 7);
        Close(store);

        store = Open();
        Assert.Equal(text, store.GetString(text, "default"));
        Assert.Equal(7, store.GetInt(text + "#"));
        Assert.Equal("still here", store.GetString("guard"));
        // One row each for the guard, the text and the text with "#". A lower count would mean
        // that two keys were merged or a row was lost.
        Assert.Equal(3, CountRows());
        Close(store);
    }

    [Fact]
    public void Rows_without_a_text_key_are_skipped_and_values_not_of_their_kind_read_as_defaults_with_a_warning()
    {
        // The documented table lets SQLite keep a NULL (or a blob) in a TEXT primary key.
        WriteProfile("""
            INSERT INTO prefs VALUES (NULL, 'int', 5), (x'00', 'text', 'blob key'), ('Coin', 'int', 120),
                ('PickedHat', 'int', 'seven'), ('LastPlayTurn', 'int', 4294967296);
            """);

        var store = Reopened();

        Assert.Equal(120, store.GetInt("Coin"));
        Assert.Equal(-100, store.GetInt("PickedHat", -100));
        // 4294967296 is 2 to the power of 32 and does not fit an int. Cut down to 32 bits it would
        // read as 0 as well, so it is the warning checked below that proves the value was refused.
        Assert.Equal(0, store.GetInt("LastPlayTurn"));
        // Unusable rows alone do not make a profile damaged: the file stays in place and its good
        // rows stay readable.
        Assert.False(File.Exists(DbPath + ".corrupt-20260314-093005"));
        Assert.Empty(_errors);
        // Collection demands exactly these two warnings in this order. The first counts the NULL
        // and the blob key; the second counts the two bad values and names their keys.
        Assert.Collection(_warnings,
            w => Assert.Contains("rows without a text key (2)", w),
            w => Assert.EndsWith("values not of their kind (2), read as the game's defaults: PickedHat, LastPlayTurn", w));
        store.SetInt("Coin", 130);
        Close(store);
        Assert.Equal(130, Reopened().GetInt("Coin"));
    }

    [Fact]
    public void A_locked_file_keeps_the_write_in_memory_and_takes_it_once_the_lock_is_gone()
    {
        // The short timeout makes a write to the locked file give up after about 20 ms, so the
        // test does not sit through the default wait.
        var store = SqliteSettingsStore.Open(_folder, _log, _clock, busyTimeout: TimeSpan.FromMilliseconds(20));
        store.SetInt("Coin", 10);
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open, which on Windows would stop Dispose from deleting the folder.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // A transaction that is not deferred takes the write lock straight away; a deferred one
        // would block nobody until its first statement.
        var lockHeld = other.BeginTransaction(deferred: false);

        store.SetInt("Coin", 25);
        store.SetString("CurrentSkin", "Blue");

        Assert.Equal(25, store.GetInt("Coin"));
        Assert.Equal("another program is using the profile", store.SaveProblem);
        // Two writes have failed by now but one error is logged, so the log is not filled while
        // the lock lasts. The count is still one after the later retries.
        Assert.Single(_errors);
        store.RetryWrites();
        // SQLite integers come back as long, and the boxed value is compared with its type, hence
        // 10L and not 10. The old amount shows that the retry did not get past the lock.
        Assert.Equal(10L, StoredValue(other, "Coin"));

        lockHeld.Rollback();
        store.RetryWrites();

        Assert.Null(store.SaveProblem);
        Assert.Equal(25L, StoredValue(other, "Coin"));
        Assert.Equal("Blue", StoredValue(other, "CurrentSkin"));
        Assert.Single(_errors);
        Close(store);
    }

    [Fact]
    public void Closing_tries_the_kept_writes_once_more()
    {
        var store = SqliteSettingsStore.Open(_folder, _log, _clock, busyTimeout: TimeSpan.Zero);
        // The block releases the lock and closes the other connection before the store is closed.
        // RetryWrites is not called here, so only closing can bring the 40 to the file.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var lockHeld = other.BeginTransaction(deferred: false);
            store.SetInt("Coin", 40);
            Assert.NotNull(store.SaveProblem);
        }

        Close(store);

        Assert.Equal(40, Reopened().GetInt("Coin"));
    }

    [Fact]
    public void Writes_made_together_reach_the_file_in_one_transaction_or_are_kept_together()
    {
        var store = SqliteSettingsStore.Open(_folder, _log, _clock, busyTimeout: TimeSpan.FromMilliseconds(20));
        store.SetInt("Coin", 10);
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();

        store.Transaction(() =>
        {
            store.SetInt("Coin", 60);
            // The other connection still reads 10, because the writes reach the file only when the
            // outermost transaction ends.
            Assert.Equal(10L, StoredValue(other, "Coin"));
            store.Transaction(() => store.SetInt("StatMatches", 1));
            // The inner transaction has returned, yet its write is not in the file: it joined the
            // outer one and did not commit by itself.
            Assert.Null(StoredValue(other, "StatMatches"));
        });
        Assert.Equal(60L, StoredValue(other, "Coin"));
        Assert.Equal(1L, StoredValue(other, "StatMatches"));

        var lockHeld = other.BeginTransaction(deferred: false);
        // The same pair of writes, now against a locked file. Both are kept, and one retry after
        // the rollback delivers both.
        store.Transaction(() =>
        {
            store.SetInt("Coin", 110);
            store.SetInt("StatMatches", 2);
        });
        Assert.Equal("another program is using the profile", store.SaveProblem);
        lockHeld.Rollback();
        store.RetryWrites();

        Assert.Equal(110L, StoredValue(other, "Coin"));
        Assert.Equal(2L, StoredValue(other, "StatMatches"));
        Close(store);
    }

    [Fact]
    public void A_value_the_file_refuses_halfway_through_a_transaction_leaves_all_of_it_kept_and_none_written()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // The trigger refuses every insert of the "Coin" key, so the write fails for a reason that
        // waiting cannot cure, and other keys would still be accepted.
        Execute(other, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'Coin' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        // The first row goes in before the second is refused: the whole transaction must roll back.
        store.Transaction(() =>
        {
            store.SetString("CurrentSkin", "Blue");
            store.SetInt("Coin", 60);
        });
        // The file would accept this key, but the check below finds it absent: while earlier
        // writes are held back, a later one waits with them and does not overtake.
        store.SetInt("StatMatches", 1);

        // Reads answer from the values the store keeps, so the game sees its latest writes even
        // while the file still has the old ones.
        Assert.Equal((60, "Blue"), (store.GetInt("Coin"), store.GetString("CurrentSkin")));
        Assert.NotNull(store.SaveProblem);
        // The file still has 10 and no skin row. Had the skin stayed, half of the transaction
        // would have been stored.
        Assert.Equal((10L, null), (StoredValue(other, "Coin"), StoredValue(other, "CurrentSkin")));
        Assert.Null(StoredValue(other, "StatMatches"));

        Execute(other, "DROP TRIGGER refuse");
        store.RetryWrites();

        Assert.Null(store.SaveProblem);
        Assert.Equal((60L, "Blue", 1L), (StoredValue(other, "Coin"), StoredValue(other, "CurrentSkin"), StoredValue(other, "StatMatches")));
        Assert.Single(_errors);
        Close(store);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Making_room_for_keys_stores_none_of_them_and_leaves_later_writes_as_they_were(bool inMemory)
    {
        var store = inMemory ? new MemorySettingsStore() : Open();
        store.SetInt("Coin", 10);
        // Forty new keys and one that already has a value, so making room must neither create the
        // former nor disturb the latter.
        string[] keys = [.. Enumerable.Range(1, 40).Select(n => $"StatWinsOnMap{n}"), "Coin"];

        store.MakeRoomFor(keys);
        Assert.Equal(10, store.GetInt("Coin"));
        Assert.False(store.HasKey("StatWinsOnMap1"));

        Assert.Throws<InvalidOperationException>(() => store.Transaction(keys, written =>
        {
            foreach (string key in written) store.SetInt(key, 2);
            // Thrown once every key has been written, so the undo has to cover all 41 writes,
            // including those to keys for which room was made.
            throw new InvalidOperationException("a fault at the end");
        }));
        Assert.False(store.HasKey("StatWinsOnMap1"));
        store.Transaction(keys, written =>
        {
            foreach (string key in written) store.SetInt(key, 3);
        });

        // The in-memory store can only be read again as it is. The file store is closed and
        // reopened, so the values are shown to have reached the file.
        var read = store;
        if (store is IDisposable disposable)
        {
            disposable.Dispose();
            read = Reopened();
        }
        Assert.All(keys, key => Assert.Equal(3, read.GetInt(key)));
        if (read is IDisposable reopened) reopened.Dispose();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_transaction_that_throws_leaves_no_write_behind(bool inMemory, bool withState)
    {
        var store = inMemory ? new MemorySettingsStore() : Open();
        store.SetInt("Coin", 10);

        // Writes "Coin" twice, 60 and then 70, with another key in between. The undo must go back
        // to 10, the value from before the transaction, and not to the 60 from the step before.
        void Writes(int coins)
        {
            store.SetInt("Coin", coins);
            store.SetString("CurrentSkin", "Blue");
            store.SetInt("Coin", coins + 10);
            throw new InvalidOperationException("a fault halfway");
        }
        Assert.Throws<InvalidOperationException>(() =>
        {
            // This overload hands the 60 to the callback as an argument, while the other captures
            // it in a lambda. Both must undo in the same way.
            if (withState) store.Transaction(60, Writes);
            else store.Transaction(() => Writes(60));
        });
        // An ordinary write after the fault. Finding it again after reopening shows that the
        // failed transaction was closed and does not swallow what follows.
        store.SetInt("StatMatches", 1);

        Assert.Equal(10, store.GetInt("Coin"));
        Assert.False(store.HasKey("CurrentSkin"));
        if (store is IDisposable disposable)
        {
            disposable.Dispose();
            var reopened = Reopened();
            Assert.Equal(10, reopened.GetInt("Coin"));
            Assert.False(reopened.HasKey("CurrentSkin"));
            Assert.Equal(1, reopened.GetInt("StatMatches"));
            Close(reopened);
        }
    }

    [Fact]
    public void A_file_locked_from_the_start_is_read_as_it_is_and_written_once_the_lock_goes()
    {
        WriteProfile("INSERT INTO prefs VALUES ('Coin', 'int', 70)");
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // Exclusive locking keeps even readers out, so the game cannot open the file the usual way.
            hold.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            hold.ExecuteNonQuery();
        }

        // The lock is already held when the store opens, so there is no earlier read to fall back
        // on. Open must still deliver the stored 70 and accept a write, which it keeps for later.
        var store = Open();
        store.SetInt("LastPlayTurn", 3);

        Assert.Equal(70, store.GetInt("Coin"));
        Assert.Equal("another program is using the profile", store.SaveProblem);
        store.RetryWrites();
        Assert.NotNull(store.SaveProblem);
        // Closing the connection drops its open transaction and with it the lock, so the next
        // retry succeeds where the one before could not.
        other.Dispose();
        store.RetryWrites();
        Assert.Null(store.SaveProblem);
        Close(store);
        store = Reopened();
        Assert.Equal((70, 3), (store.GetInt("Coin"), store.GetInt("LastPlayTurn")));
        Close(store);
    }

    /// <summary>
    /// The first two values break the file itself. The others are valid databases whose tables
    /// differ from the expected one, so they can be told apart only by looking at the schema.
    /// </summary>
    public enum Damage { RandomBytes, Truncated, ForeignTable, WrongColumns, NullableKind, NoPrimaryKey }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ForeignTable)]
    [InlineData(Damage.WrongColumns)]
    [InlineData(Damage.NullableKind)]
    [InlineData(Damage.NoPrimaryKey)]
    public void A_damaged_profile_is_kept_aside_and_a_fresh_one_started(Damage damage)
    {
        // WriteAllBytes does not create folders, and no store has been opened yet that would have
        // done so.
        Directory.CreateDirectory(_folder);
        byte[] damaged = MakeDamaged(damage);
        File.WriteAllBytes(DbPath, damaged);

        var store = Open();

        string aside = DbPath + ".corrupt-20260314-093005";
        // The copy kept aside must match byte for byte, so that nothing of the player's data is
        // changed by the attempt to open it.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal("Red", store.GetString("CurrentSkin", "Red"));
        // The message has to name the file that was set aside, or the player could not tell where
        // the old profile went.
        Assert.Contains(_errors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        store.SetInt("Coin", 10);
        Close(store);
        Assert.Equal(10, Reopened().GetInt("Coin"));
    }

    [Fact]
    public void A_second_damaged_profile_in_the_same_second_gets_a_numbered_name()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(DbPath, "first");
        Close(Open());
        // Overwrites the fresh profile that the first opening left behind. The clock has not
        // moved, so the same name comes up again, and the suffix "-1" keeps the first copy from
        // being replaced.
        File.WriteAllText(DbPath, "second");
        Close(Open());

        Assert.Equal("first", File.ReadAllText(DbPath + ".corrupt-20260314-093005"));
        Assert.Equal("second", File.ReadAllText(DbPath + ".corrupt-20260314-093005-1"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_profile_falls_back_to_memory()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "plain-file");
        // A plain file where the folder should be means that no folder can be created there and no
        // database opened in it.
        File.WriteAllText(notAFolder, "x");

        var store = SqliteSettingsStore.Open(notAFolder, _log, _clock);

        // The caller gets a working store and not an exception, but its values last only as long
        // as the object does.
        Assert.IsType<MemorySettingsStore>(store);
        Assert.Single(_errors);
        store.SetInt("Coin", 3);
        Assert.Equal(3, store.GetInt("Coin"));
    }

    /// <summary>
    /// Open falls back to memory when the file cannot be used. Checking the type here makes such a
    /// fallback fail at once, and not later as a puzzling default value.
    /// </summary>
    private ISettingsStore Reopened()
    {
        var store = Open();
        Assert.IsType<SqliteSettingsStore>(store);
        return store;
    }

    /// <summary>A profile file with the game's own table and the rows <paramref name="insert"/> adds.</summary>
    private void WriteProfile(string insert)
    {
        // The store itself creates the file and its table, so the rows added below meet the real
        // schema. It is closed again before the second connection writes.
        Close(Open());
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        Execute(connection, insert);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads past the store, straight from the file. The result is null when no row has the key, a
    /// long for a number and a string for a text.
    /// </summary>
    private static object? StoredValue(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }

    private int CountRows()
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        // SQLite returns the count as a boxed long, which a direct cast to int would reject at run
        // time.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the damaged content without putting it in place; the caller writes it to the
    /// profile's path and later compares the copy set aside with the same bytes.
    /// </summary>
    private byte[] MakeDamaged(Damage damage)
    {
        if (damage == Damage.RandomBytes)
        {
            var bytes = new byte[8192];
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            return bytes;
        }
        string scratch = Path.Combine(_folder, "scratch.db");
        using (var connection = new SqliteConnection($"Data Source={scratch};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The last arm serves only Truncated. It builds the correct table and fills it with
            // 400 rows of 200 characters, about 80,000 in all, so the database spans many pages
            // and cutting it in half surely loses some of them.
            command.CommandText = damage switch
            {
                Damage.ForeignTable => "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);",
                Damage.WrongColumns => "CREATE TABLE prefs(name TEXT, value TEXT);",
                // The right names without the constraints: a NULL kind, or keys that no write can replace.
                Damage.NullableKind => "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT, value NOT NULL); INSERT INTO prefs VALUES ('Coin', NULL, 5);",
                Damage.NoPrimaryKey => "CREATE TABLE prefs(key TEXT, kind TEXT NOT NULL CHECK (kind IN ('int','text')), value NOT NULL); INSERT INTO prefs VALUES ('Coin', 'int', 5), ('Coin', 'int', 6);",
                _ => "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','text')), value NOT NULL);"
                    + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) "
                    + "INSERT INTO prefs SELECT 'Key' || i, 'text', printf('%.200c', 'x') FROM n;",
            };
            command.ExecuteNonQuery();
        }
        // Read after the using block has closed the unpooled connection, so the file is complete
        // and can be deleted on the next line.
        byte[] whole = File.ReadAllBytes(scratch);
        File.Delete(scratch);
        // The first half keeps the database header, so the file still begins like a valid one
        // although later pages are missing.
        return damage == Damage.Truncated ? whole[..(whole.Length / 2)] : whole;
    }
}
