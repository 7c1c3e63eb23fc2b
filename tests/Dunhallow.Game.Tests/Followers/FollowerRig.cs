using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Followers;

/// <summary>
/// A manager with the sample content pack loaded (data sets, text tables, common templates) and a record of
/// <c>n</c> followers, all recruited, follower 0 in the lineup. Screens open through the manager's own opener
/// on the content store; <see cref="SheetOn"/> builds a detail sheet on a second scene whose fake store can
/// hold pictures back.
/// </summary>
internal sealed class FollowerRig : IDisposable
{
    public const string DetailsKey = RoleListUI.DetailsKey;

    public FollowerRig(int followers)
    {
        Root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(SourceFolder())
            ?? throw new DirectoryNotFoundException("content");
        Scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(Root));
        M = Scene.CreateObject("Manage").AddComponent<Manage>();
        Manage.Instance = M;
        var steps = M.StartRoutine(M.LoadContentSteps());
        StepUntil(() => !steps.IsRunning, "content steps");
        M.MaxLevel = 30;
        var record = ManageRig.Record();
        record.GD.BRl.Vl.AddRange([0, -1, -1, -1, -1, -1]);
        for (int i = 0; i < followers; i++)
        {
            var role = Proto.Records.NewFollower();
            role.Base[0] = 1;
            role.Base[1] = 1 + i % 10;
            record.RL.Rl.Add(role);
        }
        M.playerData = record;
        Rebuild();
        Canvas = Scene.CreateObject("LoadCanvas");
        Canvas.AddComponent<Canvas>();
        M.LoadCanvasTra = Canvas;
        M.PlanCG = Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        M.PlanCG.Hide();
    }

    public string Root { get; }

    public Scene Scene { get; }

    public Manage M { get; }

    public SceneObject Canvas { get; }

    public PlayerData Record => M.playerData;

    /// <summary>Builds the follower models from the record, as the login does.</summary>
    public void Rebuild()
    {
        M.BaseRoleList = M.playerData.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        M.SoloRoleList = M.BaseRoleList.Where(sr => Proto.Records.Stars(sr.R) > 0).OrderByDescending(sr => sr.Cp).ToList();
    }

    /// <summary>Opens the roster from the head-up display's opener and waits until its sheet has loaded.</summary>
    public RoleListUI OpenRoster()
    {
        M.OpenRoleList();
        RoleListUI? roster = null;
        StepUntil(() => (roster = Canvas.Children.Select(c => c.GetComponent<RoleListUI>()).FirstOrDefault(r => r is not null)) is { IsDown: true },
            "roster and sheet");
        return roster!;
    }

    /// <summary>A sheet on its own scene over <paramref name="store"/>, set up as the roster sets it up.</summary>
    public RoleDetails SheetOn(Scene scene)
    {
        var template = LayoutTemplate.Parse(DetailsKey, File.ReadAllText(Path.Combine(Root, DetailsKey)),
            (k, _) => throw new InvalidOperationException("the sheet names no asset: " + k));
        var sheet = scene.Instantiate(template).GetComponent<RoleDetails>()!;
        sheet.OpenBegin();
        return sheet;
    }

    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("never happened: " + what);
            Scene.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    public static Sprite Solid(string name) => Sprite.FromTexture(name, SpriteTexture.Solid(2, 2, Color.White));

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    public void Dispose()
    {
    }
}
