using System.Collections.Concurrent;
using Dunhallow.Engine;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// The per-frame step of the main loop: the position report, a tap on the field, then the drain of
// the action queue through which every server message reaches the main thread.
public partial class Manage : Component
{
    public const string MainLoopError = "严重错误！主要循环错误！";

    /// <summary>Layer mask of the field events (layer 9).</summary>
    public const int FieldEventMask = 0x200;

    /// <summary>Seconds of play between two position reports.</summary>
    public const float PositionReportSeconds = 10f;

    /// <summary>Wake-up: this is the manager of the running game.</summary>
    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The manager's end (its scene closes): the link's threads end with it.</summary>
    protected override void OnDestroy()
    {
        StopLinkThreads();
    }

    protected override void Update()
    {
        if (begin)
        {
            uptim += Clock.DeltaTime;
            if (uptim > PositionReportSeconds)
            {
                uptim = 0;
                ToServerPos();
            }
        }
        if (player_state == 0 && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began && !IsPointerOverUIObject())
            FieldTap(Input.GetTouch(0).Position);
        DrainToDoList();
    }

    /// <summary>Runs every queued action; one that throws is logged and the drain goes on.</summary>
    public void DrainToDoList()
    {
        while (ToDoList.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Info(MainLoopError);
                Log.Error(e.GetType().Name + ": " + e.Message);
            }
        }
    }

    /// <summary>A tap on open ground walks there; a tap on a field event runs it.</summary>
    private void FieldTap(Vector2 screen)
    {
        var p = Input.ScreenToWorld(Scene, screen);
        var hit = Scene.Physics.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, 2f, FieldEventMask);
        if (hit is { } h)
        {
            h.SceneObject.GetComponent<FieldEvent>()?.FindEvent();
            return;
        }
        TargetPoint = p + new Vector3(0f, 0f, -1f);
        StopRoutine("Move");
        StartRoutine("Move", Move());
    }

    /// <summary>Sends the position: the marker's on the open field, the saved field position in a dungeon.</summary>
    public void ToServerPos() => GetNet(PositionReport());

    private Put PositionReport()
    {
        var gd = playerData.GD;
        var pos = new PlayerPos { MapID = gd.MapID };
        if (is_fb < 0)
        {
            var at = PlayerTra?.Position ?? default;
            pos.PlayerX = at.X;
            pos.PlayerY = at.Y;
        }
        else
        {
            pos.PlayerX = gd.PlayerX;
            pos.PlayerY = gd.PlayerY;
        }
        return Messages.Position.Put(pos);
    }

    /// <summary>Whether the pointer is over a screen widget.</summary>
    public bool IsPointerOverUIObject() => Input.IsPointerOverWidget();
}
