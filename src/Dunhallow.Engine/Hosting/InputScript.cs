using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine.Hosting;

/// <summary>
/// Scripted input for a run: one event per line, "FRAME tap X Y", "FRAME down X Y", "FRAME up", "FRAME key NAME"
/// (a MonoGame key name such as Escape or Enter), "FRAME type TEXT" (text typed into the focused field, no spaces) or
/// "FRAME resize W H" (the window's back buffer becomes W x H pixels, as a drag of its border would). X and Y are
/// window pixels from the top left; FRAME counts from 1.
/// "FRAME wait NAME" holds the script at that frame until the host's condition NAME holds: the script's frames
/// stop counting meanwhile, so later events keep their distance from the moment it held.
/// "#" starts a comment; blank lines are skipped. The event is fed before that frame runs.
/// </summary>
public sealed class InputScript
{
    private readonly List<(long Frame, Action<Input> Apply)> _events = [];
    private readonly List<(long Frame, int Width, int Height)> _resizes = [];
    private readonly List<(long Frame, string Name, Func<bool> Holds)> _waits = [];
    private (string Name, Func<bool> Holds)? _waiting;

    public int Count => _events.Count + _resizes.Count;

    /// <summary>The script's last frame fed; it stays put while the script waits.</summary>
    public long Frame { get; private set; }

    /// <summary>The condition the script waits for now, or null.</summary>
    public string? WaitingFor => _waiting?.Name;

    /// <summary>Parses <paramref name="text"/>; "wait" lines may name only the keys of <paramref name="conditions"/>.</summary>
    public static InputScript Parse(string text, IReadOnlyDictionary<string, Func<bool>>? conditions = null)
    {
        var script = new InputScript();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string why) => new($"Input script line {lineNo} (\"{line}\"): {why}.");
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw Bad("it must start with a frame number from 1");
            }
            float Num(int i) => parts.Length > i && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                ? v : throw Bad("x and y must be numbers");
            var verb = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            if (verb == "resize" && parts.Length == 4)
            {
                int Size(int i) => int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= MinSize and <= MaxSize
                    ? v : throw Bad($"width and height must be whole numbers from {MinSize} to {MaxSize}");
                script._resizes.Add((frame, Size(2), Size(3)));
                continue;
            }
            if (verb == "wait" && parts.Length == 3)
            {
                if (conditions is null || !conditions.TryGetValue(parts[2], out var holds))
                {
                    throw Bad($"unknown condition \"{parts[2]}\"" + (conditions is { Count: > 0 } ? $" (known: {string.Join(", ", conditions.Keys)})" : ""));
                }
                script._waits.Add((frame, parts[2], holds));
                continue;
            }
            Action<Input> apply = verb switch
            {
                "tap" when parts.Length == 4 => Tap(new Vector2(Num(2), Num(3))),
                "down" when parts.Length == 4 => Down(new Vector2(Num(2), Num(3))),
                "up" when parts.Length == 2 => static i => i.ReleasePointer(),
                "key" when parts.Length == 3 => Key(Enum.TryParse<Keys>(parts[2], true, out var k) ? k : throw Bad($"unknown key \"{parts[2]}\"")),
                "type" when parts.Length == 3 => Type(parts[2]),
                _ => throw Bad("expected \"tap X Y\", \"down X Y\", \"up\", \"key NAME\", \"type TEXT\", \"wait NAME\" or \"resize W H\""),
            };
            script._events.Add((frame, apply));
        }
        return script;
    }

    /// <summary>The smallest and largest window side a script may ask for.</summary>
    public const int MinSize = 64, MaxSize = 8192;

    /// <summary>The size the window takes before <paramref name="frame"/> runs, if the script resizes it then.</summary>
    public (int Width, int Height)? ResizeAt(long frame)
    {
        (int, int)? size = null;
        foreach (var (f, w, h) in _resizes)
        {
            if (f == frame)
            {
                size = (w, h);
            }
        }
        return size;
    }

    /// <summary>The size the window takes before the next <see cref="Step"/>, if that step reaches a resize.</summary>
    public (int Width, int Height)? NextResize =>
        _waiting is { } w && !w.Holds() ? null : ResizeAt(Frame + 1);

    private static Action<Input> Tap(Vector2 p) => i => i.Tap(p);

    private static Action<Input> Down(Vector2 p) => i => i.PressPointer(p);

    private static Action<Input> Key(Keys k) => i => i.PressKey(k);

    private static Action<Input> Type(string text) => i => UI.UIInputFeed.For(i).Type(text);

    /// <summary>
    /// Before a frame of the host: unless a wait still holds the script back, moves it one frame on and feeds that
    /// frame's events into <paramref name="input"/>.
    /// </summary>
    public void Step(Input input)
    {
        if (_waiting is { } w)
        {
            if (!w.Holds())
            {
                return;
            }
            _waiting = null;
        }
        Frame++;
        foreach (var (f, apply) in _events)
        {
            if (f == Frame)
            {
                apply(input);
            }
        }
        foreach (var (f, name, holds) in _waits)
        {
            if (f == Frame)
            {
                _waiting = (name, holds);
            }
        }
    }
}
