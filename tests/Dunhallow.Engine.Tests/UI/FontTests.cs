/*
 * Tests splitting TrueType collections into single faces, and choosing and measuring fallback font
 * chains. The collection tests build a tiny file by hand with TwoFaceCollection and read the
 * extracted faces back through Table, so they need no installed fonts. The remaining tests search
 * the system font folders and skip themselves when the fonts they need are absent.
 */
using System.Buffers.Binary;
using System.Text;
using Dunhallow.Engine.Typesetting;

namespace Dunhallow.Engine.Tests.UI;

public class FontTests
{
    /// <summary>
    /// The folders are scanned once for the class; tests share the resulting paths and open the
    /// fonts themselves.
    /// </summary>
    private static readonly string[] SystemFiles = FontLocator.ScanFolders(FontLocator.SystemFolders).ToArray();

    private static string? Find(string name) =>
        SystemFiles.FirstOrDefault(f => Path.GetFileName(f).Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A collection of two faces; each face has tables "AAAA" and "BBBB" with odd lengths.</summary>
    private static byte[] TwoFaceCollection()
    {
        // The layout is header, both face directories, then all table data. The header is 12 + 4 *
        // 2 = 20 bytes and each directory 12 + 16 * 2 = 44, so the directories start at 20 and 64
        // and the data at 108.
        var faces = new[] { new[] { "a1", "b12" }, new[] { "second", "x" } };
        var body = new List<byte>();
        int header = 12 + (4 * faces.Length);
        var dirs = new List<byte[]>();
        int dirBytes = faces.Sum(f => 12 + (16 * f.Length));
        int tableAt = header + dirBytes;
        var tableData = new List<byte>();
        foreach (var face in faces)
        {
            var dir = new byte[12 + (16 * face.Length)];
            BinaryPrimitives.WriteUInt32BigEndian(dir, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)face.Length);
            for (int t = 0; t < face.Length; t++)
            {
                // A record is a 4-byte tag, a checksum left at zero here, an offset and a length.
                var rec = dir.AsSpan(12 + (16 * t));
                Encoding.ASCII.GetBytes(t == 0 ? "AAAA" : "BBBB").CopyTo(rec);
                // Offsets count from the start of the collection, not of the face, so ExtractFace
                // has to rewrite them. Unpadded, the four tables land at 108, 110, 113 and 119.
                BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(tableAt + tableData.Count));
                BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)face[t].Length);
                tableData.AddRange(Encoding.ASCII.GetBytes(face[t]));
            }

            dirs.Add(dir);
        }

        var head = new byte[header];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(head, 0);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)faces.Length);
        int at = header;
        for (int f = 0; f < faces.Length; f++)
        {
            // The header lists where each face's directory begins; at advances by the directory
            // sizes in the same order as they are appended below.
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + (4 * f)), (uint)at);
            at += dirs[f].Length;
        }

        body.AddRange(head);
        dirs.ForEach(body.AddRange);
        body.AddRange(tableData);
        return body.ToArray();
    }

    private static string Table(byte[] font, int t)
    {
        var rec = font.AsSpan(12 + (16 * t));
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
        // Tables in a font file must start on 4-byte boundaries. Three of the four source offsets
        // do not, so this holds only if extraction pads the tables.
        Assert.Equal(0, offset % 4);
        return Encoding.ASCII.GetString(font, offset, length);
    }

    [Fact]
    public void ExtractsEachFaceWithItsOwnTables()
    {
        var ttc = TwoFaceCollection();
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));

        var second = TrueTypeCollection.ExtractFace(ttc, 1);
        Assert.False(TrueTypeCollection.IsCollection(second));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(second.AsSpan(4)));
        Assert.Equal("second", Table(second, 0));
        Assert.Equal("x", Table(second, 1));
        Assert.Equal("b12", Table(TrueTypeCollection.ExtractFace(ttc, 0), 1));
    }

    [Fact]
    public void DamagedCollectionsAreRefused()
    {
        var ttc = TwoFaceCollection();
        // Two faces have indexes 0 and 1, so 2 is out of range. The next case cuts the file at 40
        // bytes, before the second directory at 64, and the last has no complete header.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc, 2));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc[..40], 1));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace([1, 2, 3, 4], 1));
    }

    [Fact]
    public void SystemCollectionFaceOpensAndCoversChinese()
    {
        var ttc = SystemFiles.FirstOrDefault(f => f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
        Assert.SkipWhen(ttc is null, "no .ttc font installed");
        Assert.True(FontLocator.CoversCjk(new FontFace(ttc!)));
    }

    [Fact]
    public void ChainPutsLatinFirstAndFailsWithOneLineWithoutCjk()
    {
        var latin = Find("DejaVuSans.ttf");
        var cjk = SystemFiles.FirstOrDefault(f => FontLocator.CoversCjk(new FontFace(f)));
        Assert.SkipWhen(latin is null || cjk is null, "needs DejaVu Sans and a CJK font");

        // The CJK font is passed first to show that Choose reorders its candidates.
        var chain = FontLocator.Choose([cjk!, latin!]);
        Assert.Equal([latin, cjk], chain.Select(f => f.Path));

        var e = Assert.Throws<FontUnavailableException>(() => FontLocator.Choose([latin!]));
        Assert.Equal(FontLocator.MissingCjkMessage, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains("fonts-wqy-microhei", e.Message);
    }

    [Fact]
    public void SettingNamesTheFilesInOrder()
    {
        var latin = Find("DejaVuSans.ttf");
        var cjk = SystemFiles.FirstOrDefault(f => FontLocator.CoversCjk(new FontFace(f)));
        Assert.SkipWhen(latin is null || cjk is null, "needs DejaVu Sans and a CJK font");

        // Covers two details of the setting: the space after the separator is dropped, and "#0"
        // selects face 0, which equals a FontFace made from the path alone.
        var entries = FontLocator.SplitSetting($"{latin}{Path.PathSeparator} {cjk}#0");
        Assert.Equal([new FontFace(latin!), new FontFace(cjk!)], FontLocator.FromSetting(entries));

        // Explicitly named files are held to the same rule as found ones: a list without CJK
        // coverage is refused.
        Assert.Throws<FontUnavailableException>(() => FontLocator.FromSetting([latin!]));
        var missing = Assert.Throws<FontUnavailableException>(() => FontLocator.FromSetting(["/nonexistent/x.ttf"]));
        Assert.Contains("/nonexistent/x.ttf", missing.Message);
    }

    [Fact]
    public void ChainMeasuresChineseFromTheCjkFace()
    {
        var latin = Find("DejaVuSans.ttf");
        var cjk = SystemFiles.FirstOrDefault(f => FontLocator.CoversCjk(new FontFace(f)));
        Assert.SkipWhen(latin is null || cjk is null, "needs DejaVu Sans and a CJK font");

        using var chain = new FontChain([new FontFace(latin!), new FontFace(cjk!)]);
        // The Latin face comes first, so the wide advance for the Chinese character shows that the
        // chain went on to the second face.
        Assert.True(chain.Advance('中', 30) > chain.Advance('i', 30));
        Assert.True(chain.Advance('　', 30) >= 25); // full-width space is a full em
        Assert.True(chain.LineHeight(30) >= 30);
    }
}
