using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>One card of the album: its picture, name and six level stars; its button opens the card's detail.</summary>
public class CardUI : Component
{
    public const string UnknownName = "未知卡牌";

    /// <summary>Stars of one colour grade: a level of 6 more moves every star one grade up.</summary>
    public const int StarsPerGrade = 6;

    public Image Img = null!;
    public Text Nme = null!;
    public List<Image> Levels = new();
    public Button BTN = null!;

    /// <summary>Shows card <paramref name="id"/>: unknown and grey while not owned, else its name and picture.</summary>
    public void Begin(int id, ChuanSongUI csui)
    {
        var m = Manage.Instance;
        int lv = ChuanSongUI.CardLevel(m, id);
        if (lv <= 0)
        {
            Nme.Value = UnknownName;
            Img.Sprite = null;
            Img.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        }
        else
        {
            Nme.Value = m.CarList[id].nme;
            Img.Color = Color.White;
            csui.LoadImage(Img, ChuanSongUI.CardKey(id));
        }
        SetLevel(lv);
    }

    public void SetLevel(int lv) => PaintStars(Levels, lv);

    /// <summary>Star k takes the next grade's colour while k is below the level's remainder by 6, else the level's grade.</summary>
    public static void PaintStars(List<Image> stars, int lv)
    {
        var m = Manage.Instance;
        var low = m.GetStarColor(lv / StarsPerGrade);
        var high = m.GetStarColor(lv / StarsPerGrade + 1);
        for (int k = 0; k < stars.Count && k < StarsPerGrade; k++)
            stars[k].Color = k < lv % StarsPerGrade ? high : low;
    }
}
