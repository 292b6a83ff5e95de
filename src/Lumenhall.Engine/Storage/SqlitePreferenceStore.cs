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

    /// <summary>The file or its folder is read-only. The entries were read (from a copy, so that
    /// nothing is written next to the file) and the store runs in memory only: the player goes on
    /// from the saved progress, but this session's changes are not saved.</summary>
    ReadOnly,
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
/// <c>save.db.corrupt-yyyyMMddHHmmss</c>, and a fresh save is started; nothing is ever deleted.
/// Every entry that can still be read from the damaged file (its table read from both ends up to
/// the damage) is copied into the fresh save, and the log says which range was lost
/// (<see cref="SalvagedCount"/>). A file or folder that is read-only is not damaged: it is read from
/// a copy and the session runs in memory (<see cref="SaveFileState.ReadOnly"/>). Whatever the player
/// should know (a save set aside, read-only, not saving) is in <see cref="Notice"/>. A file
/// held by another running copy is waited for <see cref="SqliteStoreOptions.LockWaitSeconds"/>, then
/// left untouched: the store runs in memory and says loudly that progress will not be saved
/// (<see cref="State"/> tells the host which case it got).</para>
/// <para>Kinds: an entry keeps the kind of its last set; a typed get of another kind returns the
/// default. Floats are stored by their bits, so every float (NaN, −0, infinities) reads back exactly.</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, ISaveNotices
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
    private string? _openNotice;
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

    /// <summary>Entries read back from a damaged file into the fresh save (<see cref="SaveFileState.Recovered"/>).</summary>
    public int SalvagedCount { get; private set; }

    /// <summary>What the player should be told about the save, in one or two plain sentences, or null
    /// when all is well: the save was set aside, is read-only, is held by another copy, cannot be
    /// made, or the last commit failed (cleared when a commit succeeds again).</summary>
    public string? Notice { get; private set; }

    /// <summary>Grows by one each time <see cref="Notice"/> changes, so a reader can tell a new notice.</summary>
    public int NoticeSerial { get; private set; }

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
                SetNotice(_openNotice);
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
                SetNotice(IsReadOnlyError(e)
                    ? $"Your progress cannot be saved: the save folder {Path.GetDirectoryName(FilePath)} has become read-only. The game keeps trying."
                    : $"Your progress could not be saved ({e.Message}). The game keeps it and tries again.");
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
            SetOpenNotice("Another copy of Lumenhall is using your save. This session's progress will not be saved.");
            return;
        }

        if (ReadOnlyReason(fault) is string readOnly)
        {
            OpenReadOnly(readOnly);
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
        Salvage(aside);
        SetOpenNotice(SalvagedCount > 0
            ? $"Your save was damaged. {SalvagedCount} saved values could be read and were kept; the damaged file was set aside as {Path.GetFileName(aside)}."
            : $"Your save could not be read. It was set aside as {Path.GetFileName(aside)} and a new game has started.");
    }

    private void GiveUp(string reason)
    {
        State = SaveFileState.Unavailable;
        Log.Error($"save {FilePath} cannot be used: {reason}; this session's progress will NOT be saved");
        SetOpenNotice($"Your progress cannot be saved: {FilePath} cannot be used. This session's progress will not be saved.");
    }

    private void SetOpenNotice(string notice)
    {
        _openNotice = notice;
        SetNotice(notice);
    }

    private void SetNotice(string? notice)
    {
        if (notice != Notice)
        {
            Notice = notice;
            NoticeSerial++;
        }
    }

    /// <summary>Why the save cannot be written although it may be read: the file or its folder is
    /// read-only. Null when that is not what went wrong.</summary>
    private string? ReadOnlyReason(Exception fault)
    {
        if (fault is SqliteException { SqliteErrorCode: 8 })
        {
            return fault.Message;
        }

        string? folder = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return null;
        }

        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".{FileName}.write-probe-{Environment.ProcessId}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} cannot be written ({e.Message})";
        }

        if (File.Exists(FilePath))
        {
            try
            {
                using var file = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the file cannot be written ({e.Message})";
            }
        }

        return null;
    }

    private static bool IsReadOnlyError(Exception e) => e is SqliteException { SqliteErrorCode: 8 };

    /// <summary>A read-only save: the entries are read from a copy in a temporary folder (the file is
    /// not touched) and the session runs in memory.</summary>
    private void OpenReadOnly(string reason)
    {
        State = SaveFileState.ReadOnly;
        string folder = Path.GetDirectoryName(FilePath) ?? FilePath;
        if (File.Exists(FilePath))
        {
            var (rows, failure) = ReadCopy(FilePath);
            foreach (var (key, value) in rows)
            {
                _map.Set(key, value);
            }

            Log.Error($"save {FilePath} is read-only ({reason}): {rows.Count} entries were read" +
                (failure != null ? $" (part of the file could not be read: {failure})" : string.Empty) +
                "; this session's progress will NOT be saved");
        }
        else
        {
            Log.Error($"save {FilePath} cannot be created: its folder is read-only ({reason}); this session's progress will NOT be saved");
        }

        SetOpenNotice($"Your save folder {folder} is read-only. You play on from your saved progress, but nothing from this session will be saved.");
    }

    /// <summary>Reads every entry that can still be read from the damaged file set aside at
    /// <paramref name="aside"/> into the fresh save and commits them; logs what was lost.</summary>
    private void Salvage(string aside)
    {
        var (rows, failure) = ReadCopy(aside);
        foreach (var (key, value) in rows)
        {
            _map.Set(key, value);
            Changed(key);
        }

        SalvagedCount = rows.Count;
        if (rows.Count == 0)
        {
            Log.Error($"save {aside}: no entry could be read from it ({failure ?? "it holds none"}); everything in it is lost");
            return;
        }

        Log.Error(failure == null
            ? $"save {aside}: every one of its {rows.Count} entries could be read and is kept in the fresh save"
            : $"save {aside}: {rows.Count} entries could be read and are kept in the fresh save; {failure}");
        Commit();
    }

    /// <summary>The entries of a copy of <paramref name="path"/> (with its -wal file) made in a
    /// temporary folder, so that the file itself is never written. A damaged table is read from both
    /// ends, up to the damage; the failure says which entries could not be read.</summary>
    private static (List<(string Key, PreferenceValue Value)> Rows, string? Failure) ReadCopy(string path)
    {
        var rows = new List<(string, PreferenceValue)>();
        string temp;
        try
        {
            temp = Directory.CreateTempSubdirectory("lumenhall-save-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (rows, $"no temporary folder to read it in ({e.Message})");
        }

        try
        {
            string copy = Path.Combine(temp, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", copy + "-wal");
            }

            var forward = ReadRows(copy, descending: false, out string? forwardFault);
            rows.AddRange(forward);
            if (forwardFault == null)
            {
                return (rows, forwardFault);
            }

            var seen = new HashSet<string>(forward.Select(r => r.Key), StringComparer.Ordinal);
            var backward = ReadRows(copy, descending: true, out string? backwardFault);
            var tail = backward.TakeWhile(r => !seen.Contains(r.Key)).ToList();
            tail.Reverse();
            rows.AddRange(tail);
            string from = forward.Count > 0 ? $"after '{forward[^1].Key}'" : "from the first";
            string to = tail.Count > 0 ? $"before '{tail[0].Key}'" : "to the last";
            return (rows, $"the entries {from} {to} could not be read ({forwardFault}" +
                (backwardFault != null && backwardFault != forwardFault ? $"; {backwardFault}" : string.Empty) + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (rows, $"it cannot be copied to be read ({e.Message})");
        }
        finally
        {
            try
            {
                Directory.Delete(temp, true);
            }
            catch (IOException)
            {
                // A temporary copy left behind is harmless.
            }
        }
    }

    /// <summary>Reads entries in key order until the end or the first fault.</summary>
    private static List<(string Key, PreferenceValue Value)> ReadRows(string path, bool descending, out string? fault)
    {
        var rows = new List<(string, PreferenceValue)>();
        fault = null;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM entries ORDER BY key" + (descending ? " DESC" : string.Empty);
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0) && Decode(reader) is { } value)
                {
                    rows.Add((reader.GetString(0), value));
                }
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException or FormatException)
        {
            fault = e.Message;
        }

        return rows;
    }

    private static PreferenceValue? Decode(SqliteDataReader reader)
    {
        long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
        bool hasInt = !reader.IsDBNull(2);
        long ival = hasInt ? reader.GetInt64(2) : 0;
        return kind switch
        {
            (long)PreferenceKind.Int when hasInt && ival is >= int.MinValue and <= int.MaxValue =>
                PreferenceValue.OfInt((int)ival),
            (long)PreferenceKind.Float when hasInt && ival is >= int.MinValue and <= int.MaxValue =>
                PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle((int)ival)),
            (long)PreferenceKind.Text when !reader.IsDBNull(4) => PreferenceValue.OfText(reader.GetString(4)),
            _ => null,
        };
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
            if (Decode(reader) is { } v)
            {
                _map.Set(key, v);
            }
            else
            {
                // Left in the file as it is; it is overwritten only if the game sets the key again.
                long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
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
