using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// Maps, regions and dungeons: entering a map with its event object and scripts, the place-name
// banner, dungeon entry and exit, and the return to the field.
public partial class Manage
{
    /// <summary>Where a dungeon is placed, far from the field.</summary>
    public static readonly Vector2 FBPlace = new(-200f, -100f);

    /// <summary>The current map's event scripts.</summary>
    public AllMapEventDatas MapEventList = new();

    public static string MapEventKey(int id, string name) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameData/MapEvent/{0}_{1}.castwork", id, name);

    public static string MapScriptKey(int id) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameData/DataSet/SpeakStr/MapE_{0}.json", id);

    public static string FBPictureKey(int id) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/MapSprite/TeamFB/{0}.png", id);

    public static string FBEventKey(int id) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameData/FBEvent/{0}.castwork", id);

    private string MapName(int id) => id >= 0 && id < MapList.Count ? MapList[id].name : "";

    /// <summary>Enters map <paramref name="id"/>: its name in the head bar and the banner, then its loading.</summary>
    public void LoadNewMap(int id)
    {
        loadmapok = false;
        playerData.GD.MapID = id;
        var name = MapName(id);
        StartRoutine(PlaceRemider(name));
        SetText(FieldCanvasTra, "HeadUI/MapName", name);
        StartRoutine("LoadMapData", LoadMapData(id));
    }

    /// <summary>
    /// Loads map <paramref name="id"/>'s event template and scripts. Only when both load does the new
    /// event object replace the previous one, with the position report and the map-entry task event.
    /// </summary>
    public IEnumerator LoadMapData(int id)
    {
        var template = Scene.Assets.Load<LayoutTemplate>(MapEventKey(id, MapName(id)));
        yield return template;
        if (!template.Succeeded || template.Result is not { } layout)
        {
            Log.Error("Asset load failed");
            template.Release();
            loadmapok = true;
            yield break;
        }
        var texts = Scene.Assets.Load<TextAsset>(MapScriptKey(id));
        yield return texts;
        var scripts = texts.Succeeded && texts.Result is { } asset ? ParseScripts(asset.Text, texts.Key) : null;
        texts.Release();
        if (scripts is not null)
        {
            MapEventList = scripts;
            var at = PlayerTra?.Position ?? Vector3.Zero;
            GetNet(Messages.Position.Put(new PlayerPos { MapID = id, PlayerX = at.X, PlayerY = at.Y }));
            AddTaskItem(7, id, 1);
            DestroyChildren(FieldListTra);
            try
            {
                MapEventTra = Scene.Instantiate(layout, FieldListTra);
                Log.Info("名称加载完成");
            }
            catch (TemplateException e)
            {
                Log.Error(e.Message);
            }
        }
        else
        {
            Log.Info("物体未找到");
        }
        template.Release();
        loadmapok = true;
    }

    private static AllMapEventDatas? ParseScripts(string text, string key)
    {
        try
        {
            return DataJson.Parse<AllMapEventDatas>(text, key);
        }
        catch (DataFileException e)
        {
            Log.Error("数据解析失败 " + e.Message);
            return null;
        }
    }

    private void DestroyChildren(SceneObject? parent)
    {
        if (parent is null)
            return;
        foreach (var child in parent.Children)
            Scene.Destroy(child);
    }

    /// <summary>Enters the region <paramref name="s"/>: a new name in the head bar shows the banner.</summary>
    public void NewRegion(string s)
    {
        var label = FindChild(FieldCanvasTra, "HeadUI/MapName")?.GetComponent<Text>();
        if (label is null || label.Value == s)
            return;
        label.Value = s;
        StartRoutine(PlaceRemider(s));
    }

    /// <summary>The place-name banner: shown with <paramref name="pn"/> for one second.</summary>
    public IEnumerator PlaceRemider(string pn)
    {
        var banner = FindChild(FieldCanvasTra, "PlaceRemider");
        if (banner is null)
            yield break;
        SetText(banner, "PlaceNameTxt", pn);
        banner.SetActive(true);
        float left = 1f;
        while (true)
        {
            left -= Clock.DeltaTime;
            if (left <= 0f)
                break;
            yield return null;
        }
        banner.SetActive(false);
    }

