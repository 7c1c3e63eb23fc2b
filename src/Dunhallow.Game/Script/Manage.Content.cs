using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

// The content loaders: 34 steps, each one load from the asset store into the manager's tables.
// They run once per run of the app, one after the other, under the start canvas's progress bar.
public partial class Manage
{
    public const string CommonAtlasKey = "Assets/Sprite/常用美术/CommoneSpriteAtlas.spriteatlas";
    public const string BattleAtlasKey = "Assets/Sprite/常用美术/战斗资源/BattleSpriteAtlas.spriteatlas";
    private const string DataSetPrefix = "Assets/GameData/DataSet/";

    // Sprite tables by sprite id: the integer that a sprite's name begins with.
    public Dictionary<int, Sprite> MealImageList = new();
    public Dictionary<int, Sprite> RoleHeadImageList = new();
    public Dictionary<int, Sprite> BuffImages = new();
    public Dictionary<int, Sprite> EuipBackImages = new();
    public Dictionary<int, Sprite> ItemImages = new();
    public Dictionary<int, Sprite> DaoJuImages = new();
    public Dictionary<int, Sprite> FWImages = new();
    public Dictionary<int, Sprite> FiedSpriteList = new();

    /// <summary>The placeholder picture ("mask" of the common atlas).</summary>
    public Sprite? MaskSprite;

    /// <summary>The sprite "TZ" of the common atlas.</summary>
    public Sprite? TZSprite;

    /// <summary>Templates of the label "common" by name.</summary>
    public Dictionary<string, LayoutTemplate> CommonPreList = new();

    /// <summary>Effect templates of the label "effect" by name.</summary>
    public Dictionary<string, LayoutTemplate> FireObj = new();

    /// <summary>Enemy formations of the label "et" by number.</summary>
    public Dictionary<int, LayoutTemplate> EnemyTeamType = new();

    /// <summary>The route-line template, "路径" of <see cref="CommonPreList"/>.</summary>
    public LayoutTemplate? RouteObj;

    /// <summary>Audio clips of the label "music" by name.</summary>
    public Dictionary<string, AudioClip> MusicList = new();

    /// <summary>Words a name must not contain (exact comparison).</summary>
    public HashSet<string> _sensitiveWordSet = new(StringComparer.Ordinal);

    // Loads held for the whole run: the labels "common", "effect", "music" and the battle atlas.
    private readonly List<AssetLoad> heldContentLoads = [];

    private IAssetStore ContentStore => Scene.Assets;

    /// <summary>The steps in their order, each with the caption shown while it runs (empty: keep the last).</summary>
    public List<(string Caption, Func<IEnumerator> Step)> ContentSteps() =>
    [
        ("预制件加载完成", LoadVaultryCastwork),
        ("地图信息加载完成", LoadVaultryMpas),
        ("音乐加载完成", LoadVaultryMusics),
        ("名称加载完成", LoadVaultryNames),
        ("状态信息加载完成", LoadVaultryBuffs),
        ("技能信息加载完成", LoadVaultrySkills),
        ("职业信息加载完成", LoadVaultryCars),
        ("职业信息加载完成", LoadVaultryChengJius),
        ("追随者信息加载完成", LoadVaultryRoles),
        ("基础文本信息加载完成", LoadVaultryBastStrs),
        ("基础文本信息加载完成", LoadVaultryDataStrs),
        ("基础文本信息加载完成", LoadVaultryMapStrs),
        ("基础文本信息加载完成", LoadVaultryItems),
        ("大陆信息加载完成", LoadVaultryAreas),
        ("怪物加载完成", LoadVaultryEnemys),
        ("怪物技能加载完成", LoadVaultryEnemySkills),
        ("传送门加载完成", LoadVaultryProtals),
        ("食物信息加载完成", LoadVaultryMealImages),
        ("追随者名称加载完成", LoadVaultryRoleImages),
        ("常用图片加载完成", LoadVaultryCommonImages),
        ("", LoadVaultryBuffImages),
        ("", LoadVaultryEquipBackImages),
        ("", LoadVaultryItemImages),
        ("", LoadVaultryDaoJuImages),
        ("", LoadVaultryFWImages),
        ("对战信息加载完成", LoadVaultryFieldImages),
        ("对战信息加载完成", LoadVaultryBattleEnemyTeams),
        ("", LoadVaultryFireCastwork),
        ("", LoadVaultryFBs),
        ("", LoadVaultryFWs),
        ("", LoadVaultryMasters),
        ("", LoadVaultryForgeBuffs),
        ("", LoadVaultryMakeRecs),
        ("", InitSensitiveWords),
    ];

