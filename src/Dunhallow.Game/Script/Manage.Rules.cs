namespace Dunhallow.Game;

// Colour helpers of the rule texts.
public partial class Manage
{
    /// <summary>The rich-text colour name of a colour grade 0 to 5; any other grade is "red".</summary>
    public string Color_Str(int car) => car switch
    {
        0 => "white",
        1 => "#4CFF4C",
        2 => "#4C80FF",
        3 => "#FFFF4C",
        4 => "#FF7300",
        _ => "red",
    };
}
