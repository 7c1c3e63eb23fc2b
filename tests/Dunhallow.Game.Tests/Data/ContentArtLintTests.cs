/*
 * Runs Manage's content steps in a headless scene, then compares the resulting sprite and clip
 * tables with the ids found in the loaded data. Need and Check add findings to _problems, and the
 * first test asserts on that list last, so one run reports many gaps together. Pictures fetched by
 * key are loaded through the scene's asset store after the tables are checked. A second test needs
 * no scene: it compares the leading bytes of picture files with their extension.
 */
using System.Globalization;
using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Data;

/// <summary>
/// Runs the content steps over the pack and checks that every atlas, picture and clip the game asks for is there:
/// one sprite per id the data uses, one picture per id for the keys loaded one by one, one clip per name played.
/// </summary>
public sealed class ContentArtLintTests
{
    private static readonly string[] ClipNames = ["BTN_M", "星光平原", "Pub_M", "DingD_M", "Banquet_M"];

    /// <summary>
    /// xUnit creates a new instance of the class per test, so findings of one test do not leak into
    /// the other.
    /// </summary>
    private readonly List<string> _problems = [];
    private readonly string _root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(SourceFolder())
        ?? throw new DirectoryNotFoundException("no content folder");

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    private void Need(string table, Dictionary<int, Sprite> sprites, IEnumerable<int> ids, string why)
    {
        // Distinct keeps an id shared by several rows from being listed twice.
        var missing = ids.Distinct().Where(id => !sprites.ContainsKey(id)).ToList();
        if (missing.Count > 0)
        {
            _problems.Add($"{table}: no sprite for {why} {string.Join(", ", missing)}");
        }
    }

    /// <summary>The ids a server table's rows give, or none (reported) when it cannot be read.</summary>
    private List<int> ServerIds<T>(string name, Func<T, IEnumerable<int>> ids) where T : class, IMessage<T>, new()
    {
        try
        {
            return ids(JsonParser.Default.Parse<T>(File.ReadAllText(Path.Combine(_root, "Server", name)))).ToList();
        }
        catch (Exception e) when (e is IOException or InvalidProtocolBufferException or InvalidJsonException)
        {
            _problems.Add($"Server/{name}: {e.Message}");
            return [];
        }
    }

