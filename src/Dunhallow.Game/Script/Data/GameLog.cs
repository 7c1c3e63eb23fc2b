using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>Diagnostics of the rule code, written to the engine log.</summary>
public static class GameLog
{
    public static void Info(string line) => Log.Info(line);

    public static void Error(string line) => Log.Error(line);

    /// <summary>Logs one line about an index that a table does not hold.</summary>
    public static void Missing(string table, int index) => Log.Error($"{table}[{index}] 不存在，已跳过");
}
