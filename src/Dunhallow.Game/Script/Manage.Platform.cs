namespace Dunhallow.Game;

// What the start scene hands over of the platform account, beside the link's user id and token parts.
public partial class Manage
{
    /// <summary>The platform display name of the player.</summary>
    public string? TapName;
}