    [Fact]
    public void Every_atlas_picture_and_clip_the_game_names_loads()
    {
        var scene = new Scene(assets: new ContentAssetStore(_root));
        var m = scene.CreateObject("Manage").AddComponent<Manage>();
        // Attached before the routine starts, so errors logged during the steps are caught and
        // reported below.
        using var log = TestLogs.Attach();
        var steps = m.StartRoutine(m.LoadContentSteps());
        // One stopwatch serves both waits: the steps get one minute, and the picture loads must be
        // done two minutes after this same start.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (steps.IsRunning && guard.Elapsed < TimeSpan.FromMinutes(1))
        {
            scene.StepFrames(1);
            Thread.Sleep(1);
        }

        // Asserted at once instead of collected, because half-filled tables would produce a flood
        // of false gaps.
        Assert.False(steps.IsRunning, "the content steps did not end");
        _problems.AddRange(log.Errors.Select(e => "content steps: " + e));

        // Meal ids are row positions: three rows give 0, 1 and 2.
        var meals = ServerIds<AllMealDatas>("Meals.json", d => d.All.Select((_, i) => i));
        // An Imgid of 0 means the row's own Id names the picture: Imgid 0 with Id 12 asks for 12.
        var equipPictures = ServerIds<AllEquipDatas>("Equips.json", d => d.All.Select(e => e.Imgid != 0 ? e.Imgid : e.Id));
        Need("MealImageList", m.MealImageList, meals, "meal");
        Need("RoleHeadImageList", m.RoleHeadImageList, m.RoleList.Select(r => (int)r.id), "follower");
        Need("BuffImages", m.BuffImages, m.BuffList.Select(b => b.img != 0 ? b.img : (int)b.id), "status effect icon");
        Need("BuffImages", m.BuffImages, m.ForgeBuffList.Select(b => b.ImgId), "forge buff icon");
        Need("EuipBackImages", m.EuipBackImages, Enumerable.Range(0, 5), "special kind");
        Need("ItemImages", m.ItemImages, m.ItemList.Select(i => (int)i.id), "item");
        Need("DaoJuImages", m.DaoJuImages, m.PropList.Select(i => (int)i.id), "prop");
        Need("FWImages", m.FWImages, m.FWList.Select(f => (int)f.id), "rune");
        Check(m.MaskSprite is not null && m.TZSprite is not null, $"{Manage.CommonAtlasKey}: sprites \"mask\" and \"TZ\" expected");

        var clips = ClipNames.Concat(m.SkillList.Select(s => s.yy.ToString(CultureInfo.InvariantCulture))).Append("0");
        var missingClips = clips.Distinct().Where(c => !m.MusicList.ContainsKey(c)).ToList();
        Check(missingClips.Count == 0, "label \"music\": no clip " + string.Join(", ", missingClips));

        var keys = new List<string>();
        // Turns a key pattern and ids into keys: id 7 in the first pattern gives
        // Assets/Sprite/Role/7.png.
        void Pictures(string pattern, IEnumerable<int> ids) =>
            keys.AddRange(ids.Distinct().Select(id => string.Format(CultureInfo.InvariantCulture, pattern, id)));
        Pictures("Assets/Sprite/Role/{0}.png", m.RoleList.Select(r => (int)r.id));
        Pictures(SpoilsUI.RoleImageKey, m.RoleList.Select(r => (int)r.id));
        Pictures("Assets/Sprite/Enemy/{0}.png", m.EnemyList.Select(e => e.imgid != 0 ? e.imgid : (int)e.id));
        // The added -1 makes the picture for id -1 required too, although no row has to use it.
        Pictures(SpoilsUI.EquipImageKey, equipPictures.Append(-1));
        Pictures("Assets/Sprite/Master/{0}.png", m.MasterList.Select(a => a.Id));
        Pictures("Assets/Sprite/SkillImage/{0}.png", m.SkillList.Select(s => (int)s.id));
        Pictures(SpoilsUI.CardImageKey, m.CarList.Select(c => (int)c.id));
        // ToList starts the loads once; a lazy query would start new ones on each pass over it.
        var loads = keys.Select(k => scene.Assets.Load<Sprite>(k)).ToList();
        while (loads.Any(l => !l.IsDone) && guard.Elapsed < TimeSpan.FromMinutes(2))
        {
            scene.StepFrames(1);
            Thread.Sleep(1);
        }

        // A load still open at the time limit has not succeeded either, and is reported here. Key
        // and Error are read before the handles are released.
        _problems.AddRange(loads.Where(l => !l.Succeeded).Select(l => $"{l.Key}: {l.Error ?? "never loaded"}"));
        loads.ForEach(l => l.Release());

        Assert.True(_problems.Count == 0, $"{_problems.Count} content problems:\n" + string.Join("\n", _problems));
    }

    [Fact]
    public void Every_picture_holds_the_format_its_extension_names()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        byte[] jpeg = [0xFF, 0xD8, 0xFF];
        foreach (var file in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
        {
            var magic = Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".png" => png,
                ".jpg" or ".jpeg" => jpeg,
                _ => null,
            };
            if (magic == null)
            {
                continue;
            }
            var head = new byte[magic.Length];
            using (var stream = File.OpenRead(file))
            {
                // A file shorter than the signature leaves the rest of the buffer at zero, so it
                // ends up as a reported mismatch and not as an exception.
                stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }
            Check(head.AsSpan().SequenceEqual(magic), Path.GetRelativePath(_root, file) + ": not a " + Path.GetExtension(file) + " picture");
        }
        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
    }

    private void Check(bool ok, string what)
    {
        if (!ok)
        {
            _problems.Add(what);
        }
    }
}
