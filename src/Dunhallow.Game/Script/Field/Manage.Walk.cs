using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// Walking on the field: the walk routine and its steps, the route line, the camera follow with the
// block coordinate label, and the streaming of the map's picture blocks around the player.
public partial class Manage
{
    /// <summary>Physics masks of the field: walls, walk-in and click events, markers passed over.</summary>
    public const int WallMask = 64;
    public const int WalkEventMask = 128;
    public const int PassMarkMask = 32;

    /// <summary>Side of one picture block in world units.</summary>
    public const float BlockSize = 10.24f;

    /// <summary>Columns of blocks that exist: -4 to 4.</summary>
    public const int BlockColumnLimit = 4;

    /// <summary>Blocks farther than this from the centre of a pass (in either axis) are dropped.</summary>
    public const int BlockKeepRange = 2;

    public const string BlockMissing = "区块未找到";

    /// <summary>The block loader last started by the camera follow.</summary>
    public RoutineHandle? loadCor;

    /// <summary>The asset key of the picture of block (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static string BlockKey(int x, int y) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/MapSprite/0/{0},{1}.jpg", x, y);

    /// <summary>
    /// The walk towards <see cref="TargetPoint"/>, started by name ("Move") from a tap: cut half a unit
    /// short of a wall, a route line to the target, one step a frame while the input is free, until
    /// the distance to the target grows. A tap on the player itself gives no direction and ends it at once.
    /// </summary>
    public IEnumerator Move()
    {
        ClearRoutes();
        if (PlayerTra is null)
            yield break;
        var from = PlayerTra.Position;
        var to = new Vector2(TargetPoint.X - from.X, TargetPoint.Y - from.Y);
        var length = to.Length();
        if (length <= 1e-5f)
            yield break;
        var direction = to / length;
        if (Scene.Physics.Raycast(new Vector2(from.X, from.Y), direction, length + 0.5f, WallMask) is { } wall)
        {
            var stop = wall.Point - direction * 0.5f;
            TargetPoint = new Vector3(stop.X, stop.Y, 0f);
        }
        InstantRoute(TargetPoint);
        var dis = Distance(TargetPoint, PlayerTra.Position);
        while (player_state == 0 && PlayerMove(direction))
        {
            var d = Distance(TargetPoint, PlayerTra.Position);
            if (d > dis)
                break;
            dis = d;
            yield return null;
        }
        ClearRoutes();
    }

    /// <summary>
    /// One walking step along <paramref name="v2"/>: refused by a wall within 0.2 or by a walk-in event
    /// that keeps the player; shows click-event and passed-over markers; then moves and follows.
    /// </summary>
    public bool PlayerMove(Vector2 v2)
    {
        if (PlayerTra is null)
            return false;
        var at = PlayerTra.Position;
        var p = new Vector2(at.X, at.Y);
        var physics = Scene.Physics;
        if (physics.Raycast(p, v2, 0.2f, WallMask) is not null)
            return false;
        foreach (var hit in physics.RaycastAll(p, v2, 0.2f, WalkEventMask))
        {
            var obj = hit.SceneObject;
            if (obj.Tag == "Tigger")
            {
                if (obj.GetComponent<FieldEvent>() is { } fe && !fe.FindEvent())
                    return false;
            }
            else if (obj.Tag == "Click")
            {
                ShowMarker(obj);
            }
        }
        var dt = Clock.DeltaTime;
        foreach (var hit in physics.RaycastAll(p, v2, dt, PassMarkMask))
            ShowMarker(hit.SceneObject);
        PlayerTra.Position = at + new Vector3(v2.X, v2.Y, 0f) * MoveSpeed * dt;
        CamerToPlayer();
        return true;
    }

    private static void ShowMarker(SceneObject obj)
    {
        if (obj.ChildCount > 0)
            obj.GetChild(0).SetActive(true);
    }

    private void ClearRoutes()
    {
        if (RouteListTra is null)
            return;
        foreach (var child in RouteListTra.Children)
            Scene.Destroy(child);
    }

    /// <summary>A route line from the player to <paramref name="endPos"/> under <see cref="RouteListTra"/>.</summary>
    public void InstantRoute(Vector3 endPos)
    {
        if (RouteObj is null || RouteListTra is null || PlayerTra is null)
            return;
        var from = PlayerTra.Position;
        var obj = Scene.Instantiate(RouteObj, RouteListTra);
        obj.Position = (from + endPos) / 2f;
        obj.Name = "DynamicRoute_" + Clock.FrameCount.ToString(CultureInfo.InvariantCulture);
        obj.LocalScale = new Vector3(Vector3.Distance(from, endPos), 0.02f, 1f);
        obj.Rotation = Route.AngleOf(from, endPos);
        obj.GetComponent<Route>()?.Begin(new Vector2(endPos.X, endPos.Y));
    }

