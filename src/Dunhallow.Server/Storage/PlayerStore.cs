using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Storage;

/// <summary>How opening an account's record went.</summary>
public enum OpenStatus
{
    /// <summary>No record existed: a first-run record was made and stored.</summary>
    Created,

    /// <summary>The stored record was read.</summary>
    Loaded,

    /// <summary>The record file exists but cannot be read or fails its checksum; it is left untouched.</summary>
    Unreadable,
}

/// <summary>The result of <see cref="PlayerStore.Open"/>.</summary>
/// <param name="Body">The record as stored (serialised), or empty when unreadable.</param>
/// <param name="Current">False when the stored file is in an earlier format, to be rewritten at the next save.</param>
public sealed record OpenResult(OpenStatus Status, string AccountKey, PlayerData? Record, byte[] Body, bool Current = true);

/// <summary>
/// One file per player in the data folder. The file name is a hash of the account identity (the server number
/// and the stable account id the login's verifier gave), so no client text ever reaches a path. Each file holds
/// a 4-byte format mark, a SHA-256 of the body and the serialised <see cref="PlayerData"/>; a file whose body
/// does not match its checksum is refused and kept. Every write replaces the file atomically and first copies
/// the previous (good) file to the backup beside it. Files of the earlier formats (no checksum; the oldest also
/// with a salted key hash in its header, ignored) are still read and rewritten at their next save. Saves of
/// one account are serialised; saves of different accounts run in parallel and share their folder flushes.
/// </summary>
public sealed class PlayerStore
{
    private static ReadOnlySpan<byte> Magic => "DHP3"u8;
    private static ReadOnlySpan<byte> PlainMagic => "DHP2"u8;
    private static ReadOnlySpan<byte> OldMagic => "DHP1"u8;
    private const int MarkSize = 4;
    private const int HeaderSize = MarkSize + ChecksumSize;
    private const int ChecksumSize = 32;
    // The oldest header: the mark, a 16-byte salt and a 32-byte key hash.
    private const int OldHeaderSize = 4 + 16 + 32;
    private const int KeySize = 32;
    private const string RecordExtension = ".player";
    private const string PlayerIdFile = "next-player-id";

    /// <summary>Suffix of the last good copy kept beside a record file.</summary>
    public const string BackupSuffix = ".bak";

    private readonly ConcurrentDictionary<string, Lock> _accountGates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _clean = new(StringComparer.Ordinal);
    private readonly Lock _idGate = new();
    private readonly Action<string>? _beforeRename;
    private readonly FolderFlush _flush;

    /// <param name="folder">The data folder; created when missing. Temporary files left there by a crash are removed.</param>
    /// <param name="beforeRename">Seam for crash tests, passed to every atomic write.</param>
    /// <param name="flushFolder">Flushes the data folder's entries (default <see cref="AtomicFile.FlushFolder"/>; a seam
    /// for tests that count the flushes).</param>
    public PlayerStore(string folder, Action<string>? beforeRename = null, Action<string>? flushFolder = null)
    {
        Folder = Path.GetFullPath(folder);
        _flush = new FolderFlush(Folder, flushFolder);
        Directory.CreateDirectory(Folder);
        LeftoversRemoved = AtomicFile.RemoveLeftovers(Folder);
        _beforeRename = beforeRename;
    }

    public string Folder { get; }

    /// <summary>How many temporary files of interrupted writes were removed at start.</summary>
    public int LeftoversRemoved { get; }

    /// <summary>The stable key of an account: hex SHA-256 of its server number and account id.</summary>
    public static string AccountKeyOf(int serverId, string accountId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(serverId.ToString(CultureInfo.InvariantCulture) + "\n" + accountId));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The file that holds an account's record.</summary>
    public string PathOf(string accountKey)
    {
        if (accountKey.Length != KeySize * 2 || !accountKey.All(char.IsAsciiHexDigitLower))
        {
            throw new ArgumentException("Not an account key.", nameof(accountKey));
        }
        return Path.Combine(Folder, accountKey + RecordExtension);
    }

    /// <summary>
    /// Opens the record of an account, creating a first-run record with <paramref name="create"/> when there
    /// is none. The caller has verified the login that names the account.
    /// </summary>
    public OpenResult Open(int serverId, string accountId, Func<int, PlayerData> create)
    {
        string key = AccountKeyOf(serverId, accountId);
        string path = PathOf(key);
        lock (GateOf(key))
        {
            if (!File.Exists(path))
            {
                PlayerData fresh = create(NextPlayerId());
                byte[] body = fresh.ToByteArray();
                WriteFile(path, body);
                _clean[key] = true;
                return new OpenResult(OpenStatus.Created, key, fresh, body);
            }
            if (!TryReadFile(path, out PlayerData? record, out byte[] stored, out bool current))
            {
                _clean.TryRemove(key, out _);
                return new OpenResult(OpenStatus.Unreadable, key, null, []);
            }
            _clean[key] = true;
            return new OpenResult(OpenStatus.Loaded, key, record, stored, current);
        }
    }

    /// <summary>Replaces an account's stored record; one that did not open cleanly is left as it is.</summary>
    /// <returns>The stored body.</returns>
    /// <exception cref="InvalidOperationException">The record was not opened cleanly by this store.</exception>
    public byte[] Save(string accountKey, PlayerData record)
    {
        byte[] body = record.ToByteArray();
        Save(accountKey, body);
        return body;
    }

