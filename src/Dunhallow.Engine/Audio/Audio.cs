/*
 * Decodes sound files to 16-bit PCM and plays them, or only keeps the playing state when no device
 * works. AudioClip.Decode needs no device; GetEffect builds the playable sound on first use.
 * AudioSource.Play asks the scene's AudioSystem for an instance, and a null answer means silence,
 * not an error. IsPlaying then judges by the clock and the clip length instead of the instance. A
 * source owns its instance and disposes it before starting another, while the SoundEffect stays
 * with the clip and serves all its instances.
 */
using Microsoft.Xna.Framework.Audio;

namespace Dunhallow.Engine;

/// <summary>A decoded sound: 16-bit PCM samples, sample rate and channel count (from WAV or OGG).</summary>
public sealed class AudioClip
{
    private SoundEffect? _effect;

    public AudioClip(string name, byte[] pcm16, int sampleRate, int channels)
    {
        Name = name;
        Pcm = pcm16;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public byte[] Pcm { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Two bytes per sample, then samples per channel: 176400 bytes of stereo at 44100 Hz are 88200
    /// samples, 44100 per channel, so one second.
    /// </summary>
    public TimeSpan Length => TimeSpan.FromSeconds(Pcm.Length / 2.0 / Channels / SampleRate);

    /// <summary>Decodes a RIFF WAV (PCM 8 or 16 bit) or an Ogg Vorbis file.</summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        // The leading bytes choose the decoder, not the file extension; anything that does not
        // start with "OggS" is tried as WAV.
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data), true);
            var floats = new List<float>();
            // Channels are interleaved, and the size is a multiple of the channel count, so the
            // buffer holds whole frames.
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                floats.AddRange(buffer.AsSpan(0, read));
            }
            var pcm = new byte[floats.Count * 2];
            for (var i = 0; i < floats.Count; i++)
            {
                // Decoded peaks can go past 1.0, and a plain cast would wrap them to the opposite
                // sign. 1.2 scales to 39320 and is clamped to 32767.
                var s = (short)Math.Clamp((int)MathF.Round(floats[i] * 32767f), short.MinValue, short.MaxValue);
                // Low byte first, the same layout as 16-bit WAV data, so both decoders fill Pcm
                // alike.
                pcm[i * 2] = (byte)s;
                pcm[i * 2 + 1] = (byte)(s >> 8);
            }
            return new AudioClip(name, pcm, reader.SampleRate, reader.Channels);
        }
        return DecodeWav(name, data);
    }

    private static AudioClip DecodeWav(string name, byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        if (data.Length < 12 || new string(r.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException($"\"{name}\" is neither a WAV nor an Ogg Vorbis file.");
        }
        // Skips the RIFF size field; the loop below relies on the real stream length instead.
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException($"\"{name}\" is not a WAV file.");
        }
        int channels = 0, rate = 0, bits = 0;
        byte[]? samples = null;
        // Each chunk starts with a 4-byte id and a 4-byte size. Fewer than 8 bytes left over at
        // the end are ignored.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            // Checked before the size is used, so neither reading nor skipping a chunk can go past
            // the end of the data.
            if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length)
            {
                throw new InvalidDataException($"\"{name}\": a WAV chunk runs past the end of the file.");
            }
            if (id == "fmt ")
            {
                var format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                // The byte rate and then the block alignment are read only to move past them;
                // neither is needed for decoding.
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1)
                {
                    throw new InvalidDataException($"\"{name}\": only PCM WAV files are supported.");
                }
                // The fields read so far take 16 bytes. A longer chunk has its extra bytes
                // skipped, for example 2 for a size of 18.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                samples = r.ReadBytes(size);
            }
            else
            {
                r.BaseStream.Position += size;
            }
            // RIFF pads a chunk of odd size with one byte that its size does not count. The last
            // chunk may lack that byte, hence the test against the length.
            if ((size & 1) == 1 && r.BaseStream.Position < r.BaseStream.Length)
            {
                r.BaseStream.Position++;
            }
        }
        // Checked after the loop because the chunks are accepted in any order. A missing format
        // chunk leaves the zeros set above, which fail here too.
        if (samples == null || channels is < 1 or > 2 || rate <= 0 || bits is not (8 or 16))
        {
            throw new InvalidDataException($"\"{name}\": a WAV file needs a PCM format chunk (8 or 16 bit, mono or stereo) and a data chunk.");
        }
        if (bits == 8)
        {
            var pcm = new byte[samples.Length * 2];
            for (var i = 0; i < samples.Length; i++)
            {
                // 8-bit WAV samples are unsigned with silence at 128: 128 becomes 0, 0 becomes
                // -32768 and 255 becomes 32512. The output takes twice the bytes.
                var s = (short)((samples[i] - 128) << 8);
                pcm[i * 2] = (byte)s;
                pcm[i * 2 + 1] = (byte)(s >> 8);
            }
            samples = pcm;
        }
        return new AudioClip(name, samples, rate, channels);
    }

    internal SoundEffect GetEffect()
    {
        // Cuts an incomplete last frame, since a stereo frame takes 4 bytes and a mono frame 2: 10
        // bytes of stereo give 8 usable ones.
        var usable = Pcm.Length - Pcm.Length % (2 * Channels);
        return _effect ??= new SoundEffect(Pcm, 0, usable, SampleRate, Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
    }
}

