using System.Text;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The achievement page: category buttons, a category's sub-category buttons with "返回", the rows of a list
// (hidden achievements skipped until completed) and the detail panel with progress and completion date.
public partial class BeiBaoUI
{
    public const string ButtonTemplate = "OnlyBTN";
    public const string RowTemplate = "成就";
    public const float ButtonPitch = 100f;
    public const float RowPitch = 220f;
    public const string BackLabel = "返回";
    public static readonly Color OpenRow = new(0.8f, 0.8f, 0.8f, 0.8f);

    public SceneObject ChengJiuTra = null!;
    public RectTransform ChengJiuListTra = null!;

    /// <summary>One row of an achievement list: its id, name, text and whether it is completed.</summary>
    public readonly record struct AchievementRow(int Id, string Name, string Text, bool Done);

    private static int Date(GameData gd, int id) => Count(gd, Records.AchievementRow, id);

    /// <summary>"完成于{y}年{m}月{d}日" of date yyyymmdd.</summary>
    public static string Completed(int date) =>
        "完成于" + Int(date / 10000) + "年" + Int(date / 100 % 100) + "月" + Int(date % 100) + "日";

    /// <summary>The rows list <paramref name="cjs"/> shows, in order: hidden achievements only once completed.</summary>
    public static List<AchievementRow> Rows(IReadOnlyList<int> cjs, IReadOnlyList<CJData> table, GameData gd)
    {
        var rows = new List<AchievementRow>();
        foreach (int k in cjs)
        {
            if ((uint)k >= (uint)table.Count)
                continue;
            var d = table[k];
            int date = Date(gd, k);
            if (d.yc == 1 && date == 0)
                continue;
            rows.Add(date > 0
                ? new AchievementRow(k, d.nme, d.jj + "\n" + Completed(date), true)
                : new AchievementRow(k, d.nme, d.jj, false));
        }
        return rows;
    }

    /// <summary>
    /// The detail text of achievement <paramref name="d"/> and its panel height; <paramref name="progress"/> is the
    /// entry of its id in the progress map (null when absent), missing values counting 0.
    /// </summary>
    public static (string Text, float Height) Detail(CJData d, int date, IReadOnlyList<int>? progress, string cardName)
    {
        var sb = new StringBuilder(d.jj).Append('\n');
        float h = 450f;
        if (d.jlt == 1)
        {
            sb.Append("\n　奖励卡牌：【").Append(cardName).Append("】\n");
            h = 530f;
        }
        if (date > 0)
            return (sb.Append("\n\n　　　　　　　　").Append(Completed(date)).ToString(), h);
        h = 350f;
        if (d.vals > 0 || d.ids.Count > 1)
        {
            sb.Append('\n');
            h = 430f;
            for (int i = 0; i < d.strs.Count; i++)
            {
                int v = progress is not null && i < progress.Count ? progress[i] : 0;
                sb.Append('\n').Append(d.strs[i]).Append('　').Append(Int(v)).Append('/').Append(Int(d.vals));
                h += 80f;
            }
        }
        return (sb.ToString(), h);
    }

    /// <summary>Opens the achievement page on its categories.</summary>
    public void ChengJiusBTN()
    {
        var m = Mg;
        m.YinCang(ItemCanvas);
        m.YinCang(EquipCavnas);
        m.XianShi(ChengJiuCanvas);
        CGTxt.Value = "成就";
        BeiBaoChengJiuSet();
    }

    private void ClearChildren(SceneObject parent)
    {
        foreach (var child in parent.Children.ToList())
            Scene.Destroy(child);
    }

    private void NewButton(int i, float y, string caption, Action click)
    {
        if (!Mg.CommonPreList.TryGetValue(ButtonTemplate, out var template))
            return;
        var obj = Scene.Instantiate(template, ChengJiuTra);
        obj.Name = ButtonTemplate + i;
        obj.LocalPosition = new Vector3(0f, y, 0f);
        if (obj.ChildCount > 0 && obj.GetChild(0).GetComponent<Text>() is { } t)
            t.Value = caption;
        obj.GetComponent<Button>()?.OnClick.AddListener(click);
    }

