using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Game.Platform;

namespace Dunhallow.App;

/// <summary>Opens the game's start scene: its template as the scene's first root, told the data folder and the link.</summary>
internal static class StartScene
{
    public const string Key = "Assets/Scenes/Start.castwork";

    /// <summary>Loads the start scene; <paramref name="failed"/> runs (on the main thread) when it cannot be built.</summary>
    public static void Open(Scene scene, string dataFolder, ClientSettings link, LocalSessionTokens tokens, Action<string> failed)
    {
        scene.Assets.Load<LayoutTemplate>(Key).OnCompleted(load =>
        {
            try
            {
                if (load.Result is not { } template)
                {
                    failed($"The start scene \"{Key}\" cannot be loaded: {load.Error}");
                    return;
                }
                var start = scene.Instantiate(template);
                start.Name = template.Root.Name;
                var config = start.GetComponent<StarConfig>();
                if (config is null)
                {
                    failed($"The start scene \"{Key}\" has no StarConfig on its root.");
                    return;
                }
                config.DataFolder = dataFolder;
                config.LinkSettings = link;
                config.SessionTokens = tokens;
            }
            catch (TemplateException e)
            {
                failed(e.Message);
            }
            finally
            {
                load.Release();
            }
        });
    }
}
