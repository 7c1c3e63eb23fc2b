using Dunhallow.Engine;
using Dunhallow.Game;

namespace Dunhallow.App;

/// <summary>The conditions that an input script's "wait" lines may name.</summary>
internal static class ScriptConditions
{
    public static IReadOnlyDictionary<string, Func<bool>> For(ContentAssetStore assets)
    {
        // No asset load under way and no request awaiting the server's reply.
        bool Idle() => assets.InFlight == 0 && Manage.Instance is not { netjg: 4 };
        return new Dictionary<string, Func<bool>>
        {
            ["idle"] = Idle,
            // The field is up and free: the opening is over, no screen holds the input, a line in the speak box is typed out.
            ["hud"] = () => Manage.Instance is { begin: true, player_state: 0 } m
                && !(m.SpeakObj is { ActiveInHierarchy: true } speak && speak.GetComponent<Tip_Speak>() is { IsTyping: true }) && Idle(),
        };
    }
}
