/*
 * Checks that WAV bytes decode into 16-bit PCM clips, that malformed data is refused, and that an
 * audio source tracks its playing state as scene frames pass. Wav builds the input in memory, so
 * the tests need no sound files.
 */
namespace Dunhallow.Engine.Tests;

public class AudioTests
{
    private static byte[] Wav(short channels, int rate, short bits, byte[] samples)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The size field counts the bytes after it: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36, plus the samples.
        w.Write(36 + samples.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        return s.ToArray();
    }

    [Fact]
    public void WavFilesDecodeTo16BitPcm()
    {
        var clip = AudioClip.Decode("BTN_M", Wav(1, 8000, 8, [128, 255, 0, 128]));
        Assert.Equal(("BTN_M", 8000, 1), (clip.Name, clip.SampleRate, clip.Channels));
        // Unsigned 8-bit samples centre on 128 and widen to little-endian 16-bit: 255 becomes 127
        // * 256 = 0x7F00, stored as 0, 127, and 0 becomes -32768, stored as 0, 128.
        Assert.Equal([0, 0, 0, 127, 0, 128, 0, 0], clip.Pcm);
        var stereo = AudioClip.Decode("m", Wav(2, 22050, 16, new byte[22050 * 4]));
        Assert.Equal(1.0, stereo.Length.TotalSeconds, 6);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void BrokenFilesAreRefused(byte[] data) => Assert.Throws<InvalidDataException>(() => AudioClip.Decode("x", data));

    [Fact]
    public void ASilentSourceKeepsItsPlayingState()
    {
        var scene = TestScene.Create();
        var source = scene.CreateObject("MainMusic").AddComponent<AudioSource>();
        source.Clip = AudioClip.Decode("星光平原", Wav(1, 8000, 16, new byte[8000])); // half a second
        source.Play();
        Assert.True(source.IsPlaying);
        // Six frames of 0.1 s outlast the 0.5 s clip, so playback ends without a Stop call.
        scene.Frames(6);
        Assert.False(source.IsPlaying);
        source.Loop = true;
        source.Play();
        scene.Frames(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