    /// <summary>
    /// Runs the content steps one after the other. Each step's caption goes under the bar
    /// ("StarPanel/JDT/JD/T" of the start canvas) before it runs; after it the bar
    /// ("StarPanel/JDT/JD") moves on, reaching one half after the last.
    /// </summary>
    public IEnumerator LoadContentSteps()
    {
        var bar = StarCanvasTra?.Find("StarPanel/JDT/JD")?.GetComponent<Image>();
        var caption = StarCanvasTra?.Find("StarPanel/JDT/JD/T")?.GetComponent<Text>();
        var steps = ContentSteps();
        var n = steps.Count;
        for (var i = 0; i < n; i++)
        {
            var (text, step) = steps[i];
            if (caption is not null && text.Length > 0)
                caption.Value = text;
            yield return step();
            if (bar is not null)
                bar.FillAmount = (i + 1) * 0.5f / n;
        }
    }

    public IEnumerator LoadVaultryCastwork()
    {
        CommonPreList = new Dictionary<string, LayoutTemplate>();
        return LoadByLabel<LayoutTemplate>("common", hold: true, list =>
            {
                foreach (var t in list)
                    AddUnique(CommonPreList, t.Name, t, "common");
                if (CommonPreList.TryGetValue("路径", out var route))
                    RouteObj = route;
                else
                    Log.Error("castwork 缺少模板: 路径");
            },
            () => Log.Info("castwork加载完成"), () => Log.Error("castwork加载失败"));
    }

    public IEnumerator LoadVaultryMpas() =>
        LoadDataSet<AllMapDatas>("Maps.json", d => MapList = d.allmaps,
            () => Log.Info("地图数据加载完成"), () => Log.Error("Asset load failed"));

    public IEnumerator LoadVaultryMusics()
    {
        MusicList = new Dictionary<string, AudioClip>();
        return LoadByLabel<AudioClip>("music", hold: true, list =>
            {
                foreach (var clip in list)
                    AddUnique(MusicList, clip.Name, clip, "music");
            },
            () => Log.Info("音乐数据加载完成"), () => Log.Error("Asset load failed"));
    }

    public IEnumerator LoadVaultryNames() =>
        LoadDataSet<Dictionary<string, Dictionary<string, string[]>>>(DataSetPrefix + "Names.json", d => NameList = d,
            NamesLoaded, NamesMissing);

    public IEnumerator LoadVaultryBuffs() =>
        LoadDataSet<AllBuffDatas>(DataSetPrefix + "Buffs.json", d => BuffList = d.allbuffs);

    public IEnumerator LoadVaultrySkills() =>
        LoadDataSet<AllSkillDatas>(DataSetPrefix + "Skills.json", d => SkillList = d.allskills);

    public IEnumerator LoadVaultryCars() =>
        LoadDataSet<AllCarDatas>(DataSetPrefix + "Cars.json", d => CarList = d.allcars);

    public IEnumerator LoadVaultryChengJius() =>
        LoadDataSet<AllChengJius>(DataSetPrefix + "ChengJius.json", d =>
            {
                ChengJiuList = d.allcjs;
                ChengJiuFlList = d.allfls;
            },
            () => Log.Info(string.Format(CultureInfo.InvariantCulture, "加载成就{0}", ChengJiuList.Count)));

    public IEnumerator LoadVaultryRoles() =>
        LoadDataSet<AllRoleDatas>(DataSetPrefix + "Roles.json", d => RoleList = d.allroles);

    public IEnumerator LoadVaultryBastStrs() =>
        LoadDataSet<Dictionary<string, string[]>>(DataSetPrefix + "BaseStr.json", d => BaseStr = d, NamesLoaded, NamesMissing);

    public IEnumerator LoadVaultryDataStrs() =>
        LoadDataSet<Dictionary<string, string[]>>(DataSetPrefix + "DataStr.json", d => DataStr = d, NamesLoaded, NamesMissing);

    public IEnumerator LoadVaultryMapStrs() =>
        LoadDataSet<Dictionary<string, string[]>>(DataSetPrefix + "SpeakStr/0.json", d => MapStr = d, NamesLoaded, NamesMissing);

