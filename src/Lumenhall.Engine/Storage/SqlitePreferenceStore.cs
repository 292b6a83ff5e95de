using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lumenhall.Engine;

/// <summary>What became of the save file when a <see cref="SqlitePreferenceStore"/> opened it.</summary>
public enum SaveFileState
{
    /// <summary>The file opened (or was created) and its entries were read.</summary>
    Opened,

    /// <summary>The file was unreadable; it was moved aside (<see cref="SqlitePreferenceStore.MovedAsidePath"/>)
    /// and a fresh save was started in its place.</summary>
    Recovered,

    /// <summary>Another running copy of the game holds the file. The store runs in memory only and
    /// touches nothing on disk: this session's progress is not saved.</summary>
    InUse,

    /// <summary>Neither the file nor a fresh one could be used (no folder, no permission, disk full).
    /// The store runs in memory only: this session's progress is not saved.</summary>
    Unavailable,
}

/// <summary>Settings of a <see cref="SqlitePreferenceStore"/>; the defaults are the game's.</summary>
public sealed class SqliteStoreOptions
{
    /// <summary>How long after the oldest uncommitted change <see cref="SqlitePreferenceStore.Tick"/>
    /// commits.</summary>
    public TimeSpan CommitDelay { get; init; } = SqlitePreferenceStore.DefaultCommitDelay;

    /// <summary>How long opening waits for a file another process holds before giving up on it
    /// (whole seconds, at least 1).</summary>
    public int LockWaitSeconds { get; init; } = 2;

    /// <summary>The monotonic clock the commit deadline is measured on; null: a stopwatch.</summary>
    public Func<TimeSpan>? Clock { get; init; }

    /// <summary>The local time stamped on a moved-aside file's name; null: the system clock.</summary>
    public Func<DateTime>? LocalNow { get; init; }
}

