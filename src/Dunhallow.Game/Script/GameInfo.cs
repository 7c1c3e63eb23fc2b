/*
 * Keeps the game's title as shared text.
 */
namespace Dunhallow.Game;

public static class GameInfo
{
    /// <summary>
    /// Inlined into callers at compile time, so rebuild dependent assemblies after changing it.
    /// </summary>
    public const string Title = "Dunhallow";
}
