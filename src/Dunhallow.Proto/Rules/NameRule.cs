namespace Dunhallow.Proto.Rules;

/// <summary>Why a player or team name is refused.</summary>
public enum NameProblem
{
    None,
    TooLong,
    Space,
    Symbol,
    SensitiveWord,

    /// <summary>Refused by the server only: the client lets an empty name pass.</summary>
    Empty,

    /// <summary>Refused by the server only.</summary>
    ControlCharacter,
}

/// <summary>
/// The check of player and team names. The client runs <see cref="Check"/> before sending a name and shows
/// <see cref="Tip"/>; the server runs the stricter <see cref="CheckStrict"/> on what it receives.
/// </summary>
public static class NameRule
{
    /// <summary>The longest name, in UTF-16 units.</summary>
    public const int MaxLength = 8;

    /// <summary>The sensitive-word list in the content pack: one word per line.</summary>
    public const string WordListKey = "Assets/GameData/敏感词.txt";

    /// <summary>The ASCII symbols a name may not contain.</summary>
    public const string Symbols = "!@#$%^&*()-+=[]{}|\\:;\"<>/?~`,.";

    /// <summary>
    /// The client's check, stopping at the first failure: longer than <see cref="MaxLength"/>, an ASCII
    /// space, one of <see cref="Symbols"/>, a word of <paramref name="words"/> as a substring.
    /// </summary>
    public static NameProblem Check(string name, IEnumerable<string> words)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(words);
        if (name.Length > MaxLength)
        {
            return NameProblem.TooLong;
        }
        if (name.Contains(' ', StringComparison.Ordinal))
        {
            return NameProblem.Space;
        }
        if (name.AsSpan().IndexOfAny(Symbols) >= 0)
        {
            return NameProblem.Symbol;
        }
        return words.Any(w => name.Contains(w, StringComparison.Ordinal)) ? NameProblem.SensitiveWord : NameProblem.None;
    }

    /// <summary>The server's check: an empty name and control characters are refused too.</summary>
    public static NameProblem CheckStrict(string name, IEnumerable<string> words)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return NameProblem.Empty;
        }
        NameProblem problem = Check(name, words);
        if (problem != NameProblem.None)
        {
            return problem;
        }
        return name.Any(char.IsControl) ? NameProblem.ControlCharacter : NameProblem.None;
    }

    /// <summary>The client's tip for a refused name; null for <see cref="NameProblem.None"/>.</summary>
    public static string? Tip(NameProblem problem) => problem switch
    {
        NameProblem.None => null,
        NameProblem.TooLong => "输入名称过长",
        NameProblem.Space => "不能包含空格",
        NameProblem.Symbol => "不能包含特殊符号",
        NameProblem.SensitiveWord => "不许出现敏感词！",
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, "The client lets this name pass."),
    };

    /// <summary>The words of a word list: one a line (LF, CR or CR LF), trimmed; blank lines skipped, repeats held once.</summary>
    public static HashSet<string> ReadWordList(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            var word = line.Trim();
            if (word.Length > 0)
            {
                set.Add(word);
            }
        }
        return set;
    }
}