/// <summary>
/// The sound output. <see cref="Open"/> tries the device once; without one (no hardware, no OpenAL) everything is
/// silent and one line is logged. <see cref="Silent"/> never touches a device (tests, headless runs).
/// </summary>
public sealed class AudioSystem
{
    private AudioSystem(bool available) => Available = available;

    /// <summary>
    /// One shared instance. CreateInstance returns at its first test for it, so no sound object is
    /// made.
    /// </summary>
    public static AudioSystem Silent { get; } = new(false);

    public bool Available { get; private set; }

    /// <summary>Opens the sound device; silence (with one log line) when there is none.</summary>
    public static AudioSystem Open()
    {
        try
        {
            _ = SoundEffect.MasterVolume;
            // 400 zero bytes are 200 samples, 25 ms at 8000 Hz, built and disposed without being
            // played. All that matters is whether this throws; exceptions not listed below go on
            // to the caller.
            using var probe = new SoundEffect(new byte[400], 8000, AudioChannels.Mono);
            return new AudioSystem(true);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Log.Info($"No sound device ({e.GetType().Name}): the game runs silent.");
            return new AudioSystem(false);
        }
    }

    internal SoundEffectInstance? CreateInstance(AudioClip clip)
    {
        if (!Available)
        {
            return null;
        }
        try
        {
            return clip.GetEffect().CreateInstance();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            Log.Info($"Sound device lost ({e.GetType().Name}): the game runs silent.");
            // From here on calls return null at the top without trying the device again. Sources
            // treat that null as silence and keep their own state.
            Available = false;
            return null;
        }
    }
}

/// <summary>
/// Plays one clip at a time: <see cref="Clip"/>, <see cref="Volume"/> (0..1), <see cref="Loop"/>,
/// <see cref="Play"/> (restarts), <see cref="Stop"/>, <see cref="IsPlaying"/>. Silent without a sound device, but the
/// state (clip, playing) is kept the same so that the game behaves alike.
/// </summary>
public class AudioSource : Component
{
    private SoundEffectInstance? _instance;
    private float _volume = 1f;
    /// <summary>
    /// Records that Play was called with a clip and Stop has not followed. It stays true when a
    /// clip runs out, so ask IsPlaying for the actual state.
    /// </summary>
    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // Kept even with no instance, so a volume set before Play is applied when the sound
            // starts.
            _volume = Math.Clamp(value, 0f, 1f);
            if (_instance != null)
            {
                _instance.Volume = _volume;
            }
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing)
            {
                return false;
            }
            if (_instance != null)
            {
                return _instance.State == SoundState.Playing;
            }
            // Without an instance the clock stands in for the device: a 2-second clip started at
            // time 10 counts as playing until time 12, a looping one until Stop.
            return Loop || Clip == null || Clock.Time - _startedAt < Clip.Length.TotalSeconds;
        }
    }

    public void Play()
    {
        // Comes first so that a restart, or a Play with no clip, also ends and frees the sound
        // that was running.
        StopInstance();
        if (Clip == null)
        {
            _playing = false;
            return;
        }
        _playing = true;
        _startedAt = Clock.Time;
        _instance = Scene.Audio.CreateInstance(Clip);
        if (_instance != null)
        {
            _instance.IsLooped = Loop;
            _instance.Volume = _volume;
            _instance.Play();
        }
    }

    public void Stop()
    {
        _playing = false;
        StopInstance();
    }

    protected internal override void Awake()
    {
        // Read only here, so it has to be set before Awake runs; setting it later starts nothing.
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>
    /// A disabled source gives up its instance, and nothing in this class resumes it: Play starts
    /// the clip from the beginning.
    /// </summary>
    protected internal override void OnDisable() => Stop();

    private void StopInstance()
    {
        if (_instance != null)
        {
            _instance.Stop();
            _instance.Dispose();
            // Cleared after disposal so that Volume and IsPlaying do not touch a disposed
            // instance, and a repeated Stop does nothing.
            _instance = null;
        }
    }
}
