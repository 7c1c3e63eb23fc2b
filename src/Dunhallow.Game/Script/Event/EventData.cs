namespace Dunhallow.Game;

/// <summary>A map script: the first of its nodes whose conditions all hold is played.</summary>
public partial class EventData
{
    /// <summary>Plays the script: opens the first node whose conditions hold; nothing when none does.</summary>
    public void Tigger()
    {
        var m = Manage.Instance;
        foreach (var sub in SubList)
        {
            if (EventJudge.AllHold(sub.JudList, m))
            {
                sub.Tigger();
                return;
            }
        }
        // Nothing opens: a lock taken by the event that played the script would never be given back.
        EventDataSub.ReleaseWhenIdle(null);
    }
}
