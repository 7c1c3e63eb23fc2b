/*
 * Decides which font files make up the text fallback chain and checks that they hold the needed
 * glyphs. Locate takes the files named in the environment variable if there are any; otherwise it
 * gathers candidates from fc-list, or from a folder scan when fc-list gives nothing, and passes
 * them to Choose. Both routes test coverage by loading the face and looking up sample characters,
 * and both throw FontUnavailableException when no face covers Chinese. A FontFace holds only a
 * path and an index, so its file is read again on each Load.
 */
using System.Diagnostics;
using StbTrueTypeSharp;

namespace Dunhallow.Engine.Typesetting;

/// <summary>One font face: a file and, for a collection, the face inside it.</summary>
public sealed record FontFace(string Path, int FaceIndex = 0)
{
    /// <summary>The face as a standalone font file (a collection face is cut out).</summary>
    public byte[] Load() => TrueTypeCollection.ExtractFace(File.ReadAllBytes(Path), FaceIndex);

    /// <summary>
    /// Uses the notation that Parse reads: face 2 of "a.ttc" becomes "a.ttc#2", while face 0 is
    /// written as the bare path.
    /// </summary>
    public override string ToString() => FaceIndex == 0 ? Path : $"{Path}#{FaceIndex}";

    /// <summary>Parses "file" or "file#face".</summary>
    public static FontFace Parse(string entry)
    {
        // Only the last '#' can start a face number, and it must be followed by digits alone.
        // "a.ttc#2" gives face 2 of "a.ttc", but "a#b.ttf" and "a.ttc#-1" are taken whole as paths
        // with face 0.
        int hash = entry.LastIndexOf('#');
        if (hash > 0 && int.TryParse(entry.AsSpan(hash + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int face))
        {
            return new FontFace(entry[..hash], face);
        }

        return new FontFace(entry);
    }
}

/// <summary>The font chain could not be built; the message says what to install or set.</summary>
public sealed class FontUnavailableException(string message) : Exception(message);

/// <summary>
/// Finds the fonts of the text fallback chain: a Latin face first, then a CJK face.
/// The files can be named by <see cref="EnvironmentVariable"/>,
/// separated by the path separator, each optionally "file#face"; otherwise fontconfig
/// is asked, and without it the usual font folders are scanned.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "DUNHALLOW_FONTS";

    public const string MissingCjkMessage =
        "No CJK font found: install fonts-wqy-microhei or fonts-noto-cjk (or name font files in " + EnvironmentVariable + ")";

