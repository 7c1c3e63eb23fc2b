using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>
/// The root of a map's event object. At its start the timed spawn points under <see cref="NomalTra"/>
/// start (countdown points roll at once), the other points under <see cref="InterTra"/> are only listed,
/// and the task-gated objects under <see cref="TaskTra"/> are shown or hidden. Each server tick reaches
/// the timed points through <see cref="AddTime"/>.
/// </summary>
public class MapEvent : Component
{
    public int ID;
    public List<RefershPoint> NomalRP = new();
    public List<RefershPoint> InterRP = new();
    public SceneObject? NomalTra;
    public SceneObject? InterTra;
    public SceneObject? TaskTra;

    protected override void Start()
    {
        NomalRP = Points(NomalTra);
        foreach (var point in NomalRP)
            point.BeginSet();
        InterRP.AddRange(Points(InterTra));
        UpDateTask();
    }

    private static List<RefershPoint> Points(SceneObject? parent) =>
        parent?.Children.Select(c => c.GetComponent<RefershPoint>()).OfType<RefershPoint>().ToList() ?? [];

    /// <summary>One server clock tick for every timed point.</summary>
    public virtual void AddTime()
    {
        foreach (var point in NomalRP)
        {
            if (Exists(point))
                point.UpTime();
        }
    }

    /// <summary>
    /// Shows each task-gated object while its task step is open: the first child's event holds [task,
    /// stage index, -, item index], and the accepted task must stand at that stage with the item unreached.
    /// </summary>
    public void UpDateTask()
    {
        if (TaskTra is null)
            return;
        var m = Manage.Instance;
        foreach (var c in TaskTra.Children)
        {
            var e = c.ChildCount > 0 ? c.GetChild(0).GetComponent<FieldEvent>() : null;
            bool shown = e is { ids.Length: >= 4 } && EventJudge.TaskStepOpen(m, e.ids[0], e.ids[1], e.ids[3]);
            c.SetActive(shown);
        }
    }
}
