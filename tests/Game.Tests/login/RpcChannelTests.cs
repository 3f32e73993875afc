/*
 * Checks RpcChannel, the framed socket connection beneath the login services. Framing tests hand
 * bytes straight to processData, while connection tests join a channel to a LoginTestPeer on the
 * loopback address and pump channel.process until a condition holds. A RecordingService stands at
 * the receiving end, so its frame list and its connect and disconnect counters are what the tests
 * read. Tests that expect one notification go on pumping for a short while after it, because a
 * repeat would only show up in later steps.
 */
using System.Buffers.Binary;
using Game.Login;
using static Game.Tests.Login.LoginTestSupport;

namespace Game.Tests.Login;

public sealed class RpcChannelTests : IDisposable
{
    private readonly LoginTestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private RecordingService NewService() => m_host.Add<RecordingService>();

    /// <summary>
    /// A frame is a six-byte header and the payload: a four-byte length, then a two-byte signed
    /// index. Frame(4) is therefore six bytes long, and a 96-byte payload makes 102.
    /// </summary>
    private static byte[] Frame(short index, params byte[] payload) => LoginTestPeer.EncodeFrame(index, payload);

    /// <summary>
    /// Waits for both ends before returning. The service counter shows that the channel side is up,
    /// but the peer may register the connection slightly later, and tests address it as connection
    /// 1 right away.
    /// </summary>
    private (RpcChannel Channel, RecordingService Service) Connected(LoginTestPeer peer)
    {
        var service = NewService();
        var channel = new RpcChannel(service);
        channel.doConnect("127.0.0.1", peer.Port);
        Assert.True(Pump(channel.process, () => service.Connected == 1));
        Assert.True(peer.WaitAccepted(1));
        return (channel, service);
    }

    /// <summary>
    /// The stream is 6 + 11 = 17 bytes, and the two cut points run over every ordered pair from 0
    /// to 17, which gives 171 splits, empty pieces included. With first = 2 and second = 5, one cut
    /// falls inside the length word and the other between the two index bytes. Each split gets a
    /// new channel, so no partial frame carries over. The index -2 shows that the index is read as
    /// signed.
    /// </summary>
    [Fact]
    public void FramesSplitAtEveryBytePositionAreDeliveredOnceWholeAndInOrder()
    {
        byte[] payload = [0x0A, 0x03, 0x61, 0x62, 0x63];
        var stream = Frame(4).Concat(Frame(-2, payload)).ToArray();
        for (int first = 0; first <= stream.Length; first++)
            for (int second = first; second <= stream.Length; second++)
            {
                var service = NewService();
                var channel = new RpcChannel(service);
                channel.processData(stream, 0, first);
                channel.processData(stream, first, second - first);
                channel.processData(stream, second, stream.Length - second);

                Assert.Equal(2, service.Frames.Count);
                Assert.Equal(4, service.Frames[0].Index);
                Assert.Empty(service.Frames[0].Data);
                Assert.Equal(-2, service.Frames[1].Index);
                Assert.Equal(payload, service.Frames[1].Data);
            }
    }

