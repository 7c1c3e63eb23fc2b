using Dunhallow.Engine.Typesetting;

namespace Dunhallow.Engine.Hosting;

/// <summary>
/// The frame loop without a window or graphics device: fixed delta time (1/60 s by default), seeded randomness,
/// silent audio, and no fonts unless given some (texts then measure as empty). Sprites keep their pixels but never
/// make a GPU texture. Integration tests drive it with <see cref="RunFrames"/> and <see cref="StepUntil"/>.
/// </summary>
public sealed class HeadlessHost(IAssetStore? assets = null, float fixedDelta = 1f / 60f, int seed = 1, FontSource? fonts = null)
    : HostBase(new FrameClock(fixedDelta), new GameRandom(seed), assets ?? new FakeAssetStore(), AudioSystem.Silent, fonts)
{
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(Clock.FixedDelta ?? 1f / 60f);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked after each frame); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Frame(Clock.FixedDelta ?? 1f / 60f);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }
}
