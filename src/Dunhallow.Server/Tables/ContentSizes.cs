using System.Text.Json;

namespace Dunhallow.Server.Tables;

/// <summary>
/// Record counts of the client's own data sets, read from the content pack so that the record's rows are
/// as long as the client's tables and indices can be checked against them. A data set that is missing or
/// unreadable counts as 0 (the fixed minimums below still apply).
/// </summary>
public sealed record ContentSizes(int Items, int Runes, int Achievements, int Cards, int Followers, int Artisans, int Maps = 0)
{
    /// <summary>Item ids that the client uses by number (up to 46, the crafting aid items).</summary>
    public const int MinItems = 47;

    public static ContentSizes Empty { get; } = new(0, 0, 0, 0, 0, 0);

    /// <summary>Counts the data sets under <paramref name="contentRoot"/>/Assets/GameData/DataSet and its Maps.json.</summary>
    public static ContentSizes Read(string? contentRoot, Action<string>? log = null)
    {
        if (contentRoot is null)
        {
            return Empty;
        }
        string dir = Path.Combine(contentRoot, "Assets", "GameData", "DataSet");
        int Count(string file, string? member) => CountRecords(Path.Combine(dir, file), member, log);
        return new ContentSizes(
            Items: Count("Items.json", "allitems"),
            Runes: Count("FWs.json", "allfws"),
            Achievements: Count("ChengJius.json", "allcjs"),
            Cards: Count("Cars.json", "allcars"),
            Followers: Count("Roles.json", "allroles"),
            Artisans: Count("Masters.json", null),
            Maps: CountRecords(Path.Combine(contentRoot, "Maps.json"), "allmaps", log));
    }

    private static int CountRecords(string path, string? member, Action<string>? log)
    {
        if (!File.Exists(path))
        {
            return 0;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            JsonElement list = doc.RootElement;
            if (member is not null)
            {
                if (list.ValueKind != JsonValueKind.Object || !list.TryGetProperty(member, out list))
                {
                    return 0;
                }
            }
            return list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;
        }
        catch (JsonException ex)
        {
            log?.Invoke("数据集无法读取: " + Path.GetFileName(path) + ": " + ex.Message);
            return 0;
        }
    }
}
