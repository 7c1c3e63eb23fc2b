using Dunhallow.Engine;

namespace Dunhallow.Game;

// Field, clock and dungeon state. The walk and the block streaming are in Field/Manage.Walk.cs, maps,
// regions and dungeons in Field/Manage.Map.cs, the clock, weather and light in Field/Manage.Clock.cs.
public partial class Manage
{
    /// <summary>The current dungeon, -1 on the open field.</summary>
    public short is_fb;
    public int FBLv;
    public int FBHidLv;

    /// <summary>The loaded map blocks by block coordinate.</summary>
    public Dictionary<(int, int), SceneObject> MapBlock = new();

    /// <summary>Block-picture loads in flight.</summary>
    public List<AssetLoad> loadHandles = new();

    /// <summary>The block at the centre of the last block pass.</summary>
    public int PX;
    public int PY;

    /// <summary>False while a map is loading.</summary>
    public bool loadmapok;
    public float maptim;

    /// <summary>The server clock counter and its previous value.</summary>
    public int gameTime;
    public int oldTime;

    /// <summary>The period of the day: <see cref="gameTime"/> / 30.</summary>
    public int GameTime;

    /// <summary>The weather: 0 none, i the i-th weather of the current map.</summary>
    public int GameWeather;
    public List<int> ztlist = null!;
}