    public static readonly IReadOnlyList<string> SystemFolders =
        ["/usr/share/fonts", "/usr/local/share/fonts", System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts")];

    private static readonly string[] LatinPreferred =
        ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf"];

    private static readonly string[] CjkPreferred =
        ["wqy-microhei.ttc", "wqy-zenhei.ttc", "NotoSansCJK-Regular.ttc", "NotoSansSC-Regular.otf", "NotoSansCJKsc-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf"];

    /// <summary>The fallback chain in order. Throws <see cref="FontUnavailableException"/> when no face covers Chinese.</summary>
    public static IReadOnlyList<FontFace> Locate()
    {
        // The setting replaces the search instead of adding to it: once one entry is named, no
        // system font is considered.
        var named = SplitSetting(Environment.GetEnvironmentVariable(EnvironmentVariable));
        if (named.Count > 0)
        {
            return FromSetting(named);
        }

        var files = FontConfigFiles() ?? ScanFolders(SystemFolders);
        return Choose(files);
    }

    /// <summary>
    /// An unset or blank value, or one holding just separators, gives an empty list, which Locate
    /// takes as "not set".
    /// </summary>
    internal static IReadOnlyList<string> SplitSetting(string? value) =>
        string.IsNullOrWhiteSpace(value)
            ? []
            : value.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Keeps the entries in the order given, since that becomes the fallback order. A missing file
    /// is an error here, not skipped, so a mistyped path is reported by name.
    /// </summary>
    internal static IReadOnlyList<FontFace> FromSetting(IReadOnlyList<string> entries)
    {
        var faces = new List<FontFace>();
        foreach (var entry in entries)
        {
            var face = FontFace.Parse(entry);
            if (!File.Exists(face.Path))
            {
                throw new FontUnavailableException($"Font file not found: {face.Path} (named in {EnvironmentVariable})");
            }

            faces.Add(face);
        }

        if (!faces.Any(CoversCjk))
        {
            throw new FontUnavailableException(MissingCjkMessage);
        }

        return faces;
    }

    /// <summary>Picks a Latin face and a CJK face from candidate files (preferred names first).</summary>
    internal static IReadOnlyList<FontFace> Choose(IEnumerable<string> files)
    {
        // Duplicates are dropped because fc-list prints a collection's path once for each face in
        // it.
        var list = files.Where(IsFontFile).Distinct().ToList();
        // Ranked is lazy, so files are loaded one at a time until one covers the samples.
        // Candidates use face 0, so a collection is judged by its first face.
        var cjk = Ranked(list, CjkPreferred).Select(f => new FontFace(f)).FirstOrDefault(CoversCjk)
            ?? throw new FontUnavailableException(MissingCjkMessage);
        // The file already chosen for CJK is left out, so it cannot appear twice in the chain.
        // Finding no other Latin face is no error; the CJK face then stands alone.
        var latin = Ranked(list, LatinPreferred)
            .Where(f => f != cjk.Path)
            .Select(f => new FontFace(f))
            .FirstOrDefault(CoversLatin);
        return latin is null ? [cjk] : [latin, cjk];
    }

    /// <summary>
    /// Yields files with preferred names first, in the order of the preferred array, then the
    /// others in their incoming order. Names match without regard to case or folder.
    /// </summary>
    private static IEnumerable<string> Ranked(List<string> files, string[] preferred)
    {
        foreach (var name in preferred)
        {
            foreach (var f in files.Where(f => System.IO.Path.GetFileName(f).Equals(name, StringComparison.OrdinalIgnoreCase)))
            {
                yield return f;
            }
        }

        foreach (var f in files.Where(f => !preferred.Contains(System.IO.Path.GetFileName(f), StringComparer.OrdinalIgnoreCase)))
        {
            yield return f;
        }
    }

    private static bool IsFontFile(string f) =>
        f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
        || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
        || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public static bool CoversCjk(FontFace face) => Covers(face, '中', '文', '，');

    public static bool CoversLatin(FontFace face) => Covers(face, 'A', 'z', '0');

    /// <summary>
    /// Load returns the face as a standalone font, hence offset 0. Glyph index 0 means the font
    /// lacks the character, so a face passes only if it has each sample. A file that cannot be read
    /// or parsed counts as not covering, which lets the search move on to the next candidate.
    /// </summary>
    private static bool Covers(FontFace face, params int[] codepoints)
    {
        try
        {
            var info = StbTrueType.CreateFont(face.Load(), 0);
            return info is not null && codepoints.All(cp => StbTrueType.stbtt_FindGlyphIndex(info, cp) != 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns null when fc-list cannot be started, fails or lists nothing, which makes Locate scan
    /// the folders instead.
    /// </summary>
    private static List<string>? FontConfigFiles()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list", ["-f", "%{file}\n"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000) || p.ExitCode != 0)
            {
                return null;
            }

            var files = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
            return files.Count > 0 ? files : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    internal static List<string> ScanFolders(IEnumerable<string> folders)
    {
        var files = new List<string>();
        foreach (var folder in folders.Where(Directory.Exists))
        {
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(IsFontFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped; the others may still hold a face.
            }
        }

        // Directory enumeration has no guaranteed order; sorting keeps the choice among files
        // without a preferred name the same from run to run.
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
