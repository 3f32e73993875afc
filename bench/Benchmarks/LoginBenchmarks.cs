/*
 * Times RpcChannel.processData on one prebuilt byte stream. Setup writes the frames and picks
 * random cut points from a fixed seed, so a given MaxChunk replays the same bytes and cuts.
 * ParseFrames feeds the pieces in order to a new channel, whose service counts the requests it
 * receives; the count must equal FrameCount, so a lost frame fails the run instead of shortening
 * its time.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Login;

namespace Benchmarks;

/// <summary>
/// Frame parsing of the login channel: 100,000 small frames arriving in random chunkings, as the receive ring
/// hands them over. Reported per frame (time, so frames per second, and bytes allocated).
/// </summary>
[MemoryDiagnoser]
public class LoginBenchmarks
{
    private const int FrameCount = 100_000;

    public sealed class CountingService : ServiceBase
    {
        public int Frames;

        public override void handleRpcRequest(int methodIndex, byte[] data) => Frames++;
    }

    private HeadlessHost? m_host;
    private CountingService? m_service;
    private byte[] m_stream = [];
    private int[] m_chunkStarts = [];

    /// <summary>Largest chunk handed to the parser; 1024 is the ring size.</summary>
    [Params(16, 1024)]
    public int MaxChunk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_service = new SceneObject("service").Add<CountingService>();
        var random = new Random(1234);
        using var stream = new MemoryStream();
        var frame = new byte[6 + 24];
        for (int i = 0; i < FrameCount; i++)
        {
            int payload = random.Next(0, 25);
            // The length field counts the two-byte method index along with the payload: a 5-byte
            // payload writes 7 here and takes 11 bytes in the stream.
            BinaryPrimitives.WriteInt32LittleEndian(frame, payload + 2);
            BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), (short)random.Next(0, 11));
            random.NextBytes(frame.AsSpan(6, payload));
            stream.Write(frame, 0, 6 + payload);
        }
        m_stream = stream.ToArray();

        var starts = new List<int>();
        for (int at = 0; at < m_stream.Length; at += random.Next(1, MaxChunk + 1)) starts.Add(at);
        // The stream's end closes the last chunk, since ParseFrames takes each length from two
        // neighbouring entries.
        starts.Add(m_stream.Length);
        m_chunkStarts = starts.ToArray();
    }

    [Benchmark(OperationsPerInvoke = FrameCount)]
    public int ParseFrames()
    {
        var service = m_service!;
        service.Frames = 0;
        var channel = new RpcChannel(service);
        for (int i = 0; i + 1 < m_chunkStarts.Length; i++)
            channel.processData(m_stream, m_chunkStarts[i], m_chunkStarts[i + 1] - m_chunkStarts[i]);
        if (service.Frames != FrameCount) throw new InvalidOperationException($"parsed {service.Frames} frames");
        return service.Frames;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
