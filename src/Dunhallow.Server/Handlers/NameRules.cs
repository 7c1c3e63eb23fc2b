using Dunhallow.Proto.Rules;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The server's name check of player and team names (<see cref="NameRule.CheckStrict"/>) against the
/// sensitive-word list of the content pack.
/// </summary>
public sealed class NameRules
{
    private readonly HashSet<string> _words;

    public NameRules(IEnumerable<string> sensitiveWords) =>
        _words = new HashSet<string>(sensitiveWords.Select(w => w.Trim()).Where(w => w.Length > 0), StringComparer.Ordinal);

    /// <summary>Reads the word list from the content pack; no list means no words.</summary>
    public static NameRules Load(string? contentRoot)
    {
        string? path = contentRoot is null ? null : Path.Combine(contentRoot, NameRule.WordListKey.Replace('/', Path.DirectorySeparatorChar));
        return new NameRules(path is not null && File.Exists(path) ? NameRule.ReadWordList(File.ReadAllText(path)) : []);
    }

    /// <summary>Null when <paramref name="name"/> is acceptable, else the reason.</summary>
    public string? Problem(string name) => NameRule.CheckStrict(name, _words) switch
    {
        NameProblem.None => null,
        NameProblem.Empty => "empty name",
        NameProblem.TooLong => "name longer than " + NameRule.MaxLength,
        NameProblem.SensitiveWord => "name holds a sensitive word",
        _ => "name holds a forbidden character",
    };
}
