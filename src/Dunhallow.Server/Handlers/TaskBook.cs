using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhallow.Server.Handlers;

/// <summary>One counted goal of a task stage: progress kind, what is counted, target count.</summary>
public sealed class TaskGoal
{
    [JsonPropertyName("type")]
    public int Kind { get; set; }

    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("v")]
    public int Target { get; set; }
}

/// <summary>One stage of a task: its goals in order.</summary>
public sealed class TaskStage
{
    [JsonPropertyName("items")]
    public List<TaskGoal> Goals { get; set; } = [];
}

/// <summary>A task as its file describes it; only what the server needs.</summary>
public sealed class TaskDefinition
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("nme")]
    public string Name { get; set; } = "";

    /// <summary>The task cannot be given up.</summary>
    [JsonPropertyName("zx")]
    public bool Fixed { get; set; }

    /// <summary>Stage n of the record is entry n - 1.</summary>
    [JsonPropertyName("pgs")]
    public List<TaskStage> Stages { get; set; } = [];

    /// <summary>Whether some stage counts an item gained.</summary>
    [JsonIgnore]
    public bool CountsItems => Stages.Any(s => s.Goals.Any(g => g.Kind == TaskEngine.ItemKind));
}

/// <summary>
/// The task files of the content pack ("Assets/GameData/DataSet/TaskFloor/Task_{id}.json", the first task
/// of "alletasks"), read on first use and kept. A missing or unreadable file means no such task.
/// </summary>
public sealed class TaskBook
{
    private readonly string? _folder;
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<int, TaskDefinition?> _tasks = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public TaskBook(string? contentRoot, Action<string>? log = null)
    {
        _folder = contentRoot is null ? null : Path.Combine(contentRoot, "Assets", "GameData", "DataSet", "TaskFloor");
        _log = log ?? (_ => { });
    }

    /// <summary>Task <paramref name="id"/>, or null when there is none.</summary>
    public TaskDefinition? Find(int id) => id < 0 || _folder is null ? null : _tasks.GetOrAdd(id, Read);

    private TaskDefinition? Read(int id)
    {
        string path = Path.Combine(_folder!, string.Format(CultureInfo.InvariantCulture, "Task_{0}.json", id));
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            TaskDefinition? task = JsonSerializer.Deserialize<TaskFile>(File.ReadAllBytes(path), Options)?.Tasks.FirstOrDefault();
            if (task is null || task.Stages.Count == 0)
            {
                _log("任务文件没有任务或阶段: " + Path.GetFileName(path));
                return null;
            }
            return task;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log("任务文件无法读取: " + Path.GetFileName(path) + ": " + ex.Message);
            return null;
        }
    }

    private sealed class TaskFile
    {
        [JsonPropertyName("alletasks")]
        public List<TaskDefinition> Tasks { get; set; } = [];
    }
}
