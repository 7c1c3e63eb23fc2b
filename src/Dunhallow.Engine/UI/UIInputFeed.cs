using System.Runtime.CompilerServices;
using System.Text;

namespace Dunhallow.Engine.UI;

/// <summary>
/// Typed text and wheel turns for the UI, fed by the window host (MonoGame's <c>Window.TextInput</c> characters,
/// Chinese from the system's input method included, and the mouse wheel) or by tests, and taken by the UI once per frame.
/// </summary>
public sealed class UIInputFeed
{
    private static readonly ConditionalWeakTable<Input, UIInputFeed> Feeds = [];
    private readonly Lock gate = new();
    private readonly StringBuilder typed = new();
    private float wheel;

    public static UIInputFeed For(Input input) => Feeds.GetValue(input, _ => new UIInputFeed());

    /// <summary>One typed character; '\b' deletes back, '\r' submits.</summary>
    public void Type(char c)
    {
        lock (gate)
        {
            typed.Append(c);
        }
    }

    public void Type(string text)
    {
        lock (gate)
        {
            typed.Append(text);
        }
    }

    /// <summary>Wheel turns: positive away from the player (scrolls towards the top).</summary>
    public void Wheel(float notches)
    {
        lock (gate)
        {
            wheel += notches;
        }
    }

    internal (string Text, float Wheel) Take()
    {
        lock (gate)
        {
            var result = (typed.ToString(), wheel);
            typed.Clear();
            wheel = 0;
            return result;
        }
    }
}
