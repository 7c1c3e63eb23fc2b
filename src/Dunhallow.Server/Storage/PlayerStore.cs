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

    /// <summary>The record exists but the login's MAC key is not the one it was created with.</summary>
    WrongKey,

    /// <summary>The record file exists but cannot be read; it is left untouched.</summary>
    Unreadable,
}

/// <summary>The result of <see cref="PlayerStore.Open"/>.</summary>
public sealed record OpenResult(OpenStatus Status, string AccountKey, PlayerData? Record);

/// <summary>
/// One file per player in the data folder. The file name is a hash of the account identity (the login
/// token's key id and server number), so no client text ever reaches a path. Each file holds a small header,
/// the salted hash of the MAC key the account was created with, and the serialised <see cref="PlayerData"/>.
/// Every write replaces the file atomically.
/// </summary>
public sealed class PlayerStore
{
    private static ReadOnlySpan<byte> Magic => "DHP1"u8;
    private const int SaltSize = 16;
    private const int HashSize = 32;
    private const int HeaderSize = 4 + SaltSize + HashSize;
    private const int KeyIterations = 10_000;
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

    /// <summary>The stable key of an account: hex SHA-256 of its server number and key id.</summary>
    public static string AccountKeyOf(int serverId, string kid)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(serverId.ToString(CultureInfo.InvariantCulture) + "\n" + kid));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The file that holds an account's record.</summary>
    public string PathOf(string accountKey)
    {
        if (accountKey.Length != HashSize * 2 || !accountKey.All(char.IsAsciiHexDigitLower))
        {
            throw new ArgumentException("Not an account key.", nameof(accountKey));
        }
        return Path.Combine(Folder, accountKey + RecordExtension);
    }

    /// <summary>
    /// Opens the record of an account, creating a first-run record with <paramref name="create"/> when there
    /// is none. The MAC key is checked against the one stored at creation.
    /// </summary>
    public OpenResult Open(int serverId, string kid, string macKey, Func<int, PlayerData> create)
    {
        string key = AccountKeyOf(serverId, kid);
        string path = PathOf(key);
        lock (_gate)
        {
            if (!File.Exists(path))
            {
                PlayerData fresh = create(NextPlayerId());
                byte[] salt = RandomNumberGenerator.GetBytes(SaltSize);
                WriteFile(path, salt, HashKey(macKey, salt), fresh);
                return new OpenResult(OpenStatus.Created, key, fresh);
            }

            if (!TryReadFile(path, out byte[] storedSalt, out byte[] storedHash, out PlayerData? record))
            {
                return new OpenResult(OpenStatus.Unreadable, key, null);
            }
            if (!CryptographicOperations.FixedTimeEquals(storedHash, HashKey(macKey, storedSalt)))
            {
                return new OpenResult(OpenStatus.WrongKey, key, null);
            }
            return new OpenResult(OpenStatus.Loaded, key, record);
        }
    }

    /// <summary>Replaces an account's stored record (the MAC key check stays as it was).</summary>
    public void Save(string accountKey, PlayerData record)
    {
        string path = PathOf(accountKey);
        lock (_gate)
        {
            if (!TryReadFile(path, out byte[] salt, out byte[] hash, out _))
            {
                throw new InvalidOperationException("The record of " + accountKey + " is missing or unreadable; not overwritten.");
            }
            WriteFile(path, salt, hash, record);
        }
    }

    /// <summary>Reads an account's stored record without a key check, or null when missing or unreadable.</summary>
    public PlayerData? Read(string accountKey)
    {
        lock (_gate)
        {
            return TryReadFile(PathOf(accountKey), out _, out _, out PlayerData? record) ? record : null;
        }
    }

    private void WriteFile(string path, byte[] salt, byte[] hash, PlayerData record)
    {
        byte[] body = record.ToByteArray();
        byte[] bytes = new byte[HeaderSize + body.Length];
        Magic.CopyTo(bytes);
        salt.CopyTo(bytes, 4);
        hash.CopyTo(bytes, 4 + SaltSize);
        body.CopyTo(bytes, HeaderSize);
        AtomicFile.WriteAllBytes(path, bytes, _beforeRename);
    }

    private static bool TryReadFile(string path, out byte[] salt, out byte[] hash, out PlayerData? record)
    {
        salt = [];
        hash = [];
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
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            return false;
        }
        try
        {
            record = PlayerData.Parser.ParseFrom(bytes, HeaderSize, bytes.Length - HeaderSize);
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
        salt = bytes[4..(4 + SaltSize)];
        hash = bytes[(4 + SaltSize)..HeaderSize];
        return true;
    }

    private static byte[] HashKey(string macKey, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(macKey), salt, KeyIterations, HashAlgorithmName.SHA256, HashSize);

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