    /// <summary>Replaces an account's stored record with an already serialised body. The account's lock covers the
    /// file's write and flush and the rename (a read of the account waits for a save under way); the folder flush is
    /// waited for after it is released, and one folder flush covers the renames of every save waiting on it.</summary>
    /// <inheritdoc cref="Save(string, PlayerData)"/>
    public void Save(string accountKey, byte[] body)
    {
        string path = PathOf(accountKey);
        lock (GateOf(accountKey))
        {
            EnsureClean(accountKey);
            string temp = AtomicFile.WriteTemp(path, Framed(body));
            AtomicFile.Install(temp, path, _beforeRename, path + BackupSuffix);
        }
        _flush.AfterRename();
    }

    private void EnsureClean(string accountKey)
    {
        if (!_clean.ContainsKey(accountKey))
        {
            throw new InvalidOperationException("The record of " + accountKey + " did not open cleanly; not overwritten.");
        }
    }

    /// <summary>Reads an account's stored record, or null when missing, unreadable or damaged.</summary>
    public PlayerData? Read(string accountKey)
    {
        lock (GateOf(accountKey))
        {
            return TryReadFile(PathOf(accountKey), out PlayerData? record, out _, out _) ? record : null;
        }
    }

    /// <summary>How many record files are still in the earliest format (not saved since).</summary>
    public int CountOldFormat()
    {
        int count = 0;
        Span<byte> mark = stackalloc byte[MarkSize];
        foreach (string path in Directory.EnumerateFiles(Folder, "*" + RecordExtension))
        {
            try
            {
                using FileStream file = File.OpenRead(path);
                if (file.ReadAtLeast(mark, mark.Length, throwOnEndOfStream: false) == mark.Length && mark.SequenceEqual(OldMagic))
                {
                    count++;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return count;
    }

    private Lock GateOf(string accountKey) => _accountGates.GetOrAdd(accountKey, _ => new Lock());

    private void WriteFile(string path, ReadOnlySpan<byte> body) =>
        AtomicFile.WriteAllBytes(path, Framed(body), _beforeRename, path + BackupSuffix, _flush);

    /// <summary>A record file's bytes: the format mark, the body's checksum and the body.</summary>
    private static byte[] Framed(ReadOnlySpan<byte> body)
    {
        byte[] bytes = GC.AllocateUninitializedArray<byte>(HeaderSize + body.Length);
        Magic.CopyTo(bytes);
        SHA256.HashData(body, bytes.AsSpan(MarkSize, ChecksumSize));
        body.CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }

    /// <param name="verify">False reads a body whose checksum fails too (only to learn its player number).</param>
    private static bool TryReadFile(string path, out PlayerData? record, out byte[] body, out bool current, bool verify = true)
    {
        record = null;
        body = [];
        current = false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        int header;
        if (bytes.Length >= HeaderSize && bytes.AsSpan(0, MarkSize).SequenceEqual(Magic))
        {
            Span<byte> sum = stackalloc byte[ChecksumSize];
            SHA256.HashData(bytes.AsSpan(HeaderSize), sum);
            if (verify && !sum.SequenceEqual(bytes.AsSpan(MarkSize, ChecksumSize)))
            {
                return false;
            }
            header = HeaderSize;
            current = true;
        }
        else if (bytes.Length >= MarkSize && bytes.AsSpan(0, MarkSize).SequenceEqual(PlainMagic))
        {
            header = MarkSize;
        }
        else if (bytes.Length >= OldHeaderSize && bytes.AsSpan(0, MarkSize).SequenceEqual(OldMagic))
        {
            header = OldHeaderSize;
        }
        else
        {
            return false;
        }
        body = bytes[header..];
        try
        {
            record = PlayerData.Parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
        return true;
    }

    /// <summary>The next player number. A missing or unreadable counter is rebuilt from the stored records, so a
    /// number is never handed out twice.</summary>
    private int NextPlayerId()
    {
        lock (_idGate)
        {
            string path = Path.Combine(Folder, PlayerIdFile);
            int next;
            try
            {
                next = int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int stored) && stored > 0
                    ? stored
                    : RebuildNextId();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                next = RebuildNextId();
            }
            byte[] text = Encoding.ASCII.GetBytes((next + 1).ToString(CultureInfo.InvariantCulture));
            AtomicFile.WriteAllBytes(path, text, _beforeRename, flush: _flush);
            return next;
        }
    }

    /// <summary>One above the highest player number of any stored record or backup, damaged ones included (1 when there
    /// is none), so that a record restored later keeps a number of its own.</summary>
    private int RebuildNextId()
    {
        int highest = 0;
        foreach (string file in Directory.EnumerateFiles(Folder, "*" + RecordExtension + "*"))
        {
            if ((file.EndsWith(RecordExtension, StringComparison.Ordinal) || file.EndsWith(RecordExtension + BackupSuffix, StringComparison.Ordinal))
                && TryReadFile(file, out PlayerData? record, out _, out _, verify: false))
            {
                highest = Math.Max(highest, record!.GD?.PlayerID ?? 0);
            }
        }
        return highest + 1;
    }
}
