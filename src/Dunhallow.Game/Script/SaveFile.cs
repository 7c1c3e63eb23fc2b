namespace Dunhallow.Game;

/// <summary>
/// The settings record kept in "/confign" as indented JSON, one key per field in this order.
/// A key missing from the file leaves its field at the zero value.
/// </summary>
public sealed class SaveFile
{
    public string? UniqueCode;
    public string? Accoutl;
    public string? Password;
    public string? CommCode;
    public short PubArea;
    public float MusicLevel;
    public float SoundLevel;
    public byte CombatSpeed;
    public List<int>? RiChang;

    /// <summary>The record of a fresh installation.</summary>
    public static SaveFile CreateDefault(string? uniqueCode) => new()
    {
        UniqueCode = uniqueCode,
        MusicLevel = 50f,
        SoundLevel = 50f,
        RiChang = [0],
    };

    /// <summary>The record as indented JSON.</summary>
    public string ToJson() => DataJson.Write(this);

    /// <summary>Parses a settings text; throws <see cref="DataFileException"/> when it is not a settings record.</summary>
    public static SaveFile FromJson(string text, string name) => DataJson.Parse<SaveFile>(text, name);
}
