/*
 * Creates a canvas at once and fills it from a layout template when the load completes. A missing
 * or unusable template is logged and leaves the canvas empty.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.App;

/// <summary>Shows the widget gallery template under a screen canvas, when the content has one.</summary>
internal static class Gallery
{
    public static void Open(Scene scene, string key)
    {
        var canvas = scene.CreateObject("GalleryCanvas");
        canvas.AddComponent<Canvas>();
        scene.Assets.Load<LayoutTemplate>(key).OnCompleted(load =>
        {
            if (load.Result is { } template)
            {
                try
                {
                    scene.Instantiate(template, canvas);
                }
                catch (TemplateException e)
                {
                    Log.Error(e.Message);
                }
            }
            else
            {
                Log.Info($"No gallery: {load.Error}");
            }
            // Released after Instantiate has used the template, and also when the load gave none
            // or the template was refused.
            load.Release();
        });
    }
}
