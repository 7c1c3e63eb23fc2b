/*
 * Parses the JSON tables of the content pack and follows the ids that their rows hold into other
 * tables, name lists and task files. Load and LoadServer turn missing or unreadable files into
 * entries in _problems, and Ref and Check add broken references and shapes to the same list. The
 * big test loads the tables first, then checks required keys and row positions, then goes table by
 * table, calling LintMapEvents for the event file of a map. Task files must be read before the
 * maps and portals, which look tasks up by id. The list is asserted empty at the very end.
 */
using System.Runtime.CompilerServices;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Data;

/// <summary>Loads every data set of the content pack with the game's reader and checks the ids that records cross-reference.</summary>
public class ContentLintTests
{
    private const string DS = "Assets/GameData/DataSet/";

    /// <summary>
    /// Keys that BaseStr.json must contain. Several of these lists are also used below as the range
    /// for an index, through Len.
    /// </summary>
    private static readonly string[] BaseStrKeys =
    [
        "伤害属性", "治疗类型", "加成种类", "职业资源", "状态增益", "反击效果", "卡牌属性", "主属性", "最终属性", "A基础属性",
        "A最终属性", "A技能标签", "A技能增强", "A技能增强额外", "A增强描述", "R基本属性", "R最终属性", "E基本属性", "E最终属性",
        "装备类型", "部位", "特殊", "时间", "天气", "建筑",
    ];

    private readonly string _root = FindContent();
    /// <summary>
    /// Shared by the helpers and the test. Findings are gathered instead of thrown, so one run
    /// shows them together.
    /// </summary>
    private readonly List<string> _problems = new();

    private static string FindContent([CallerFilePath] string source = "")
    {
        // CallerFilePath is filled in at compile time with this source file's path, so the search
        // climbs from the source folder and not from the build output. A folder named content
        // counts only if it holds Maps.json.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
            {
                return c;
            }
        }

