using System.Globalization;

namespace Dunhallow.Server.Hosting;

/// <summary>
/// A log file that keeps its name: once it would grow past the cap, "name.log" becomes "name.1.log" (the
/// older ones move up by one) and a new "name.log" starts; all but the newest <c>kept</c> rolled-over files
/// are removed. Written by one thread at a time (the logger's writer).
/// </summary>
public sealed class RollingLogStream : Stream
{
    private readonly string _path;
    private readonly long _cap;
    private readonly int _kept;
    private FileStream _file;

    public RollingLogStream(string path, long cap, int kept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(kept);
        _path = Path.GetFullPath(path);
        _cap = cap;
        _kept = kept;
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _file = Open();
        if (_file.Length >= _cap)
        {
            Roll();
        }
        RemoveOld();
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => throw new NotSupportedException();
    }

    /// <summary>The name of the <paramref name="n"/>-th rolled-over file (1 the newest).</summary>
    public string Rolled(int n) =>
        Path.Combine(Path.GetDirectoryName(_path)!, Path.GetFileNameWithoutExtension(_path) + "." + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(_path));

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (_file.Length > 0 && _file.Length + buffer.Length > _cap)
        {
            Roll();
        }
        _file.Write(buffer);
    }

    public override void Flush() => _file.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file.Dispose();
        }
        base.Dispose(disposing);
    }

    private FileStream Open() => new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Roll()
    {
        _file.Dispose();
        if (_kept == 0)
        {
            File.Delete(_path);
        }
        else
        {
            File.Delete(Rolled(_kept));
            for (int n = _kept - 1; n >= 1; n--)
            {
                if (File.Exists(Rolled(n)))
                {
                    File.Move(Rolled(n), Rolled(n + 1));
                }
            }
            File.Move(_path, Rolled(1));
        }
        _file = Open();
    }

    /// <summary>Removes rolled-over files beyond the kept ones (left by a run that kept more).</summary>
    private void RemoveOld()
    {
        string stem = Path.GetFileNameWithoutExtension(_path) + ".";
        foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(_path)!, stem + "*" + Path.GetExtension(_path)))
        {
            var middle = Path.GetFileNameWithoutExtension(file)[stem.Length..];
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > _kept)
            {
                File.Delete(file);
            }
        }
    }
}