    public IEnumerator LoadVaultryItems() =>
        LoadDataSet<AllMapItemDatas>(DataSetPrefix + "Items.json", d =>
        {
            ItemList = d.allitems;
            PropList = d.allprops;
        });

    public IEnumerator LoadVaultryAreas() =>
        LoadDataSet<AllAreaDatas>(DataSetPrefix + "Areas.json", d => AreaList = d.allareas);

    public IEnumerator LoadVaultryEnemys() =>
        LoadDataSet<AllEnemyDatas>(DataSetPrefix + "Enemys.json", d => EnemyList = d.allenemys,
            () => Log.Info("怪物信息加载完成"));

    public IEnumerator LoadVaultryEnemySkills() =>
        LoadDataSet<AllESkillDatas>(DataSetPrefix + "EnemySkills.json", d => EnemySkillList = d.alleskys,
            () => Log.Info("怪物技能信息加载完成"), () => Log.Info("怪物技能信息未找到"));

    public IEnumerator LoadVaultryProtals() =>
        LoadDataSet<AllPortalData>(DataSetPrefix + "Portals.json", d => PortalList = d.alls,
            () => Log.Info("传送门信息加载完成"), () => Log.Info("传送门信息加载完成"));

    public IEnumerator LoadVaultryMealImages() =>
        LoadAtlas("Assets/Sprite/Meal/MealAtlas.spriteatlas", t => MealImageList = t);

    public IEnumerator LoadVaultryRoleImages() =>
        LoadAtlas("Assets/Sprite/RoleHead/RoleHeadAtlas.spriteatlas", t => RoleHeadImageList = t);

    public IEnumerator LoadVaultryCommonImages()
    {
        var common = ContentStore.Load<SpriteAtlas>(CommonAtlasKey);
        yield return common;
        if (common.Succeeded && common.Result is { } atlas)
        {
            MaskSprite = atlas.GetSprite("mask");
            TZSprite = atlas.GetSprite("TZ");
            Log.Info("常用图片加载完成");
        }
        common.Release();
        var battle = ContentStore.Load<SpriteAtlas>(BattleAtlasKey);
        heldContentLoads.Add(battle);
        yield return battle;
    }

    public IEnumerator LoadVaultryBuffImages() =>
        LoadAtlas("Assets/Sprite/Buff/Buff.spriteatlas", t => BuffImages = t);

    public IEnumerator LoadVaultryEquipBackImages() =>
        LoadAtlas("Assets/Sprite/EuipBack/EquipBack.spriteatlas", t => EuipBackImages = t);

    public IEnumerator LoadVaultryItemImages() =>
        LoadAtlas("Assets/Sprite/Item/Items.spriteatlas", t => ItemImages = t);

    public IEnumerator LoadVaultryDaoJuImages() =>
        LoadAtlas("Assets/Sprite/DaoJu/DJs.spriteatlas", t => DaoJuImages = t);

    public IEnumerator LoadVaultryFWImages() =>
        LoadAtlas("Assets/Sprite/FW/FWs.spriteatlas", t => FWImages = t);

    public IEnumerator LoadVaultryFieldImages() =>
        LoadAtlas("Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas", t => FiedSpriteList = t,
            () => Log.Info(string.Format(CultureInfo.InvariantCulture, "{0},状态图片加载完成", FiedSpriteList.Count)));