        throw new DirectoryNotFoundException("content/Maps.json not found above " + source);
    }

    /// <summary>
    /// Returns null after recording the problem, both for a missing file and for one the reader
    /// rejects. Callers replace null with an empty set and carry on.
    /// </summary>
    private T? Load<T>(string key) where T : class
    {
        var path = Path.Combine(_root, key);
        if (!File.Exists(path))
        {
            _problems.Add($"{key}: missing");
            return null;
        }

        try
        {
            return DataJson.Parse<T>(File.ReadAllText(path), key);
        }
        catch (DataFileException e)
        {
            _problems.Add(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads a server table with the protobuf JSON parser, whose default settings reject unknown
    /// fields, so a misspelt field name is reported too. A missing file arrives as an IOException
    /// and needs no separate test.
    /// </summary>
    private T? LoadServer<T>(string name) where T : class, IMessage<T>, new()
    {
        var path = Path.Combine(_root, "Server", name);
        try
        {
            return JsonParser.Default.Parse<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or InvalidProtocolBufferException or InvalidJsonException)
        {
            _problems.Add($"Server/{name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Valid ids run from 0 to count - 1: with count 5, id 4 passes while 5 and -1 are reported.
    /// The id is long so that the different integer types of the tables fit without a cast.
    /// </summary>
    private void Ref(string where, string table, long id, int count)
    {
        if (id < 0 || id >= count)
        {
            _problems.Add($"{where}: {table}[{id}] does not exist (count {count})");
        }
    }

    private void Check(bool ok, string what)
    {
        if (!ok)
        {
            _problems.Add(what);
        }
    }

    [Fact]
    public void Every_data_set_loads_and_its_references_resolve()
    {
        // A set that fails to load becomes empty, so the test goes on. References into it are then
        // reported as well, with count 0; when many appear at once, look first for the load error
        // of that table.
        var maps = Load<AllMapDatas>("Maps.json")?.allmaps ?? [];
        var roles = Load<AllRoleDatas>(DS + "Roles.json")?.allroles ?? [];
        var skills = Load<AllSkillDatas>(DS + "Skills.json")?.allskills ?? [];
        var buffs = Load<AllBuffDatas>(DS + "Buffs.json")?.allbuffs ?? [];
        var cars = Load<AllCarDatas>(DS + "Cars.json")?.allcars ?? [];
        var cj = Load<AllChengJius>(DS + "ChengJius.json") ?? new AllChengJius();
        var itemSet = Load<AllMapItemDatas>(DS + "Items.json") ?? new AllMapItemDatas();
        var areas = Load<AllAreaDatas>(DS + "Areas.json")?.allareas ?? [];
        var enemies = Load<AllEnemyDatas>(DS + "Enemys.json")?.allenemys ?? [];
        var eskills = Load<AllESkillDatas>(DS + "EnemySkills.json")?.alleskys ?? [];
        var portals = Load<AllPortalData>(DS + "Portals.json")?.alls ?? [];
        var fbs = Load<AllFBDatas>(DS + "FBs.json")?.allfbs ?? [];
        var fw = Load<AllFWDatas>(DS + "FWs.json") ?? new AllFWDatas();
        var masters = Load<List<Master>>(DS + "Masters.json") ?? [];
        var forge = Load<List<ForgeBuff>>(DS + "ForgeBuffs.json") ?? [];
        var recs = Load<List<WorkRec>>(DS + "MakeRecs.json") ?? [];
        var baseStr = Load<Dictionary<string, string[]>>(DS + "BaseStr.json") ?? [];
        var dataStr = Load<Dictionary<string, string[]>>(DS + "DataStr.json") ?? [];
        // The result is dropped on purpose: the file only has to exist and parse.
        Load<Dictionary<string, string[]>>(DS + "SpeakStr/0.json");
        var names = Load<Dictionary<string, Dictionary<string, string[]>>>(DS + "Names.json") ?? [];
        var pub = Load<Dictionary<string, string>>("PubWords.json") ?? [];

        // For these four server tables only the row count is kept, since it is enough for Ref to
        // test an index.
        var equips = LoadServer<AllEquipDatas>("Equips.json")?.All.Count ?? 0;
        var affixes = LoadServer<AllAffixDatas>("Affixs.json")?.All.Count ?? 0;
        var meals = LoadServer<AllMealDatas>("Meals.json")?.All.Count ?? 0;
        var enchants = LoadServer<AllEnchantDatas>("Enchant.json")?.All.Count ?? 0;
        var events = LoadServer<Int32ArrayList>("GameEvents.json");
        var season = LoadServer<AllSJDatas>("SJTasks.json");

        var items = itemSet.allitems;
        // A missing list has length 0, so an index into it is reported by Ref instead of throwing
        // here.
        int Len(string key) => baseStr.TryGetValue(key, out var a) ? a.Length : 0;
        foreach (var k in BaseStrKeys)
        {
            Check(baseStr.ContainsKey(k), $"BaseStr.json: key \"{k}\" missing");
        }

        Check(dataStr.ContainsKey("声望"), "DataStr.json: key \"声望\" missing");
        // The variable human is null when the key is absent; the check of talk items further down
        // allows for that and then uses a length of 0.
        Check(names.TryGetValue("人类", out var human) && human.ContainsKey("NPC"), "Names.json: \"人类\".\"NPC\" missing");
        foreach (var k in new[] { "对话1", "选项1_0", "宴会提示", "宴会", "宴会结束" })
        {
            Check(pub.ContainsKey(k), $"PubWords.json: key \"{k}\" missing");
        }

        // Ids that the game treats as special.
        Check(items.Count > 46, $"Items.json: {items.Count} items, the special items run to 46");
        Check(itemSet.allprops.Count > 2, "Items.json: prop 2 missing");
        // Testing the highest id is enough: more than 38 rows means that both row 20 and row 38
        // exist.
        Check(buffs.Count > 38, "Buffs.json: status effects 20 and 38 are needed");
        Check(enemies.Count > 125, "Enemys.json: trials 118 to 122 and daily challenges 123 to 125 are needed");
        Check(maps.Count > 0, "Maps.json: map 0 missing");
        Check(areas.Count > 0, "Areas.json: area 0 missing");
        Check(masters.Count > 0, "Masters.json: artisan 0 missing");
        Check(Len("建筑") >= 10, "BaseStr.json: \"建筑\" needs 10 buildings");
        Check(Len("时间") >= 4, "BaseStr.json: \"时间\" needs the four periods");
        Check(Len("特殊") >= 5, "BaseStr.json: \"特殊\" needs the kinds 0 to 4");

        // Requires row i to carry id i. Ref only compares an id with the row count, so this rule
        // is what makes a passing id point at the intended row. Inserting or removing a row in the
        // middle of such a table breaks it for the rows after it.
        void Position<T>(string file, List<T> rows, Func<T, long> id)
        {
            for (var i = 0; i < rows.Count; i++)
            {
                Check(id(rows[i]) == i, $"{file}[{i}]: id {id(rows[i])} differs from its position");
            }
        }

        Position("Maps.json", maps, r => r.id);
        Position("Roles.json", roles, r => r.id);
        Position("Skills.json", skills, r => r.id);
        Position("Buffs.json", buffs, r => r.id);
        Position("Cars.json", cars, r => r.id);
        Position("ChengJius.json", cj.allcjs, r => r.id);
        Position("Items.json allitems", items, r => r.id);
        Position("Items.json allprops", itemSet.allprops, r => r.id);
        Position("Enemys.json", enemies, r => r.id);
        Position("EnemySkills.json", eskills, r => r.id);
        Position("FBs.json", fbs, r => r.id);
        Position("FWs.json allfws", fw.allfws, r => r.id);
        Position("FWs.json allfwres", fw.allfwres, r => r.id);
        Position("Masters.json", masters, r => r.Id);

        for (var i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            var at = $"Roles.json allroles[{i}]";
            Check(r.skl.Count == 3, $"{at}.skl: three skills expected");
            r.skl.ForEach(s => Ref(at + ".skl", "SkillList", s, skills.Count));
            Ref(at + ".mana", "职业资源", r.mana, Len("职业资源"));
            Check(r.grow.Count == 4, $"{at}.grow: four growth factors expected");
            for (var k = 0; k < r.starup.Count; k++)
            {
                var s = r.starup[k];
                // The value a selects the meaning of t. Up to 1, t is an affix row; from 2 to 4, a
                // - 2 is the skill slot, 0 to 2, matching the three skills required above, and t
                // is a kind from 0 to 7. So a = 3 stands for slot 1.
                if (s.a <= 1)
                {
                    Ref($"{at}.starup[{k}].t", "AffixList", s.t, affixes);
                }
                else
                {
                    Check(s.a <= 4 && s.t is >= 0 and <= 7, $"{at}.starup[{k}]: skill slot {s.a - 2} or kind {s.t} out of range");
                }
            }
        }

        for (var i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            var at = $"Skills.json allskills[{i}]";
            Check(s.fl <= 3, $"{at}.fl: class {s.fl} unknown");
            for (var k = 0; k < s.dal.Count; k++)
            {
                // From class 2 on, a is an affix row and t is not checked; below that, t and a are
                // indexes into two name lists of BaseStr.json.
                if (s.fl >= 2)
                {
                    Ref($"{at}.dal[{k}].a", "AffixList", s.dal[k].a, affixes);
                }
                else
                {
                    Ref($"{at}.dal[{k}].t", "伤害属性", s.dal[k].t, Len("伤害属性"));
                    Ref($"{at}.dal[{k}].a", "加成种类", s.dal[k].a, Len("加成种类"));
                }
            }

            for (var k = 0; k < s.rel.Count; k++)
            {
                Ref($"{at}.rel[{k}].t", "治疗类型", s.rel[k].t, Len("治疗类型"));
                Ref($"{at}.rel[{k}].a", "加成种类", s.rel[k].a, Len("加成种类"));
            }

            for (var k = 0; k < s.buff.Count; k++)
            {
                Ref($"{at}.buff[{k}].id", "BuffList", s.buff[k].id, buffs.Count);
            }

            for (var k = 0; k < s.add.Count; k++)
            {
                Check(s.add[k].Count == 4, $"{at}.add[{k}]: rows are [kind, parameter 1, parameter 2, value]");
            }

            s.sklab.ForEach(l => Ref(at + ".sklab", "A技能标签", l, Len("A技能标签")));
        }

        for (var i = 0; i < buffs.Count; i++)
        {
            var b = buffs[i];
            var at = $"Buffs.json allbuffs[{i}].fj";
            // The type decides which name list fj points into. Types not listed here are not
            // checked.
            switch (b.type)
            {
                case 0: Ref(at, "状态增益", b.fj, Len("状态增益")); break;
                // The operator and binds tighter than or, so this covers 1 to 9 and also 11,
                // leaving 10 to the case below.
                case >= 1 and <= 9 or 11: Ref(at, "伤害属性", b.fj, Len("伤害属性")); break;
                case 10:
                    // Type 10 packs two indexes into one number: fj = 23 gives 2 for 反击效果 and 3
                    // for 伤害属性.
                    Ref(at, "反击效果", b.fj / 10, Len("反击效果"));
                    Ref(at, "伤害属性", b.fj % 10, Len("伤害属性"));
                    break;
            }
        }

        for (var i = 0; i < cars.Count; i++)
        {
            Ref($"Cars.json allcars[{i}].af", "卡牌属性", cars[i].af, Len("卡牌属性"));
            Check(cars[i].v.Count == 2, $"Cars.json allcars[{i}].v: base and per-level values expected");
        }

        for (var i = 0; i < cj.allcjs.Count; i++)
        {
            var c = cj.allcjs[i];
            // ids and strs are parallel lists, so their lengths must agree.
            Check(c.ids.Count == c.strs.Count, $"ChengJius.json allcjs[{i}]: one label per condition row");
            if (c.jlt == 1)
            {
                Ref($"ChengJius.json allcjs[{i}].jlid", "CarList", c.jlid, cars.Count);
            }

            // Only for types 2 and 4 are the ids enemy rows; for other types they are left
            // unchecked.
            if (c.type is 2 or 4)
            {
                c.ids.ForEach(e => Ref($"ChengJius.json allcjs[{i}].ids", "EnemyList", e, enemies.Count));
            }
        }

        for (var i = 0; i < cj.allfls.Count; i++)
        {
            var f = cj.allfls[i];
            f.cjs.ForEach(c => Ref($"ChengJius.json allfls[{i}].cjs", "ChengJiuList", c, cj.allcjs.Count));
            for (var q = 0; q < f.qus.Count; q++)
            {
                f.qus[q].cjs.ForEach(c => Ref($"ChengJius.json allfls[{i}].qus[{q}].cjs", "ChengJiuList", c, cj.allcjs.Count));
            }
        }

        // Task files are found by listing the folder, not from a fixed set of names, and the paths
        // are rebuilt as keys in the form Load expects.
        var taskKeys = Directory.GetFiles(Path.Combine(_root, DS, "TaskFloor"), "Task_*.json")
            .Select(p => DS + "TaskFloor/" + Path.GetFileName(p)).ToList();
        var tasks = new Dictionary<int, TaskData>();
        foreach (var key in taskKeys)
        {
            // The id comes from the file name: Task_12.json gives 12. A name whose tail is not a
            // number stops the test with an exception.
            var id = int.Parse(Path.GetFileNameWithoutExtension(key)["Task_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var t = Load<AllTaskDatas>(key);
            if (t == null)
            {
                continue;
            }

            Check(t.alletasks.Count > 0 && t.alletasks[0].id == id, $"{key}: the first task must carry id {id}");
            if (t.alletasks.Count == 0)
            {
                continue;
            }

            // Only the first task of a file is kept and checked. This dictionary is what later
            // lookups of task ids use, so a file that failed to load or is empty also counts as
            // missing there.
            tasks[id] = t.alletasks[0];
            for (var s = 0; s < tasks[id].pgs.Count; s++)
            {
                var its = tasks[id].pgs[s].items;
                Check(its.Count > 0, $"{key} pgs[{s}]: a stage without items can never finish");
                for (var k = 0; k < its.Count; k++)
                {
                    var at = $"{key} pgs[{s}].items[{k}]";
                    switch (its[k].type)
                    {
                        // Kind 0: talk to the NPC of that id (the NPC room lists it; its script counts it).
                        case 0: Ref(at + ".id", "NPC names", its[k].id, human?.GetValueOrDefault("NPC")?.Length ?? 0); break;
                        case 1: Ref(at + ".id", "ItemList", its[k].id, items.Count); break;
                        case 2: Ref(at + ".id", "EnemyList", its[k].id, enemies.Count); break;
                        case 7: Ref(at + ".id", "MapList", its[k].id, maps.Count); break;
                        // Kinds 3 and 6 are accepted without an id check. Anything else not named
                        // here, such as 4 or 5, is reported by the default case.
                        case 3 or 6: break;
                        default: _problems.Add($"{at}.type: progress kind {its[k].type} is counted by nothing"); break;
                    }
                }
            }
        }

        // Tests a task id against the files read above, so it may only be called after that loop.
        void Task(string at, int id) => Check(tasks.ContainsKey(id), $"{at}: task file Task_{id}.json missing");
        Task("first run", 0);
        Check(tasks.TryGetValue(0, out var main) && main.pgs.Count >= 32, "Task_0.json: the main line needs stage 32");
        Check(tasks.TryGetValue(9, out var t9) && t9.pgs.Count >= 15, "Task_9.json: the bag needs stage 15");

        for (var i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            var at = $"Maps.json allmaps[{i}]";
            m.eid.ForEach(e => Ref(at + ".eid", "EnemyList", e, enemies.Count));
            m.cj_list.ForEach(c => Ref(at + ".cj_list", "ChengJiuList", c, cj.allcjs.Count));
            // The sum may stay below 100 but not pass it: 60, 30 and 20 add up to 110 and are
            // reported.
            Check(m.tq_list.Sum(x => x) <= 100, $"{at}.tq_list: chances above 100%");
            // The comparison is strict, so there must be at least one more weather name than there
            // are chances: three chances need four names.
            Check(m.tq_list.Count < Len("天气"), $"{at}.tq_list: weather {m.tq_list.Count} has no name in \"天气\"");
            // Passes row counts where a range test is enough, but the dungeon list itself, because
            // a dungeon's levels have to be counted too.
            LintMapEvents(i, m, items.Count, enemies.Count, roles.Count, meals, fbs, masters.Count, recs.Count, Len("建筑"), tasks);
        }

        for (var i = 0; i < areas.Count; i++)
        {
            areas[i].food.ForEach(f => Ref($"Areas.json allareas[{i}].food", "MealList", f, meals));
            areas[i].make.ForEach(f => Ref($"Areas.json allareas[{i}].make", "WorkRecList", f, recs.Count));
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var at = $"Enemys.json allenemys[{i}]";
            Check(e.sk.Count > 0, $"{at}.sk: an enemy needs a skill");
            e.sk.ForEach(s => Ref(at + ".sk", "EnemySkillList", s, eskills.Count));
            for (var k = 0; k < e.add.Count; k++)
            {
                // Only for a = 1 or 2 is t a status effect row; other values are not checked.
                if (e.add[k].a is 1 or 2)
                {
                    Ref($"{at}.add[{k}].t", "BuffList", e.add[k].t, buffs.Count);
                }
            }

            for (var k = 0; k < e.more.Count; k++)
            {
                var mv = e.more[k];
                // The drop type picks the table that id refers to. Type 2 and others not listed
                // pass unchecked.
                switch (mv.type)
                {
                    case 0: Ref($"{at}.more[{k}].id", "ItemList", mv.id, items.Count); break;
                    case 1: Ref($"{at}.more[{k}].id", "EquipList", mv.id, equips); break;
                    case 3: Ref($"{at}.more[{k}].id", "FWList", mv.id, fw.allfws.Count); break;
                }
            }

            for (var k = 0; k < e.bos.Count; k++)
            {
                var row = e.bos[k];
                Check(row.Count >= 4, $"{at}.bos[{k}]: [chance, strength class, formation, enemy id, ...] expected");
                // Enemy ids start at position 3 and run to the end of the row: in [50, 1, 2, 7, 9]
                // only 7 and 9 are looked up. A row that is too short skips this loop and is
                // reported by the check above.
                for (var j = 3; j < row.Count; j++)
                {
                    Ref($"{at}.bos[{k}][{j}]", "EnemyList", row[j], enemies.Count);
                }
            }
        }

        for (var i = 0; i < eskills.Count; i++)
        {
            var s = eskills[i];
            var at = $"EnemySkills.json alleskys[{i}]";
            for (var k = 0; k < s.buff.Count; k++)
            {
                Ref($"{at}.buff[{k}].id", "BuffList", s.buff[k].id, buffs.Count);
            }

            for (var k = 0; k < s.add.Count; k++)
            {
                // Here 0 is the value that makes t a status effect row, unlike the enemy table,
                // where it is 1 or 2.
                if (s.add[k].a == 0)
                {
                    Ref($"{at}.add[{k}].t", "BuffList", s.add[k].t, buffs.Count);
                }
            }

            for (var k = 0; k < s.dal.Count; k++)
            {
                Ref($"{at}.dal[{k}].t", "伤害属性", s.dal[k].t, Len("伤害属性"));
                Ref($"{at}.dal[{k}].a", "E基本属性", s.dal[k].a, Len("E基本属性"));
            }

            // tra is read as an enemy id for skills of type 2 only.
            if (s.type == 2)
            {
                Ref(at + ".tra", "EnemyList", s.tra, enemies.Count);
            }
        }

        for (var i = 0; i < fbs.Count; i++)
        {
            Check(fbs[i].lvs.Count > 0, $"FBs.json allfbs[{i}].lvs: a dungeon needs a level");
            fbs[i].eid.ForEach(e => Ref($"FBs.json allfbs[{i}].eid", "EnemyList", e, enemies.Count));
        }

        for (var i = 0; i < fw.allfws.Count; i++)
        {
            Ref($"FWs.json allfws[{i}].af", "AffixList", fw.allfws[i].af, affixes);
            Check(fw.allfws[i].v.Count == 5, $"FWs.json allfws[{i}].v: one value per item class expected");
        }

        for (var i = 0; i < fw.allfwres.Count; i++)
        {
            var w = fw.allfwres[i];
            // afs and lvs are read side by side, so a level without its affix, or the reverse, is
            // an error.
            Check(w.afs.Count == w.lvs.Count, $"FWs.json allfwres[{i}]: one level per affix");
            w.afs.ForEach(a => Ref($"FWs.json allfwres[{i}].afs", "AffixList", a, affixes));
            w.fws.ForEach(a => Ref($"FWs.json allfwres[{i}].fws", "FWList", a, fw.allfws.Count));
        }

        for (var i = 0; i < portals.Count; i++)
        {
            var p = portals[i];
            var at = $"Portals.json alls[{i}]";
            Ref(at + ".map", "MapList", p.map, maps.Count);
            // The meaning of v depends on the type: a ChengJiuList row for type 1, a task id for
            // type 3. For other types it is not checked.
            if (p.type == 1)
            {
                Ref(at + ".v", "ChengJiuList", p.v, cj.allcjs.Count);
            }
            else if (p.type == 3)
            {
                Task(at + ".v", p.v);
            }
        }

        for (var i = 0; i < masters.Count; i++)
        {
            var m = masters[i];
            for (var k = 0; k < m.Fids.Count; k++)
            {
                Ref($"Masters.json[{i}].Fids[{k}].v", "EnchantList", m.Fids[k].v, enchants);
                Ref($"Masters.json[{i}].Fids[{k}].t", "装备类型", m.Fids[k].t, Len("装备类型"));
            }

            for (var k = 0; k < m.Skills.Count; k++)
            {
                var s = m.Skills[k];
                var at = $"Masters.json[{i}].Skills[{k}]";
                Check(s.Pos is >= 0 and <= 11, $"{at}.Pos: slot {s.Pos} outside 0 to 11");
                // The forge buff id counts only when v is above 0; otherwise t may hold any value.
                if (s.MCons.v > 0)
                {
                    Ref(at + ".MCons.t", "ForgeBuffList", s.MCons.t, forge.Count);
                }

                for (var j = 0; j < s.Effect.Count; j++)
                {
                    var row = s.Effect[j];
                    // Smallest row length for the effect kind in row[0]; -1 marks an empty row or
                    // an unknown kind. A row [2, 1, 5] has three entries where kind 2 needs four,
                    // so it is malformed, while [4] alone is enough for kind 4.
                    var need = row.Count == 0 ? -1 : row[0] switch { 0 => 3, 1 => 3, 2 => 4, 3 => 3, 4 => 1, _ => -1 };
                    Check(need > 0 && row.Count >= need, $"{at}.Effect[{j}]: malformed row");
                    // The length test is repeated because Check only records a problem and does
                    // not stop; without it, row[2] could be out of range.
                    if (need > 0 && row.Count >= need && row[0] is 1 or 2 or 3)
                    {
                        Ref($"{at}.Effect[{j}][2]", "ForgeBuffList", row[2], forge.Count);
                    }
                }
            }
        }

        for (var i = 0; i < recs.Count; i++)
        {
            Ref($"MakeRecs.json[{i}].EId", "EquipList", recs[i].EId, equips);
            recs[i].Items.ForEach(t => Ref($"MakeRecs.json[{i}].Items", "ItemList", t.t, items.Count));
        }

        // If the server table did not load, the count is 0 and the body never runs, which is why
        // the null-forgiving access inside is sound.
        for (var i = 0; i < (events?.Vll.Count ?? 0); i++)
        {
            var row = events!.Vll[i].Vl;
            // Rows starting with 0 or 1 list enemy ids after that first number: [0, 12, 13] checks
            // 12 and 13. Other rows are skipped.
            if (row.Count > 0 && row[0] is 0 or 1)
            {
                for (var j = 1; j < row.Count; j++)
                {
                    Ref($"Server/GameEvents.json Vll[{i}][{j}]", "EnemyList", row[j], enemies.Count);
                }
            }
        }

        for (var i = 0; i < (season?.All.Count ?? 0); i++)
        {
            var p = season!.All[i].Parm;
            var at = $"Server/SJTasks.json All[{i}].Parm[1]";
            // A short row or a negative second parameter names no specific target, so there is
            // nothing to look up.
            if (p.Count < 2 || p[1] < 0)
            {
                continue;
            }

            // The first parameter selects the table for the second: [1, 30] means row 30 of
            // ItemList. Values above 5 are not checked.
            switch (p[0])
            {
                case 0: Ref(at, "EnemyList", p[1], enemies.Count); break;
                case 1: Ref(at, "ItemList", p[1], items.Count); break;
                case 2: Ref(at, "MealList", p[1], meals); break;
                case 3: Ref(at, "EquipList", p[1], equips); break;
                case 4: Ref(at, "FWList", p[1], fw.allfws.Count); break;
                case 5: Ref(at, "FWResList", p[1], fw.allfwres.Count); break;
            }
        }

        // The only assertion on the findings, placed last so that the message lists them together
        // with their count.
        Assert.True(_problems.Count == 0, $"{_problems.Count} content problems:\n" + string.Join("\n", _problems));
    }

    /// <summary>
    /// Checks the event file that belongs to one map. The file is required: Load reports a missing
    /// one, and the checks for that map's events are then skipped.
    /// </summary>
    private void LintMapEvents(int mapId, MapData map, int items, int enemies, int roles, int meals, List<FBData> fbs,
        int masters, int recs, int buildings, Dictionary<int, TaskData> tasks)
    {
        var key = $"{DS}SpeakStr/MapE_{mapId}.json";
        var ev = Load<AllMapEventDatas>(key);
        if (ev == null)
        {
            return;
        }

        // Checks one event node: its conditions first, then the results of each choice. It serves
        // both the nodes under allevents and those in moreevents, so a rule changed here applies
        // to both.
        void Sub(string at, EventDataSub s)
        {
            for (var j = 0; j < s.JudList.Count; j++)
            {
                var c = s.JudList[j];
                // ParmID is a task id for condition types 1 and 2 and an item row for type 4;
                // other types are not checked.
                if (c.type is 1 or 2)
                {
                    Check(tasks.ContainsKey(c.ParmID), $"{key} {at}.JudList[{j}]: task file Task_{c.ParmID}.json missing");
                }
                else if (c.type == 4)
                {
                    Ref($"{key} {at}.JudList[{j}].ParmID", "ItemList", c.ParmID, items);
                }
            }

            for (var k = 0; k < s.ChoseList.Count; k++)
            {
                for (var r = 0; r < s.ChoseList[k].ResList.Count; r++)
                {
                    var res = s.ChoseList[k].ResList[r];
                    var p = res.parms;
                    var rat = $"{key} {at}.ChoseList[{k}].ResList[{r}]";
                    // Reads a parameter without throwing. One that is missing becomes
                    // int.MinValue, which Ref reports as a negative id and which the tests for >=
                    // 0 below treat as no target.
                    int P(int n) => n < p.Count ? p[n] : int.MinValue;
                    switch (res.type)
                    {
                        case 0: Ref(rat + ".parms[0]", "ItemList", P(0), items); break;
                        case 1 or 3: Check(tasks.ContainsKey(P(0)), $"{rat}: task file Task_{P(0)}.json missing"); break;
                        case 2:
                            Check(p.Count >= 5, $"{rat}: [level, layout, strength class, next node, enemy ids ...] expected");
                            // A negative next node is allowed and is not looked up; otherwise it
                            // must be a row of moreevents in this same file.
                            if (P(3) >= 0)
                            {
                                Ref(rat + ".parms[3]", "moreevents", P(3), ev.moreevents.Count);
                            }

                            // Enemy ids fill the row from position 4 on, so a row of seven
                            // parameters names three enemies.
                            for (var e = 4; e < p.Count; e++)
                            {
                                Ref($"{rat}.parms[{e}]", "EnemyList", p[e], enemies);
                            }

                            break;
                        case 4:
                            Ref(rat + ".parms[0]", "moreevents", P(0), ev.moreevents.Count);
                            // The second node is optional, but once given it must exist, while the
                            // first is required.
                            if (p.Count > 1)
                            {
                                Ref(rat + ".parms[1]", "moreevents", P(1), ev.moreevents.Count);
                            }

                            break;
                        case 6: Ref(rat + ".parms[0]", "RoleList", P(0), roles); break;
                        case 7: Ref(rat + ".parms[0]", "MealList", P(0), meals); break;
                        case 9:
                            // A negative or absent dungeon id is skipped together with its level.
                            if (P(0) >= 0)
                            {
                                Ref(rat + ".parms[0]", "FBList", P(0), fbs.Count);
                                // Ref has already reported an id that is too high but does not
                                // stop, so this guard keeps the indexing below in range.
                                if (P(0) < fbs.Count)
                                {
                                    Ref(rat + ".parms[1]", "FBData.lvs", P(1), fbs[P(0)].lvs.Count);
                                }
                            }

                            break;
                        // The index refers to the child_area list of the map that owns this event
                        // file, not to a global table.
                        case 11: Ref(rat + ".parms[0]", "child_area", P(0), map.child_area.Count); break;
                        case 12: Ref(rat + ".parms[0]", "建筑", P(0), buildings); break;
                        // The third parameter is optional. When present it is an index into this
                        // file's StrList: with four lines, 3 passes and 4 is reported.
                        case 13: Check(p.Count < 3 || P(2) < ev.StrList.Count, $"{rat}: StrList[{P(2)}] missing"); break;
                        case 14: Ref(rat + ".parms[0]", "MasterList", P(0), masters); break;
                        case 15: Ref(rat + ".parms[0]", "WorkRecList", P(0), recs); break;
                    }
                }
            }
        }

        // The label passed along gives the position in the file, so that a message leads straight
        // to the faulty node.
        for (var i = 0; i < ev.allevents.Count; i++)
        {
            for (var s = 0; s < ev.allevents[i].SubList.Count; s++)
            {
                Sub($"allevents[{i}].SubList[{s}]", ev.allevents[i].SubList[s]);
            }
        }

        for (var i = 0; i < ev.moreevents.Count; i++)
        {
            Sub($"moreevents[{i}]", ev.moreevents[i]);
        }
    }
}