    [Fact]
    public void AFrameSplitInsideTheLengthWordArrivesWholeOverTwoReceivesAndTwoFrameSteps()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, service) = Connected(peer);
        var frame = Frame(9, 1, 2, 3);

        peer.SendRaw(1, frame[..2]);
        // Waiting for a write position of 2 proves that the first piece was received alone.
        // Without it both sends could arrive in one receive and the split would go untested.
        Assert.True(Pump(channel.process, () => Volatile.Read(ref channel._wpos) == 2));
        // Pump steps before it tests its condition, so the two bytes may have landed after the
        // last step. This extra step makes the channel look at them before the empty list is
        // checked.
        channel.process();
        Assert.Empty(service.Frames);

        peer.SendRaw(1, frame[2..]);
        Assert.True(Pump(channel.process, () => service.Frames.Count == 1));
        Assert.Equal((short)9, (short)service.Frames[0].Index);
        Assert.Equal(new byte[] { 1, 2, 3 }, service.Frames[0].Data);
        channel.reset();
    }

    [Fact]
    public void FramesThatWrapTheRingAndFramesLongerThanTheRingArriveWhole()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, service) = Connected(peer);

        // 1020 bytes: ten frames of 102 bytes, so the next frame straddles the end of the ring.
        for (int i = 0; i < 10; i++) peer.SendRaw(1, Frame((short)i, new byte[96]));
        Assert.True(Pump(channel.process, () => service.Frames.Count == 10));
        // The ring holds 1024 bytes, so a reader at 1020 has four bytes left before the end. The
        // next frame is 16 bytes long and has to continue at the start of the ring.
        Assert.Equal(1020, Volatile.Read(ref channel._rpos));

        var straddling = Frame(77, Enumerable.Range(1, 10).Select(b => (byte)b).ToArray());
        peer.SendRaw(1, straddling);
        // With its header this frame is 5006 bytes, almost five times the ring, so it must be
        // gathered over several receives. The values step by 7 modulo 256, so a lost or misplaced
        // byte changes the comparison.
        var big = Enumerable.Range(0, 5000).Select(b => (byte)(b * 7)).ToArray();
        peer.SendRaw(1, Frame(78, big));
        Assert.True(Pump(channel.process, () => service.Frames.Count == 12));

        Assert.Equal(Enumerable.Range(1, 10).Select(b => (byte)b), service.Frames[10].Data);
        Assert.Equal(big, service.Frames[11].Data);
        channel.reset();
    }

    /// <summary>
    /// The result is the unbroken span the writer may fill next. Equal positions mean empty, so a
    /// writer that wraps must stop one byte short of the reader. With the writer at 1024 and the
    /// reader at 5 it may fill 0 to 3, which is 4 bytes; with the writer at 3 and the reader at 10
    /// it gets 10 - 3 - 1 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1024)]      // empty ring at the start: up to the end
    [InlineData(10, 10, 1014)]    // empty ring in the middle
    [InlineData(1024, 0, 0)]      // reader at 0, writer at the end: full
    [InlineData(1024, 5, 4)]      // writer wraps behind the reader and keeps one byte free
    [InlineData(3, 10, 6)]        // wrapped writer behind the reader
    [InlineData(9, 10, 0)]        // one byte short of the reader: full
    [InlineData(1024, 1024, 1023)] // everything consumed at the end
    public void FreeSpanNeverLetsAFullRingLookEmpty(int wpos, int rpos, int free)
    {
        var channel = new RpcChannel(NewService()) { _wpos = wpos, _rpos = rpos };
        Assert.Equal(free, channel._free());
    }

    /// <summary>
    /// The length word counts the two index bytes as well as the payload, so 2 is the smallest
    /// valid value and 0 and 1 are refused along with negative ones. MAX_LEGNTH + 1 is the first
    /// value above the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(RpcChannel.MAX_LEGNTH + 1)]
    [InlineData(int.MaxValue)]
    public void ALengthWordOutsideTheFrameRangeClosesTheChannelWithALoggedReason(int length)
    {
        using var log = new LogCapture();
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, service) = Connected(peer);

        var bad = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bad, length);
        // Further bytes, ending in a well-formed frame, follow the bad length. Since no frame may
        // be delivered, the channel has to drop what is already received instead of searching for
        // the next frame.
        peer.SendRaw(1, bad.Concat(new byte[] { 1, 0, 0x0A, 0x00 }).Concat(Frame(3)).ToArray());

        Assert.True(Pump(channel.process, () => service.Disconnected == 1));
        Assert.Empty(service.Frames);
        Assert.True(peer.WaitClosed(1));
        Assert.True(channel.WaitForWorkerExit(2000));
        Assert.Contains(log.Lines, l => l.Contains($"frame length {length}"));
        PumpFor(channel.process, 30);
        Assert.Equal(1, service.Disconnected);
        Assert.Equal(ConnState.CONN_NULL, channel.connState);
    }

    [Fact]
    public void AFailingHandlerLosesOnlyItsFrame()
    {
        var service = NewService();
        // RecordingService stores a frame before it calls OnFrame, so index 1 is listed although
        // its handler throws. Index 2 appears only if processData contains the exception and moves
        // on to the next frame.
        service.OnFrame = (index, _) => { if (index == 1) throw new FormatException("bad"); };
        var channel = new RpcChannel(service);
        var stream = Frame(1, 0xFF).Concat(Frame(2, 0x08, 0x01)).ToArray();

        channel.processData(stream, 0, stream.Length);

        Assert.Equal([1, 2], service.Frames.Select(f => f.Index));
    }

    [Fact]
    public void ARequestOnAChannelThatNeverConnectedSendsNothingAndRaisesNothing()
    {
        var channel = new RpcChannel(NewService());
        channel.callMethod(5, []);
        channel.process();
        Assert.Equal(ConnState.CONN_NULL, channel.connState);
    }

    /// <summary>
    /// The length is little-endian and leaves out its own four bytes: 2 for a bare index, and 2 + 3
    /// = 5 with three payload bytes. Index -3 goes out in two's complement as FD FF.
    /// </summary>
    [Fact]
    public void AnEmptyRequestIsSixBytesOnTheWire()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, _) = Connected(peer);

        channel.callMethod(5, []);
        channel.callMethod(-3, [0x0A, 0x01, 0x41]);

        Assert.Equal(new byte[] { 2, 0, 0, 0, 5, 0 }, peer.Expect(5).Raw);
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0xFD, 0xFF, 0x0A, 0x01, 0x41 }, peer.Expect(-3).Raw);
        channel.reset();
    }

    [Fact]
    public void AConnectToAClosedPortLogsTheLineAndTellsTheServiceOnce()
    {
        int port;
        // Opening and disposing a peer yields a port number that was just in use and no longer has
        // a listener, so the connect is refused.
        using (var closed = new LoginTestPeer()) port = closed.Port;
        using var log = new LogCapture();
        var service = NewService();
        var channel = new RpcChannel(service);

        channel.doConnect("127.0.0.1", port);

        Assert.True(Pump(channel.process, () => service.Disconnected == 1));
        Assert.Contains(log.Lines, l => l.StartsWith($"Channel, connect to '127.0.0.1:{port}' fault! error = '", StringComparison.Ordinal));
        PumpFor(channel.process, 30);
        Assert.Equal(1, service.Disconnected);
        Assert.Equal(0, service.Connected);
    }

    [Fact]
    public void AConnectThatGetsNoAnswerFailsAfterTheWaitWithoutALine()
    {
        using var stalled = new StalledCentre();
        using var log = new LogCapture();
        var service = NewService();
        var channel = new RpcChannel(service) { ConnectTimeoutMs = 200 };

        channel.doConnect("127.0.0.1", stalled.Port);
        // Half of the 200 ms wait has passed here, so the channel must still be connecting. This
        // tells a real timeout from an immediate failure.
        PumpFor(channel.process, 100);
        Assert.Equal(ConnState.CONN_CONNECTING, channel.connState);

        Assert.True(Pump(channel.process, () => service.Disconnected == 1));
        // The log sink is shared by the whole engine, so the check looks only for this test's
        // port.
        Assert.DoesNotContain(log.Lines, l => l.Contains($":{stalled.Port}'"));
        Assert.True(channel.WaitForWorkerExit(2000));
    }

    [Fact]
    public void ThePeerClosingEndsTheChannelAndTellsTheServiceOnce()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, service) = Connected(peer);

        peer.Close(1);

        Assert.True(Pump(channel.process, () => service.Disconnected == 1));
        Assert.True(channel.WaitForWorkerExit(2000));
        PumpFor(channel.process, 30);
        Assert.Equal(1, service.Disconnected);
        Assert.Equal(ConnState.CONN_NULL, channel.connState);
    }

    /// <summary>
    /// An owner that calls reset already knows the channel is ending, so onDisconnected stays
    /// silent, unlike when the peer closes. A request made afterwards must leave the state at
    /// CONN_NULL.
    /// </summary>
    [Fact]
    public void AnOwnerResetClosesTheSocketEndsTheWorkerAndTellsNoOne()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var (channel, service) = Connected(peer);

        channel.reset();

        Assert.True(peer.WaitClosed(1));
        Assert.True(channel.WaitForWorkerExit(2000));
        PumpFor(channel.process, 30);
        Assert.Equal(0, service.Disconnected);
        channel.callMethod(5, []);
        Assert.Equal(ConnState.CONN_NULL, channel.connState);
    }
}
