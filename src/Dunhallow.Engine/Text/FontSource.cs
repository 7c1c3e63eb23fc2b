namespace Dunhallow.Engine.Typesetting;

/// <summary>
/// The font chain a host gives its scenes: made on first use, once. When no usable fonts exist the reason (for
/// example what to install) is logged once and <see cref="Chain"/> stays null, so texts are left undrawn instead
/// of failing every frame.
/// </summary>
public sealed class FontSource : IDisposable
{
    private readonly Func<FontChain> make;
    private readonly bool owned;
    private FontChain? chain;
    private bool tried;

    /// <summary>A source that makes its chain with <paramref name="make"/> and disposes it with itself.</summary>
    public FontSource(Func<FontChain> make)
    {
        this.make = make;
        owned = true;
    }

    private FontSource(FontChain chain)
    {
        make = () => chain;
        this.chain = chain;
        tried = true;
    }

    /// <summary>The system's fonts, found by <see cref="FontLocator.Locate"/> on first use.</summary>
    public static FontSource System() => new(() => new FontChain(FontLocator.Locate()));

    /// <summary>A source that hands out <paramref name="chain"/>, which stays the caller's to dispose.</summary>
    public static FontSource Of(FontChain chain) => new(chain);

    /// <summary>Why there is no chain, once making it failed.</summary>
    public string? Problem { get; private set; }

    /// <summary>The chain, or null when no usable fonts exist.</summary>
    public FontChain? Chain
    {
        get
        {
            if (tried)
            {
                return chain;
            }

            tried = true;
            try
            {
                chain = make();
            }
            catch (Exception e) when (e is FontUnavailableException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Problem = e.Message;
                Log.Error(e.Message);
            }

            return chain;
        }
    }

    public void Dispose()
    {
        if (owned)
        {
            chain?.Dispose();
        }
        chain = null;
        tried = true;
    }
}
