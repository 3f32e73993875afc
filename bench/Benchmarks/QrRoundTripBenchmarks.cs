using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Services;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Benchmarks;

/// <summary>
/// A QR code's round trip: drawn into a 256-pixel widget and read back from its picture by the scan's reader,
/// beside the raw ZXing.Net calls (encode, the same black-on-white RGBA bitmap, decode); goal: at most 1.2 times
/// the raw mean. The trip through the desktop's stand-in camera is measured beside them for its cost.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class QrRoundTripBenchmarks
{
    private const string Text = "login:abc-123-def-456";
    private const int Side = 256;
    private HeadlessHost m_host = null!;
    private TextureImage m_code = null!;
    private TextureImage m_view = null!;
    private object? m_live;
    private string? m_read;
    private readonly byte[] m_pixels = new byte[Side * Side * 4];

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var rect = UiRect.CreateObject("Qr");
        rect.SizeDelta = new System.Numerics.Vector2(Side, Side);
        m_code = rect.Object.Add<TextureImage>();
        var viewRect = UiRect.CreateObject("Camera");
        viewRect.SizeDelta = new System.Numerics.Vector2(Side, Side);
        m_view = viewRect.Object.Add<TextureImage>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_SCAN_QRCODE_START, a => m_live = a[0]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_SCAN_QRCODE_SUCCESS, a => m_read = ((Result)a[0]).Text);
        if (RoundTrip() != Text || ThroughTheCamera() != Text || Raw() != Text) throw new InvalidOperationException("the QR code did not read back");
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark(Baseline = true)]
    public string? Raw()
    {
        var matrix = new QRCodeWriter().encode(Text, BarcodeFormat.QR_CODE, Side, Side);
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                byte v = matrix[x, y] ? (byte)0 : (byte)255;
                int i = ((Side - 1 - y) * Side + x) * 4;
                m_pixels[i] = m_pixels[i + 1] = m_pixels[i + 2] = v;
                m_pixels[i + 3] = 255;
            }
        var source = new RGBLuminanceSource(m_pixels, Side, Side, RGBLuminanceSource.BitmapFormat.RGBA32);
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)))?.Text;
    }

    /// <summary>Drawn into the widget and read from its picture by the scan's reader.</summary>
    [Benchmark]
    public string? RoundTrip()
    {
        AllSDKManager.Instance.CreateQRCode(m_code, Text);
        return AllSDKManager.ReadQRCode(m_code.Texture!)?.Text;
    }

    /// <summary>As the scripts scan it on the desktop: shown to the stand-in camera, whose frame copy is a PNG.</summary>
    [Benchmark]
    public string? ThroughTheCamera()
    {
        m_read = null;
        AllSDKManager.Instance.CreateQRCode(m_code, Text);
        DeviceCamera.ShowFrame(m_code.Texture!);
        AllSDKManager.Instance.DeviceInit(m_view);
        AllSDKManager.Instance.ScanQRCode(m_live!);
        return m_read;
    }
}
