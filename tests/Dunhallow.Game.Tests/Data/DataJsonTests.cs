/*
 * Runs small JSON snippets through DataJson.Parse, and one record through DataJson.Write, to pin
 * the format rules for game data. The cases cover zero defaults, exact key case, number arrays for
 * lists of small numbers, and plain dictionaries for text tables. A malformed text must raise
 * DataFileException carrying the key that was passed in, the line and, where checked, the JSON
 * path.
 */
namespace Dunhallow.Game.Tests.Data;

public class DataJsonTests
{
    [Fact]
    public void Missing_keys_keep_zero_values_and_unknown_keys_are_skipped()
    {
        var r = DataJson.Parse<RoleData>("""{ "Nme": "艾伦", "extra": [1, 2] }""", "Roles.json");

        Assert.Equal("艾伦", r.Nme);
        Assert.Equal(0, r.id);
        Assert.Equal(0, r.mana);
        Assert.Equal("", r.CodeNme);
        Assert.Empty(r.skl);
        Assert.Empty(r.starup);
    }

    [Fact]
    public void Keys_are_matched_with_their_exact_case()
    {
        var r = DataJson.Parse<RoleData>("""{ "nme": "小写", "NME": "大写" }""", "Roles.json");

        // Neither spelling equals Nme, so both count as unknown keys and the field keeps its empty
        // default.
        Assert.Equal("", r.Nme);
    }

    [Fact]
    public void Lists_of_small_numbers_are_read_and_written_as_number_arrays()
    {
        var s = DataJson.Parse<SkillData>("""{ "sklab": [0, 4, 255], "add": [[5, 1, 2, 30]] }""", "Skills.json");
        var r = DataJson.Parse<RoleData>("""{ "grow": [25, 15, 5, 30] }""", "Roles.json");

        Assert.Equal(new byte[] { 0, 4, 255 }, s.sklab);
        Assert.Equal([5, 1, 2, 30], s.add[0]);
        Assert.Equal(new byte[] { 25, 15, 5, 30 }, r.grow);
        // Checks that the list is written as numbers, one to a line, and not as base64 text. Line
        // endings are normalised first so the check holds on every platform.
        Assert.Contains("\"grow\": [\n    25,", DataJson.Write(r).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("{ \"allroles\": [ { \"id\": 1 }, ] }", 1, "$.allroles[1]")]
    [InlineData("{\n  \"allroles\": [\n    { \"mana\": 300 }\n  ]\n}", 3, "$.allroles[0].mana")]
    [InlineData("{\n  \"allroles\": [\n    { \"grow\": \"GQ8FHg==\" }\n  ]\n}", 3, "$.allroles[0].grow")]
    [InlineData("{\n  \"allroles\": null\n}", 2, "$.allroles")]
    [InlineData("{\n  \"allroles\": [\n    { \"id\": 1 }\n", 4, null)]
    public void A_malformed_file_names_the_file_and_the_place(string text, int line, string? path)
    {
        var e = Assert.Throws<DataFileException>(() => DataJson.Parse<AllRoleDatas>(text, "Assets/GameData/DataSet/Roles.json"));

        Assert.Equal("Assets/GameData/DataSet/Roles.json", e.Key);
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"Assets/GameData/DataSet/Roles.json({line},", e.Message);
        if (path != null)
        {
            Assert.Equal(path, e.JsonPath);
        }
    }

    [Fact]
    public void Text_tables_and_the_name_table_are_plain_dictionaries()
    {
        var strs = DataJson.Parse<Dictionary<string, string[]>>("""{ "天气": ["晴朗", "小雨"] }""", "BaseStr.json");
        var names = DataJson.Parse<Dictionary<string, Dictionary<string, string[]>>>(
            """{ "人类": { "NPC": ["老管家"] } }""", "Names.json");

        Assert.Equal("小雨", strs["天气"][1]);
        Assert.Equal("老管家", names["人类"]["NPC"][0]);
    }
}
