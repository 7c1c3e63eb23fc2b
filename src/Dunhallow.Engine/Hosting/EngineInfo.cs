namespace Dunhallow.Engine.Hosting;

/// <summary>Engine identity shown in logs.</summary>
public static class EngineInfo
{
    public const string Name = "Dunhallow.Engine";
}
