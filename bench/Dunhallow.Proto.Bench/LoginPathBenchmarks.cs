using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Bench;

/// <summary>
/// The login path: a login reply carrying a large record (100 followers with ten worn items each,
/// 3,000 items in the bag, every counter row full) is cut from 1 MiB reads, its envelope parsed,
/// then the record. Target: at most 10% over parsing the record bytes alone.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class LoginPathBenchmarks
{
    private const int ReadSize = 1024 * 1024;

    private byte[] _record = [];
    private byte[] _stream = [];

    [GlobalSetup]
    public void Setup()
    {
        var record = LargeRecord.Build();
        _record = record.ToByteArray();
        _stream = Frame.Encode(Messages.LoginReply.At(720, ByteString.CopyFrom(_record)));
    }

    [Benchmark(Baseline = true)]
    public PlayerData ParseRecord() => PlayerData.Parser.ParseFrom(_record);

    [Benchmark]
    public PlayerData CutAndParseLoginReply()
    {
        var put = Envelope.Parse(CutLoginReply());
        return PlayerData.Parser.ParseFrom(put.Content);
    }

    /// <summary>The codec alone: cut the frame and read the envelope, without parsing the record.</summary>
    [Benchmark]
    public int CutAndReadEnvelope()
    {
        return Envelope.Parse(CutLoginReply()).Content.Length;
    }

    /// <summary>The same with the standard envelope parser, which copies the content once more.</summary>
    [Benchmark]
    public PlayerData CutAndParseLoginReplyCopying()
    {
        var put = Put.Parser.ParseFrom(CutLoginReply());
        return PlayerData.Parser.ParseFrom(put.Content);
    }

    /// <summary>Feeds the frame in reads of 1 MiB, as the receive loop does, and returns its body.</summary>
    private byte[] CutLoginReply()
    {
        var cutter = new FrameCutter();
        var bodies = new List<byte[]>(1);
        for (var offset = 0; offset < _stream.Length; offset += ReadSize)
        {
            cutter.Feed(_stream.AsSpan(offset, Math.Min(ReadSize, _stream.Length - offset)), bodies);
        }

        return bodies[0];
    }

    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.ShortRun.WithIterationCount(40).WithWarmupCount(5).WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
