using System.Runtime.CompilerServices;
using System.Text.Json;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests;

/// <summary>
/// The asset loader for content templates parsed outside an asset store: a picture the template names stands in as
/// a plain one-pixel sprite, an atlas as its index of the content pack with plain sprites; any other asset is missing.
/// </summary>
public static class PlainPictures
{
    public static object Load(string key, Type type)
    {
        if (type == typeof(Sprite))
            return Plain(key);
        if (type == typeof(SpriteAtlas))
        {
            using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot(), key)));
            var names = index.RootElement.GetProperty("sheets").EnumerateArray()
                .SelectMany(s => s.GetProperty("sprites").EnumerateArray())
                .Select(s => s.GetProperty("name").GetString()!);
            return new SpriteAtlas(key, names.Select(Plain));
        }
        throw new InvalidOperationException("no asset " + key);
    }

    private static Sprite Plain(string name) => new(name, SpriteTexture.Solid(1, 1, Color.White), new Rectangle(0, 0, 1, 1));

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new DirectoryNotFoundException("no content folder");
}
