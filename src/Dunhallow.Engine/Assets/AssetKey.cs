namespace Dunhallow.Engine;

/// <summary>Checks asset keys: relative, "/"-separated, no way out of the content root.</summary>
public static class AssetKey
{
    /// <summary>Null when <paramref name="key"/> is acceptable, else the reason it is refused.</summary>
    public static string? Problem(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return "the key is empty";
        }
        if (key.Contains('\\'))
        {
            return "the key contains a backslash";
        }
        if (key.Contains(':'))
        {
            return "the key contains a colon (drive or stream name)";
        }
        if (key.StartsWith('/') || Path.IsPathRooted(key))
        {
            return "the key is rooted";
        }
        foreach (var c in key)
        {
            if (char.IsControl(c))
            {
                return "the key contains a control character";
            }
        }
        foreach (var part in key.Split('/'))
        {
            if (part.Length == 0)
            {
                return "the key has an empty segment";
            }
            if (part.Trim() is "." or "..")
            {
                return "the key contains a \".\" or \"..\" segment";
            }
        }
        return null;
    }

    /// <summary>The file of <paramref name="key"/> under <paramref name="root"/>, or null with the reason.</summary>
    public static string? Resolve(string root, string key, out string? problem)
    {
        problem = Problem(key);
        if (problem != null)
        {
            return null;
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, key));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            problem = "the key leaves the content root";
            return null;
        }
        return full;
    }

    /// <summary>The asset name of a key: the file name without its extension.</summary>
    public static string NameOf(string key)
    {
        var file = key[(key.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
