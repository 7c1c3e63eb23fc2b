using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

// Gathering: the progress strip of the field canvas ("ActionStrip": a filled image, then the trade's
// label), the gain of the spot and its follow-up (a judgement object shown, a script, a battle).
public partial class FieldEvent
{
    public const string StripName = "ActionStrip";

    /// <summary>The label of gathering trade <paramref name="trade"/> on the strip.</summary>
    public static string TradeLabel(int trade) => trade switch
    {
        1 => "钓鱼",
        2 => "采矿",
        3 => "伐木",
        4 => "采集",
        _ => "",
    };

    /// <summary>
    /// The gathering strip: fills over one second while the lock stays taken, then runs
    /// <paramref name="ua"/>, frees the input and hides. It stops without a gain, and hides, when someone
    /// else frees the lock or another screen opens meanwhile (that screen keeps the lock).
    /// </summary>
    public IEnumerator InAction(Action ua)
    {
        var m = Manage.Instance;
        var strip = m.FieldCanvasTra?.Find(StripName);
        Image? fill = null;
        if (strip is not null)
        {
            strip.SetActive(true);
            fill = strip.ChildCount > 0 ? strip.GetChild(0).GetComponent<Image>() : null;
            if (fill is not null)
                fill.FillAmount = 0f;
            if (strip.ChildCount > 1 && strip.GetChild(1).GetComponent<Text>() is { } label)
                label.Value = TradeLabel(et);
        }
        var screens = LiveScreens(m).ToHashSet();
        float t = 0f;
        while (true)
        {
            if (m.player_state == 0 || LiveScreens(m).Any(s => !screens.Contains(s)))
            {
                strip?.SetActive(false);
                yield break;
            }
            t += Clock.DeltaTime;
            if (fill is not null)
                fill.FillAmount = t;
            yield return null;
            if (t >= 1f)
            {
                ua();
                m.player_state = 0;
                strip?.SetActive(false);
                yield break;
            }
        }
    }

    private static IEnumerable<SceneObject> LiveScreens(Manage m) =>
        m.LoadCanvasTra?.Children.Where(c => !c.IsDestroying && !c.IsDestroyed) ?? [];

    /// <summary>
    /// The gain of a gathering spot: ceil(r × <see cref="Lv"/>) of item <see cref="ID"/>, r in [0.3, 1],
    /// reported to the server; then, with chance ids[0], the follow-up of kind ids[1]; the spot is used up.
    /// </summary>
    public void Gain()
    {
        var m = Manage.Instance;
        var random = Scene.Random;
        int amount = (int)MathF.Ceiling(random.Range(0.3f, 1f) * Lv);
        if (amount > 0)
        {
            m.ChangeCureeToServer(ID, amount);
            string name = ID >= 0 && ID < m.ItemList.Count ? m.ItemList[ID].nme : "";
            m.NewTips(string.Format(CultureInfo.InvariantCulture, "获得了{0}x\u3000{1}", name, amount));
        }
        try
        {
            if (ids.Length > 0 && random.Range(0, 100) < ids[0])
                FollowUp(m);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "采集后续参数无效 [{0}]: {1}", string.Join(",", ids), e.Message));
        }
        if (SceneObject.Parent is { } spot)
            Scene.Destroy(spot);
    }

    private void FollowUp(Manage m)
    {
        switch (ids[1])
        {
            case 2:
            {
                var judged = SceneObject.Parent?.Parent?.Parent?.Find(
                    string.Format(CultureInfo.InvariantCulture, "{0}/{1}", JudgementContainer, ids[2]));
                if (judged is { ChildCount: > 0 })
                    judged.GetChild(0).SetActive(true);
                if (ids.Length > 3)
                    m.NewTips(m.MapEventList.StrList[ids[3]]);
                break;
            }
            case 1:
                m.MapEventList.allevents[ids[2]].Tigger();
                break;
            case 0:
            {
                int lv = ids[2];
                byte layout = (byte)ids[3];
                var more = m.GetEnemyMore(ids[4]);
                int[] enemies = ids[5..];
                m.LoadBattle(battle =>
                    battle.BeginSet(enemies, Math.Max(m.BaseLevel(), lv), layout, () => { }, more[0], more[1], false, more[2], 0, 1));
                break;
            }
        }
    }
}
