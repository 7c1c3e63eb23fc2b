/*
 * Checks that leaving the game saves the player's last position: the test logs in, moves the
 * player, calls LeaveGame and reads the server's store.
 */
using Dunhallow.Game;
using Dunhallow.Proto;
using Dunhallow.Server;
using Dunhallow.Server.Storage;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Core;

[Collection(ClientCollection.Name)]
public sealed class LeaveGameTests
{
    [Fact]
    public async Task APositionWalkedToJustBeforeTheWindowClosesIsKept()
    {
        var server = HeadlessClient.StartServer();
        using var client = new HeadlessClient(server.Port);
        server.ScriptReply(Messages.TaskAccept.Type, Messages.TaskAccept.Id, Messages.TaskChange.At(0, new OnlinChane { Zt = 0 }));
        client.M.BeginStart("tap-leave", "kid-leave", "mac-leave", true);
        client.StepUntil(() => client.M.begin, "start-up");
        string key = server.Sessions.Single().AccountKey!;

        // Start-up may not have created a player object, so one is made only when it is missing.
        client.M.PlayerTra ??= client.Scene.CreateObject("Player");
        client.M.PlayerTra.Position = new Vector3(7.5f, -2.25f, -1f);
        client.M.LeaveGame();
        // The store is read only after the server has stopped, which gives the position sent on
        // leaving time to be handled.
        await server.StopAsync(TimeSpan.FromSeconds(5));

        PlayerData stored = server.Store.Read(key)!;
        Assert.Equal((7.5f, -2.25f), (stored.GD.PlayerX, stored.GD.PlayerY));
    }
}
