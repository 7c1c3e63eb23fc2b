using System.Globalization;

namespace Dunhallow.Game;

/// <summary>Lookups into the display tables of <see cref="Manage.BaseStr"/> for the rule texts.</summary>
internal static class TextTables
{
    /// <summary>Entry <paramref name="i"/> of the table <paramref name="key"/>; empty when missing.</summary>
    public static string Str(string key, int i) =>
        Manage.Instance.BaseStr.TryGetValue(key, out var arr) && i >= 0 && i < arr.Length ? arr[i] ?? "" : "";

    /// <summary>Entry <paramref name="i"/> of the table <paramref name="key"/> used as a template.</summary>
    public static string Format(string key, int i, params object?[] args) => Fmt(Str(key, i), args);

    /// <summary>Composite formatting with the invariant culture; a broken template from the data is
    /// logged and shown as it stands.</summary>
    public static string Fmt(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            GameLog.Error("文本模板错误：" + format);
            return format;
        }
    }

    /// <summary>Logs a reference to a record that its table does not hold; the text leaves it out.</summary>
    public static string Missing(string table, int index)
    {
        GameLog.Missing(table, index);
        return "";
    }
}
