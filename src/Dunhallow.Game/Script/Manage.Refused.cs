using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// A login the server refuses: the drop handling runs as for any drop, but its tip and dialog show above the
// loading screen (they would stay hidden behind it, with the bar standing still), and OK goes back to the start
// scene with its start button, since logging in again would only be refused again.
public partial class Manage
{
    public const string StartSceneKey = "Assets/Scenes/Start.castwork";

    /// <summary>The local platform's tokens that the start scene logged in with; a start scene opened again uses them
    /// too, since the embedded server accepts only those.</summary>
    public Platform.LocalSessionTokens? SessionTokens;

    // Set on the receive path when the login reply is a refusal; read by the drop notice on the main thread.
    private volatile bool _loginRefused;

    private void LoginRefused()
    {
        _loginRefused = true;
        DownNet();
    }

    /// <summary>On the receive thread, before the login reply: marks a refusal for the drop notice.</summary>
    private void NoteRefusal(byte[] body)
    {
        try
        {
            if (Messages.LoginRefused.Matches(Envelope.Parse(body)))
                _loginRefused = true;
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            // Left to the main thread's handling of the message.
        }
    }

    /// <summary>The drop notice of a refused login; false when the drop was not one.</summary>
    private bool RefusedNotice()
    {
        if (!_loginRefused)
            return false;
        _loginRefused = false;
        EndWaits();
        ShowAboveLoading();
        NewTips(DropTip);
        NewConfirm(DropDialog, BackToStart, MoveTaskToBack);
        return true;
    }

    /// <summary>While the loading screen is up, draws the dialog and then the tips above it.</summary>
    private void ShowAboveLoading()
    {
        if (StarCanvasTra is not { ActiveInHierarchy: true } || StarCanvasTra.GetComponent<Canvas>() is not { } loading)
            return;
        if (ConfirmObj?.GetComponentInParent<Canvas>() is { } dialogs && dialogs.SortOrder <= loading.SortOrder)
            dialogs.SortOrder = loading.SortOrder + 1;
        if (TipObj?.GetComponentInParent<Canvas>() is { } tips && tips.SortOrder <= loading.SortOrder + 1)
            tips.SortOrder = loading.SortOrder + 2;
    }

    /// <summary>Replaces the main scene with the start scene, told the same data folder and server.</summary>
    private void BackToStart()
    {
        var main = SceneObject;
        Scene.Assets.Load<LayoutTemplate>(StartSceneKey).OnCompleted(load =>
        {
            try
            {
                if (load.Result is not { } template)
                {
                    Log.Error("场景未找到 " + StartSceneKey + ": " + load.Error);
                    return;
                }
                var start = Scene.Instantiate(template);
                start.Name = template.Root.Name;
                if (start.GetComponent<StarConfig>() is { } config)
                {
                    config.DataFolder = DataFolder ?? datapath ?? "";
                    config.LinkSettings = LinkSettings;
                    if (SessionTokens is not null)
                        config.SessionTokens = SessionTokens;
                }
                Scene.Destroy(main);
            }
            catch (TemplateException e)
            {
                Log.Error("场景未找到 " + e.Message);
            }
            finally
            {
                load.Release();
            }
        });
    }
}
