using System.Text.Json;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The shop pages of the content pack, "Server/Shops.json": a JSON array of <c>ShopData</c> in protobuf
/// canonical JSON, one page per shop id. A missing file gives no pages; a page that does not parse or repeats
/// an id is an error naming the file.
/// </summary>
public sealed class ShopBook
{
    public const string FileName = "Shops.json";

    private readonly Dictionary<int, ShopData> _pages;

    public ShopBook(IEnumerable<ShopData> pages)
    {
        _pages = [];
        foreach (var page in pages)
        {
            if (!_pages.TryAdd(page.Id, page))
            {
                throw new InvalidDataException("Shop page " + page.Id + " is given twice.");
            }
        }
    }

    public IReadOnlyCollection<ShopData> Pages => _pages.Values;

    /// <summary>The page of shop <paramref name="id"/>; an empty page of that id when the book has none.</summary>
    public ShopData Page(int id) => _pages.TryGetValue(id, out var page) ? page : new ShopData { Id = id };

    public bool Has(int id) => _pages.ContainsKey(id);

    /// <summary>Reads the pages from <paramref name="contentRoot"/>/Server/Shops.json.</summary>
    /// <exception cref="InvalidDataException">The file exists but is not an array of shop pages.</exception>
    public static ShopBook Load(string? contentRoot, Action<string>? log = null)
    {
        string? path = contentRoot is null ? null : Path.Combine(contentRoot, "Server", FileName);
        if (path is null || !File.Exists(path))
        {
            log?.Invoke("商店数据缺失，所有商店为空: " + FileName);
            return new ShopBook([]);
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var parser = new JsonParser(JsonParser.Settings.Default);
            return new ShopBook(doc.RootElement.EnumerateArray().Select(e => parser.Parse<ShopData>(e.GetRawText())).ToList());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or InvalidProtocolBufferException
            or InvalidJsonException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException("Shop pages " + path + " are not an array of ShopData: " + ex.Message, ex);
        }
    }

    /// <summary>Offers whose purchase limit names a counter outside the record's padded daily or weekly list.</summary>
    public IEnumerable<string> LimitProblems(int dailyCounters, int weeklyCounters) =>
        from page in _pages.Values
        from tab in Enumerable.Range(0, 3)
        let list = Shop.Tabs(page)[tab]
        from index in Enumerable.Range(0, list.Count)
        let offer = list[index]
        let size = offer.XdT switch { Shop.LimitDaily => dailyCounters, Shop.LimitWeekly => weeklyCounters, _ => int.MaxValue }
        where offer.XdId < 0 || offer.XdId >= size
        select $"shop {page.Id} tab {tab} offer {index}: limit counter {offer.XdId} of kind {offer.XdT}";
}