    public IEnumerator LoadVaultryBattleEnemyTeams()
    {
        EnemyTeamType = new Dictionary<int, LayoutTemplate>();
        return LoadByLabel<LayoutTemplate>("et", hold: false, list =>
        {
            foreach (var t in list)
            {
                if (int.TryParse(t.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    AddUnique(EnemyTeamType, id, t, "et");
                else
                    Log.Error($"et 模板名不是数字: {t.Name}");
            }
        });
    }

    public IEnumerator LoadVaultryFireCastwork()
    {
        FireObj = new Dictionary<string, LayoutTemplate>();
        return LoadByLabel<LayoutTemplate>("effect", hold: true, list =>
            {
                foreach (var t in list)
                    AddUnique(FireObj, t.Name, t, "effect");
            },
            () => Log.Info("粒子特效加载完成"), () => Log.Error("粒子特效加载失败"));
    }

    public IEnumerator LoadVaultryFBs() =>
        LoadDataSet<AllFBDatas>(DataSetPrefix + "FBs.json", d => FBList = d.allfbs);

    public IEnumerator LoadVaultryFWs() =>
        LoadDataSet<AllFWDatas>(DataSetPrefix + "FWs.json", d =>
        {
            FWList = d.allfws;
            FWResList = d.allfwres;
        });

    public IEnumerator LoadVaultryMasters() =>
        LoadDataSet<List<Master>>(DataSetPrefix + "Masters.json", d => MasterList = d);

    public IEnumerator LoadVaultryForgeBuffs() =>
        LoadDataSet<List<ForgeBuff>>(DataSetPrefix + "ForgeBuffs.json", d => ForgeBuffList = d);

    public IEnumerator LoadVaultryMakeRecs() =>
        LoadDataSet<List<WorkRec>>(DataSetPrefix + "MakeRecs.json", d => WorkRecList = d,
            () => Log.Info(WorkRecList.Count.ToString(CultureInfo.InvariantCulture)));

    public IEnumerator InitSensitiveWords()
    {
        var load = ContentStore.Load<TextAsset>(NameRule.WordListKey);
        yield return load;
        if (load.Succeeded && load.Result is { } text)
            _sensitiveWordSet = NameRule.ReadWordList(text.Text);
        load.Release();
    }

    /// <summary>The id of a sprite: its name up to the first "(", as an integer.</summary>
    public static bool TryGetSpriteId(string name, out int id)
    {
        var cut = name.IndexOf('(');
        var head = cut < 0 ? name : name[..cut];
        return int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    private static void NamesLoaded() => Log.Info("名称加载完成");

    private static void NamesMissing() => Log.Info("物体未找到");

    /// <summary>
    /// A data set: load its text, parse it into <typeparamref name="T"/> and store it. A failed load or
    /// a text that does not parse leaves the tables as they were.
    /// </summary>
    private IEnumerator LoadDataSet<T>(string key, Action<T> store, Action? loaded = null, Action? failed = null)
        where T : class
    {
        var load = ContentStore.Load<TextAsset>(key);
        yield return load;
        if (load.Succeeded && load.Result is { } asset)
        {
            T? root = null;
            try
            {
                root = DataJson.Parse<T>(asset.Text, key);
            }
            catch (DataFileException e)
            {
                Log.Error("数据解析失败 " + e.Message);
            }
            if (root is not null)
            {
                store(root);
                loaded?.Invoke();
            }
        }
        else
        {
            failed?.Invoke();
        }
        load.Release();
    }

    /// <summary>
    /// All assets of a label. The caller has already replaced the table with an empty one, so a failed
    /// load leaves it empty. A held load is kept for the whole run; the others are released.
    /// </summary>
    private IEnumerator LoadByLabel<T>(string label, bool hold, Action<IReadOnlyList<T>> store, Action? loaded = null, Action? failed = null)
        where T : class
    {
        var load = ContentStore.LoadLabel<T>(label);
        yield return load;
        if (load.Succeeded && load.Result is { } list)
        {
            store(list);
            loaded?.Invoke();
        }
        else
        {
            failed?.Invoke();
        }
        if (hold && load.Succeeded)
            heldContentLoads.Add(load);
        else
            load.Release();
    }

    /// <summary>A sprite atlas into a new table by sprite id; a failed load leaves the old table.</summary>
    private IEnumerator LoadAtlas(string key, Action<Dictionary<int, Sprite>> store, Action? loaded = null)
    {
        var load = ContentStore.Load<SpriteAtlas>(key);
        yield return load;
        if (load.Succeeded && load.Result is { } atlas)
        {
            var table = new Dictionary<int, Sprite>();
            store(table);
            foreach (var sprite in atlas.GetSprites())
            {
                if (TryGetSpriteId(sprite.Name, out var id))
                    AddUnique(table, id, sprite, key);
                else
                    Log.Error($"{key}: 图片名不是数字开头: {sprite.Name}");
            }
            loaded?.Invoke();
        }
        load.Release();
    }

    /// <summary>Adds an entry; a second asset under the same key is reported and skipped.</summary>
    private static void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> table, TKey key, TValue value, string source)
        where TKey : notnull
    {
        if (!table.TryAdd(key, value))
            Log.Error($"{source}: 重复的资源 {key}");
    }
}
