using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Followers.Bench;

/// <summary>
/// The bag of a player with 3,000 pieces of equipment (three extra affixes each), on a headless scene with the
/// sample content pack loaded: opening it on its equipment page (the screen built from its template, its first
/// frame and the grid's window of 56 cells), one frame of scrolling the grid by one row, and a search by name
/// and affix text. Targets: open within 50 ms, a scrolled frame within 1 ms of CPU, a search within 5 ms.
/// </summary>
[InProcess]
[MemoryDiagnoser]
public class BagBenchmarks
{
    private const int Pieces = 3000;

    private Scene scene = null!;
    private SceneObject canvas = null!;
    private LayoutTemplate template = null!;
    private BeiBaoUI open = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentScene();
        (scene, canvas) = (content.Scene, content.Canvas);
        var m = content.M;
        m.playerData.GD.PubRl = new Int32Array();
        for (int k = 0; k < 9; k++)
            m.EquipList.Add(new EquipData { Id = k, Nme = "装备" + k, Type = k, BaseLv = 10, Baseid = { 0 } });
        int affixes = Math.Max(1, m.AffixList.Count);
        for (int i = 0; i < Pieces; i++)
        {
            m.playerData.EL.EL.Add(new Euip
            {
                Id = i % 9, Lv = 1 + i % 30, Bl = 50,
                Fids = { i % affixes, (i + 1) % affixes, (i + 2) % affixes }, Flvs = { 1, 2, 3 },
            });
        }
        template = content.Template(Manage.BeiBaoKey);
    }

    [Benchmark]
    public int OpenBag()
    {
        var screen = scene.Instantiate(template, canvas);
        scene.StepFrames(1);
        var bag = screen.GetComponent<BeiBaoUI>()!;
        bag.ZhuangBeisBTN();
        scene.StepFrames(1);
        int cells = bag.Cells.Count;
        scene.Destroy(screen);
        scene.StepFrames(1);
        return cells;
    }

    [GlobalSetup(Targets = [nameof(ScrollOneRow), nameof(Search)])]
    public void SetupOpen()
    {
        Setup();
        open = scene.Instantiate(template, canvas).GetComponent<BeiBaoUI>()!;
        scene.StepFrames(1);
        open.ZhuangBeisBTN();
        scene.StepFrames(1);
    }

    /// <summary>One row further down (back to the top after 400 rows), then the frame.</summary>
    [Benchmark]
    public int ScrollOneRow()
    {
        step = (step + 1) % 400;
        open.EquiListTra!.SceneObject.LocalPosition = new Vector3(0f, BeiBaoUI.ContentTop + step * BeiBaoUI.CellPitch + 1f, 0f);
        open.BeiBaoResetEuipList();
        scene.StepFrames(1);
        return open.Cells.Count;
    }

    /// <summary>A search by a name and an affix word over the whole bag, with the grid rebuilt.</summary>
    [Benchmark]
    public int Search()
    {
        open.FineIF!.Value = "装备3,+";
        open.FineEuipBB();
        return open.Enter_EuipList.Count;
    }
}