    /// <summary>One button per achievement category.</summary>
    public void BeiBaoChengJiuSet()
    {
        ClearChildren(ChengJiuTra);
        var list = Mg.ChengJiuFlList;
        for (int i = 0; i < list.Count; i++)
        {
            var cj = list[i];
            NewButton(i, -20f - ButtonPitch * i, cj.nme, () => BeiBaoChengJiuTypeSet(cj));
        }
    }

    /// <summary>The sub-category buttons of <paramref name="cj"/> and "返回"; its own list at once when it has one.</summary>
    public void BeiBaoChengJiuTypeSet(CJTypeData cj)
    {
        ClearChildren(ChengJiuTra);
        for (int j = 0; j < cj.qus.Count; j++)
        {
            var qu = cj.qus[j];
            NewButton(j, -20f - ButtonPitch * j, qu.nme, () => BeiBaoChengJiuListSet(qu.cjs.ToArray()));
        }
        NewButton(cj.qus.Count, -ButtonPitch * cj.qus.Count - 20f, BackLabel, BeiBaoChengJiuSet);
        if (cj.cjs.Count > 0)
            BeiBaoChengJiuListSet(cj.cjs.ToArray());
    }

    /// <summary>The rows of achievements <paramref name="cjs"/>.</summary>
    public void BeiBaoChengJiuListSet(int[] cjs)
    {
        var m = Mg;
        ClearChildren(ChengJiuListTra.SceneObject);
        var rows = Rows(cjs, m.ChengJiuList, m.playerData.GD);
        if (!m.CommonPreList.TryGetValue(RowTemplate, out var template))
        {
            Log.Error("castwork 缺少模板: " + RowTemplate);
            rows.Clear();
        }
        for (int a = 0; a < rows.Count; a++)
        {
            var row = rows[a];
            var obj = Scene.Instantiate(template!, ChengJiuListTra.SceneObject);
            obj.LocalPosition = new Vector3(0f, -RowPitch * a, 0f);
            obj.GetComponent<Button>()?.OnClick.AddListener(() => SetChengJiuXQ(row.Id));
            if (obj.ChildCount > 2)
            {
                obj.GetChild(0).SetActive(row.Done);
                if (obj.GetChild(1).GetComponent<Text>() is { } name)
                    name.Value = row.Name;
                if (obj.GetChild(2).GetComponent<Text>() is { } text)
                    text.Value = row.Text;
            }
            if (obj.GetComponent<Image>() is { } img)
                img.Color = row.Done ? Color.White : OpenRow;
        }
        ChengJiuListTra.SizeDelta = new Vector2(550f, RowPitch * rows.Count);
    }

    /// <summary>The detail panel of achievement <paramref name="id"/>.</summary>
    public void SetChengJiuXQ(int id)
    {
        var m = Mg;
        if ((uint)id >= (uint)m.ChengJiuList.Count)
            return;
        var d = m.ChengJiuList[id];
        int date = Date(m.playerData.GD, id);
        string card = d.jlid >= 0 && d.jlid < m.CarList.Count ? m.CarList[d.jlid].nme : "";
        IReadOnlyList<int>? progress = m.playerData.GD.CjJds.TryGetValue(id, out var p) ? p.Vl : null;
        var (text, height) = Detail(d, date, progress, card);
        CJXQ.SceneObject.SetActive(true);
        if (CJXQ.SceneObject.Find("名称")?.GetComponent<Text>() is { } nme)
            nme.Value = d.nme;
        CJXQ.SceneObject.Find("IsOk")?.SetActive(date > 0);
        if (CJXQ.SceneObject.Find("简介")?.GetComponent<Text>() is { } jj)
            jj.Value = text;
        CJXQ.SizeDelta = new Vector2(550f, height);
    }
}