/// <summary>
/// The preference store kept in a SQLite file (the game's <c>save.db</c>).
/// </summary>
/// <remarks>
/// <para>Reads and writes go to an in-memory map, so a set is visible at once and a get never touches
/// the disk. Changed and deleted keys are remembered, and all of them are written in one transaction
/// by <see cref="PersistNow"/>, by <see cref="Dispose"/>, and by <see cref="Tick"/> once the oldest
/// uncommitted change is <see cref="SqliteStoreOptions.CommitDelay"/> old. The deadline runs on a
/// monotonic clock, not on game time, so a paused game still saves. The default delay is half a
/// second: the host ticks the store once a frame, so a change is on disk at most one delay, one frame
/// and one commit after it was made, which keeps a killed process's loss under one second even when
/// a frame is late. The store is single-threaded like the rest of the game and has no timer of its
/// own; a host that stops calling <see cref="Tick"/> (a frame that hangs) delays the commit until the
/// next call.</para>
/// <para>The file is in WAL journal mode with synchronous=NORMAL: a commit is appended to the
/// write-ahead log and the database is never rewritten in place, so a process killed at any moment
/// (even mid-commit) leaves a file that opens with every transaction committed before the kill. (Only
/// a power cut can lose the last commits, never the file.) The connection takes an exclusive lock for
/// its whole life, so a second running copy of the game cannot interleave its writes with ours.</para>
/// <para>Opening: a file that is not a database, fails the integrity check, or cannot be opened for
/// another reason is logged as an ERROR naming it, moved aside (with its -wal and -shm files) to
/// <c>save.db.corrupt-yyyyMMddHHmmss</c>, and a fresh save is started; nothing is ever deleted. A file
/// held by another running copy is waited for <see cref="SqliteStoreOptions.LockWaitSeconds"/>, then
/// left untouched: the store runs in memory and says loudly that progress will not be saved
/// (<see cref="State"/> tells the host which case it got).</para>
/// <para>Kinds: an entry keeps the kind of its last set; a typed get of another kind returns the
/// default. Floats are stored by their bits, so every float (NaN, −0, infinities) reads back exactly.</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "save.db";

    public static readonly TimeSpan DefaultCommitDelay = TimeSpan.FromSeconds(0.5);

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
        "ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO entries(key, kind, ival, fval, sval) VALUES($key, $kind, $ival, $fval, $sval) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, " +
        "fval = excluded.fval, sval = excluded.sval";

    private readonly PreferenceMap _map = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly Func<TimeSpan> _clock;
    private readonly Func<DateTime> _localNow;
    private readonly TimeSpan _commitDelay;
    private readonly int _lockWaitSeconds;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _clearPending;
    private TimeSpan? _oldestChange;
    private string? _lastCommitError;
    private bool _warnedNotSaving;
    private bool _disposed;

    /// <summary>Opens (or creates) the save at <paramref name="path"/>. Never throws for a bad file:
    /// see <see cref="State"/>.</summary>
    public SqlitePreferenceStore(string path, SqliteStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        options ??= new SqliteStoreOptions();
        FilePath = Path.GetFullPath(path);
        _commitDelay = options.CommitDelay;
        _lockWaitSeconds = Math.Max(1, options.LockWaitSeconds);
        _localNow = options.LocalNow ?? (static () => DateTime.Now);
        if (options.Clock != null)
        {
            _clock = options.Clock;
        }
        else
        {
            long start = Stopwatch.GetTimestamp();
            _clock = () => Stopwatch.GetElapsedTime(start);
        }

        Open();
    }

    /// <summary>The game's save: <c>save.db</c> in <see cref="DataFolder"/>.</summary>
    public static SqlitePreferenceStore OpenInDataFolder(SqliteStoreOptions? options = null) =>
        new(DataFolder.File(FileName), options);

    public string FilePath { get; }

    public SaveFileState State { get; private set; }

    /// <summary>Where an unreadable file was moved to, when it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False when the store runs in memory only (<see cref="SaveFileState.InUse"/>,
    /// <see cref="SaveFileState.Unavailable"/>).</summary>
    public bool IsPersistent => _connection != null;

    public bool HasUncommittedChanges => _oldestChange != null;

    /// <summary>Transactions committed since opening.</summary>
    public int CommitCount { get; private set; }

    public TimeSpan LastCommitDuration { get; private set; }

    public TimeSpan LongestCommitDuration { get; private set; }

    public int Count => _map.Count;

    public bool HasKey(string key) => _map.Has(key);

    public int GetInt(string key, int defaultValue) => _map.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => _map.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue) => _map.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value));

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_map.Remove(key))
        {
            Changed(key);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.Clear();
        _dirty.Clear();
        _clearPending = true;
        _oldestChange ??= _clock();
    }

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries() => _map.Snapshot();

    public void PersistNow()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Commit();
    }

    public void Tick()
    {
        if (!_disposed && _oldestChange is { } oldest && _clock() - oldest >= _commitDelay)
        {
            Commit();
        }
    }

    /// <summary>Commits what is left and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Commit();
        _disposed = true;
        CloseConnection();
    }

    /// <summary>Closes the file without committing what is pending, as a killed process leaves it
    /// (tests of what reached the disk).</summary>
    internal void CloseWithoutCommitting()
    {
        _disposed = true;
        CloseConnection();
    }

    private void Set(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.Set(key, value);
        Changed(key);
    }

    private void Changed(string key)
    {
        _dirty.Add(key);
        _oldestChange ??= _clock();
    }

    private void Commit()
    {
        if (_oldestChange == null)
        {
            return;
        }

        if (_connection == null)
        {
            if (!_warnedNotSaving)
            {
                _warnedNotSaving = true;
                Log.Warn($"save {FilePath} is not in use ({State}): this session's progress is kept in memory only");
            }

            ClearPending();
            return;
        }

        long start = Stopwatch.GetTimestamp();
        try
        {
            using (var tx = _connection.BeginTransaction())
            {
                if (_clearPending)
                {
                    _deleteAll!.Transaction = tx;
                    _deleteAll.ExecuteNonQuery();
                }

                _upsert!.Transaction = tx;
                _delete!.Transaction = tx;
                foreach (string key in _dirty)
                {
                    if (_map.TryGet(key, out var value))
                    {
                        BindValue(key, value);
                        _upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        _delete.Parameters["$key"].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }

                tx.Commit();
            }

            ClearPending();
            CommitCount++;
            LastCommitDuration = Stopwatch.GetElapsedTime(start);
            if (LastCommitDuration > LongestCommitDuration)
            {
                LongestCommitDuration = LastCommitDuration;
            }

            if (_lastCommitError != null)
            {
                _lastCommitError = null;
                Log.Info($"save {FilePath}: changes are committed again");
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The changes stay in memory and in the dirty set; the next deadline tries again.
            _oldestChange = _clock();
            if (e.Message != _lastCommitError)
            {
                _lastCommitError = e.Message;
                Log.Error($"save {FilePath}: commit failed ({e.Message}); the changes are kept and retried");
            }
        }
    }

    private void BindValue(string key, PreferenceValue value)
    {
        var p = _upsert!.Parameters;
        p["$key"].Value = key;
        p["$kind"].Value = (int)value.Kind;
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                p["$ival"].Value = value.Int;
                p["$fval"].Value = DBNull.Value;
                p["$sval"].Value = DBNull.Value;
                break;
            case PreferenceKind.Float:
                // The bits are the value; the REAL column is only for a human reading the file.
                p["$ival"].Value = BitConverter.SingleToInt32Bits(value.Float);
                p["$fval"].Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                p["$sval"].Value = DBNull.Value;
                break;
            default:
                p["$ival"].Value = DBNull.Value;
                p["$fval"].Value = DBNull.Value;
                p["$sval"].Value = value.Text;
                break;
        }
    }

    private void ClearPending()
    {
        _dirty.Clear();
        _clearPending = false;
        _oldestChange = null;
    }

    private void Open()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp($"its folder cannot be created ({e.Message})");
            return;
        }

        Exception? fault = TryConnectAndLoad();
        if (fault == null)
        {
            State = SaveFileState.Opened;
            Log.Info($"save {FilePath} opened with {_map.Count} entries");
            return;
        }

        if (fault is SqliteException { SqliteErrorCode: 5 or 6 })
        {
            State = SaveFileState.InUse;
            Log.Error($"save {FilePath} is in use by another running copy of the game ({fault.Message}); " +
                "it is left untouched and this session's progress will NOT be saved");
            return;
        }

        if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
        {
            GiveUp($"it cannot be created ({fault.Message})");
            return;
        }

        Log.Error($"save {FilePath} is corrupt or cannot be opened ({fault.Message})");
        string? aside = MoveAside();
        if (aside == null)
        {
            GiveUp("it could not be moved aside to start a fresh save");
            return;
        }

        MovedAsidePath = aside;
        Log.Error($"the unreadable save was kept as {aside}; a fresh save {FilePath} is started");
        fault = TryConnectAndLoad();
        if (fault != null)
        {
            GiveUp($"a fresh save cannot be created either ({fault.Message})");
            return;
        }

        State = SaveFileState.Recovered;
    }

    private void GiveUp(string reason)
    {
        State = SaveFileState.Unavailable;
        Log.Error($"save {FilePath} cannot be used: {reason}; this session's progress will NOT be saved");
    }

    /// <summary>Connects, takes the lock, checks and reads the file. Null when all went well; the fault
    /// otherwise, with the connection closed and nothing read.</summary>
    private Exception? TryConnectAndLoad()
    {
        try
        {
            Connect();
            Load();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            _map.Clear();
            return e;
        }
    }

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = _lockWaitSeconds,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("PRAGMA locking_mode = EXCLUSIVE");

        // Check before changing anything, so that a file moved aside keeps the bytes it had. The
        // immediate transaction takes the lock first; in exclusive locking mode it is kept until the
        // connection closes, so another copy of the game gets "busy" from here on.
        Execute("BEGIN IMMEDIATE");
        string? check = Convert.ToString(Scalar("PRAGMA integrity_check"), CultureInfo.InvariantCulture);
        if (check != "ok")
        {
            throw new InvalidDataException($"integrity check failed: {check}");
        }

        if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema WHERE name = 'entries'"), CultureInfo.InvariantCulture) > 0)
        {
            // Fails on a table of another shape (a database that is not a save of ours).
            Execute("SELECT key, kind, ival, fval, sval FROM entries LIMIT 0");
        }

        Execute("COMMIT");

        string? mode = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warn($"save {FilePath}: journal mode is {mode}, not WAL");
        }

        Execute("PRAGMA synchronous = NORMAL");
        Execute("BEGIN IMMEDIATE");
        Execute(CreateTableSql);
        Execute("COMMIT");

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        foreach (string name in new[] { "$key", "$kind", "$ival", "$fval", "$sval" })
        {
            _upsert.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key";
        _delete.Parameters.Add(new SqliteParameter("$key", DBNull.Value));
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM entries";
    }

    private void Load()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM entries";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            bool hasInt = !reader.IsDBNull(2);
            long ival = hasInt ? reader.GetInt64(2) : 0;
            PreferenceValue? value = kind switch
            {
                (long)PreferenceKind.Int when hasInt && ival is >= int.MinValue and <= int.MaxValue =>
                    PreferenceValue.OfInt((int)ival),
                (long)PreferenceKind.Float when hasInt && ival is >= int.MinValue and <= int.MaxValue =>
                    PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle((int)ival)),
                (long)PreferenceKind.Text when !reader.IsDBNull(4) => PreferenceValue.OfText(reader.GetString(4)),
                _ => null,
            };
            if (value is { } v)
            {
                _map.Set(key, v);
            }
            else
            {
                // Left in the file as it is; it is overwritten only if the game sets the key again.
                Log.Error($"save {FilePath}: entry '{key}' holds no readable value (kind {kind}) and is ignored");
            }
        }
    }

    /// <summary>Moves the file and its -wal/-shm companions to a free
    /// "save.db.corrupt-yyyyMMddHHmmss" name. Returns the new path, or null when the file could not be
    /// moved (nothing is deleted in any case).</summary>
    private string? MoveAside()
    {
        string stamp = _localNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            MovePath(FilePath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save {FilePath} cannot be moved aside to {target}: {e.Message}");
            return null;
        }

        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (!Exists(FilePath + suffix))
            {
                continue;
            }

            try
            {
                MovePath(FilePath + suffix, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale companion next to a fresh database would be read as its journal: put the
                // file back where it was and start no fresh save.
                Log.Error($"save {FilePath}{suffix} cannot be moved aside to {target}{suffix}: {e.Message}");
                MoveBack(target);
                return null;
            }
        }

        return target;
    }

    private void MoveBack(string target)
    {
        foreach (string suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            try
            {
                if (Exists(target + suffix) && !Exists(FilePath + suffix))
                {
                    MovePath(target + suffix, FilePath + suffix);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"save {target}{suffix} cannot be moved back to {FilePath}{suffix}: {e.Message}");
            }
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void MovePath(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }
}