    /// <summary>Enters dungeon <paramref name="ID"/> at level index <paramref name="Lv"/>.</summary>
    public void GoFB(int ID, int Lv) => StartRoutine(NewFB(ID, FBPlace.X, FBPlace.Y, Lv));

    /// <summary>
    /// The dungeon entry: its picture and template, the saved field position, the dungeon state, the
    /// placed template and the player at (<paramref name="x"/>, <paramref name="y"/>). A dungeon that
    /// cannot be loaded leaves the player on the field with the input free.
    /// </summary>
    public IEnumerator NewFB(int ID, float x, float y, int Lv)
    {
        player_state = 1;
        var picture = Scene.Assets.Load<Sprite>(FBPictureKey(ID));
        yield return picture;
        if (!picture.Succeeded)
        {
            FBFailed(picture);
            yield break;
        }
        var template = Scene.Assets.Load<LayoutTemplate>(FBEventKey(ID));
        yield return template;
        if (!template.Succeeded || template.Result is not { } layout
            || ID < 0 || ID >= FBList.Count || Lv < 0 || Lv >= FBList[ID].lvs.Count)
        {
            FBFailed(picture, template);
            yield break;
        }
        var fb = FBList[ID];
        SceneObject placed;
        try
        {
            ClearFBTra();
            placed = Scene.Instantiate(layout, FBTra);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            FBFailed(picture, template);
            yield break;
        }
        var gd = playerData.GD;
        var at = PlayerTra?.Position ?? Vector3.Zero;
        gd.PlayerX = at.X;
        gd.PlayerY = at.Y;
        is_fb = (short)ID;
        FBLv = fb.lvs[Lv];
        LoadNewFB(fb.nme);
        placed.GetComponentInChildren<FBEvent>(true)?.BeginSet();
        if (PlayerTra is not null)
            PlayerTra.Position = new Vector3(x, y, -1f);
        CamerToPlayer();
        picture.Release();
        template.Release();
        player_state = 0;
    }

    private void FBFailed(params AssetLoad[] loads)
    {
        Log.Info("场景未找到");
        foreach (var load in loads)
            load.Release();
        player_state = 0;
    }

    /// <summary>The clock text and light, the head-bar name <paramref name="s"/> and its banner.</summary>
    public void LoadNewFB(string s)
    {
        NewTime();
        SetText(FieldCanvasTra, "HeadUI/MapName", s);
        StartRoutine(PlaceRemider(s));
    }

    /// <summary>Removes the placed dungeon.</summary>
    public void ClearFBTra() => DestroyChildren(FBTra);

    /// <summary>The state part of leaving a dungeon: the field again, fallen followers standing, no challenge level.</summary>
    public void BackFB()
    {
        is_fb = -1;
        foreach (var role in SoloRoleList)
            role.die = false;
        FBHidLv = 0;
        ClearFBTra();
    }

    /// <summary>
    /// Leaves the current dungeon for its entrance on the field: the map's name, the dungeon state, the
    /// player at the entrance (tenths of a unit), the camera, and the input free.
    /// </summary>
    public void LeaveFB()
    {
        var id = is_fb;
        LoadNewFB(MapName(playerData.GD.MapID));
        BackFB();
        if (id >= 0 && id < FBList.Count && PlayerTra is not null)
            PlayerTra.Position = new Vector3(FBList[id].x / 10f, FBList[id].y / 10f, -1f);
        CamerToPlayer();
        player_state = 0;
    }

    /// <summary>Shows the field's head-up display again and frees the input (bound to a control of the scene).</summary>
    public void ReturnField()
    {
        XianShi(FieldCanvasTra?.GetComponent<PanelGroup>());
        player_state = 0;
    }
}
