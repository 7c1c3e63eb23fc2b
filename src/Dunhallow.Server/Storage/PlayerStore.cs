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

    /// <summary>The record file exists but cannot be read; it is left untouched.</summary>
    Unreadable,
}

/// <summary>The result of <see cref="PlayerStore.Open"/>.</summary>
public sealed record OpenResult(OpenStatus Status, string AccountKey, PlayerData? Record);

/// <summary>
/// One file per player in the data folder. The file name is a hash of the account identity (the server number
/// and the stable account id the login's verifier gave), so no client text ever reaches a path. Each file holds
/// a 4-byte format mark and the serialised <see cref="PlayerData"/>. Files of the earlier format, whose header
/// also held a salted hash of a session's MAC key, are still read (the hash is ignored) and are rewritten in
/// the current format at their next save. Every write replaces the file atomically.
/// </summary>
public sealed class PlayerStore
{
    private static ReadOnlySpan<byte> Magic => "DHP2"u8;
    private static ReadOnlySpan<byte> OldMagic => "DHP1"u8;
    private const int HeaderSize = 4;
    // The earlier header: the mark, a 16-byte salt and a 32-byte key hash.
    private const int OldHeaderSize = 4 + 16 + 32;
    private const int KeySize = 32;
    private const string RecordExtension = ".player";
    private const string PlayerIdFile = "next-player-id";

    private readonly Lock _gate = new();
    private readonly Action<string>? _beforeRename;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="beforeRename">Seam for crash tests, passed to every atomic write.</param>
    public PlayerStore(string folder, Action<string>? beforeRename = null)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        _beforeRename = beforeRename;
    }

    public string Folder { get; }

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
        lock (_gate)
        {
            if (!File.Exists(path))
            {
                PlayerData fresh = create(NextPlayerId());
                WriteFile(path, fresh);
                return new OpenResult(OpenStatus.Created, key, fresh);
            }
            return TryReadFile(path, out PlayerData? record)
                ? new OpenResult(OpenStatus.Loaded, key, record)
                : new OpenResult(OpenStatus.Unreadable, key, null);
        }
    }

    /// <summary>Replaces an account's stored record; a missing or unreadable one is left as it is.</summary>
    public void Save(string accountKey, PlayerData record)
    {
        string path = PathOf(accountKey);
        lock (_gate)
        {
            if (!TryReadFile(path, out _))
            {
                throw new InvalidOperationException("The record of " + accountKey + " is missing or unreadable; not overwritten.");
            }
            WriteFile(path, record);
        }
    }

    /// <summary>Reads an account's stored record, or null when missing or unreadable.</summary>
    public PlayerData? Read(string accountKey)
    {
        lock (_gate)
        {
            return TryReadFile(PathOf(accountKey), out PlayerData? record) ? record : null;
        }
    }

    /// <summary>How many record files are still in the earlier format (not saved since).</summary>
    public int CountOldFormat()
    {
        int count = 0;
        Span<byte> mark = stackalloc byte[4];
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

    private void WriteFile(string path, PlayerData record)
    {
        byte[] body = record.ToByteArray();
        byte[] bytes = new byte[HeaderSize + body.Length];
        Magic.CopyTo(bytes);
        body.CopyTo(bytes, HeaderSize);
        AtomicFile.WriteAllBytes(path, bytes, _beforeRename);
    }

    private static bool TryReadFile(string path, out PlayerData? record)
    {
        record = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        int header;
        if (bytes.Length >= HeaderSize && bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            header = HeaderSize;
        }
        else if (bytes.Length >= OldHeaderSize && bytes.AsSpan(0, 4).SequenceEqual(OldMagic))
        {
            header = OldHeaderSize;
        }
        else
        {
            return false;
        }
        try
        {
            record = PlayerData.Parser.ParseFrom(bytes, header, bytes.Length - header);
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
        return true;
    }

    private int NextPlayerId()
    {
        string path = Path.Combine(Folder, PlayerIdFile);
        int next = 1;
        if (File.Exists(path)
            && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int stored)
            && stored > 0)
        {
            next = stored;
        }
        byte[] text = new byte[12];
        int written = Encoding.ASCII.GetBytes((next + 1).ToString(CultureInfo.InvariantCulture), text);
        AtomicFile.WriteAllBytes(path, text.AsSpan(0, written), _beforeRename);
        return next;
    }
}
