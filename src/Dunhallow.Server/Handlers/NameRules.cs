namespace Dunhallow.Server.Handlers;

/// <summary>
/// The name check of player and team names, the same that the client runs before sending one: 1 to 8
/// UTF-16 units, no space, none of the client's forbidden symbols, no control character and no word of
/// the sensitive-word list.
/// </summary>
public sealed class NameRules
{
    public const int MaxLength = 8;

    /// <summary>The sensitive-word list in the content pack.</summary>
    public const string WordListKey = "Assets/GameData/敏感词.txt";

    private const string Forbidden = "!@#$%^&*()-+=[]{}|\\:;\"<>/?~`,.";

    private readonly HashSet<string> _words;

    public NameRules(IEnumerable<string> sensitiveWords) =>
        _words = new HashSet<string>(sensitiveWords.Select(w => w.Trim()).Where(w => w.Length > 0), StringComparer.Ordinal);

    /// <summary>Reads the word list from the content pack; no list means no words.</summary>
    public static NameRules Load(string? contentRoot)
    {
        string? path = contentRoot is null ? null : Path.Combine(contentRoot, WordListKey.Replace('/', Path.DirectorySeparatorChar));
        return new NameRules(path is not null && File.Exists(path) ? File.ReadAllLines(path) : []);
    }

    /// <summary>Null when <paramref name="name"/> is acceptable, else the reason.</summary>
    public string? Problem(string name)
    {
        if (name.Length == 0)
        {
            return "empty name";
        }
        if (name.Length > MaxLength)
        {
            return "name longer than " + MaxLength;
        }
        foreach (char c in name)
        {
            if (c == ' ' || char.IsControl(c) || Forbidden.Contains(c))
            {
                return "name holds a forbidden character";
            }
        }
        foreach (string word in _words)
        {
            if (name.Contains(word, StringComparison.Ordinal))
            {
                return "name holds a sensitive word";
            }
        }
        return null;
    }
}