    /// <summary>Squared planar distance of two points (z ignored).</summary>
    public static float Distance(Vector3 a, Vector3 b)
    {
        var x = a.X - b.X;
        var y = a.Y - b.Y;
        return x * x + y * y;
    }

    /// <summary>Squared planar distance from the player to <paramref name="a"/>.</summary>
    public float PlayerDis(Vector3 a) => Distance(PlayerTra?.Position ?? Vector3.Zero, a);

    /// <summary>Camera follow and coordinate label, then a new block pass when the player's block changed.</summary>
    public void CamerToPlayer()
    {
        OnlyCamerToPlayer();
        if (is_fb >= 0 || PlayerTra is null)
            return;
        var (bx, by) = BlockOf(PlayerTra.Position);
        if (bx == PX && by == PY)
            return;
        if (loadCor is not null)
        {
            loadCor.Stop();
            foreach (var load in loadHandles)
            {
                if (load.IsValid)
                    load.Release();
            }
            loadHandles.Clear();
        }
        loadCor = StartRoutine(LoadMaBlock(bx, by));
    }

    /// <summary>Puts the camera 9 units behind the player and shows the player's block (empty in a dungeon).</summary>
    public void OnlyCamerToPlayer()
    {
        if (PlayerTra is null)
            return;
        var at = PlayerTra.Position;
        if (MainCamerTra is not null)
            MainCamerTra.Position = at + new Vector3(0f, 0f, -9f);
        if (ZBText is null)
            return;
        if (is_fb >= 0)
        {
            ZBText.Value = "";
            return;
        }
        var (bx, by) = BlockOf(at);
        ZBText.Value = string.Format(CultureInfo.InvariantCulture, "{0}，{1}", bx, by);
    }

    /// <summary>
    /// One block pass around block (<paramref name="x"/>, <paramref name="y"/>): drops blocks more than two
    /// away (or gone), then loads the missing blocks of the 3 x 3 square, one at a time, column by column.
    /// </summary>
    public IEnumerator LoadMaBlock(int x, int y)
    {
        PX = x;
        PY = y;
        foreach (var (key, obj) in MapBlock.ToList())
        {
            var gone = !SceneObject.Exists(obj) || obj.IsDestroying;
            if (gone || Math.Abs(key.Item1 - x) > BlockKeepRange || Math.Abs(key.Item2 - y) > BlockKeepRange)
            {
                if (!gone)
                    Scene.Destroy(obj);
                MapBlock.Remove(key);
            }
        }
        for (int i = x - 1; i <= x + 1; i++)
        {
            if (i < -BlockColumnLimit || i > BlockColumnLimit)
                continue;
            for (int j = y - 1; j <= y + 1; j++)
            {
                if (MapBlock.ContainsKey((i, j)))
                    continue;
                var load = Scene.Assets.Load<Sprite>(BlockKey(i, j));
                loadHandles.Add(load);
                yield return load;
                loadHandles.Remove(load);
                if (load.Succeeded && load.Result is { } picture)
                    PlaceBlock(i, j, picture, load);
                else
                {
                    Log.Info(BlockMissing);
                    load.Release();
                }
            }
        }
    }

    /// <summary>
    /// A loaded block onto a copy of the "MapBlock" template. A block that another pass placed meanwhile
    /// keeps its place; no second copy is made, so no block object is left outside <see cref="MapBlock"/>.
    /// </summary>
    private void PlaceBlock(int i, int j, Sprite picture, AssetLoad load)
    {
        var obj = MapBlock.ContainsKey((i, j)) ? null : NewBlockObject();
        if (obj is null)
        {
            load.Release();
            return;
        }
        obj.Position = new Vector3(i * BlockSize, j * BlockSize, 0f);
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = picture;
        obj.AddComponent<HeldLoad>().Load = load;
        MapBlock[(i, j)] = obj;
    }

    private SceneObject? NewBlockObject()
    {
        if (!CommonPreList.TryGetValue("MapBlock", out var template))
        {
            Log.Error("castwork 缺少模板: MapBlock");
            return null;
        }
        try
        {
            return Scene.Instantiate(template, MapBlockList);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>Keeps an asset load for as long as its object lives.</summary>
public sealed class HeldLoad : Component
{
    public AssetLoad? Load;

    protected override void OnDestroy()
    {
        if (Load is { IsValid: true })
            Load.Release();
        Load = null;
    }
}
