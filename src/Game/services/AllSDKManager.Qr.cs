using Engine;
using Game.Core;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Game.Services;

// QR codes: drawn into a UI picture, and read from the device camera with the scan reported on the bus.
public sealed partial class AllSDKManager
{
    private DeviceCamera? m_camera;

    /// <summary>Draws a QR code of <paramref name="scanData"/> into <paramref name="image"/>: square, as wide as the widget, black on white.</summary>
    public void CreateQRCode(TextureImage image, string scanData)
    {
        int side = Math.Max(1, (int)(image.RectTransform?.Rect.Width ?? 1));
        var texture = new Texture2D(side, side);
        image.Texture = texture;
        var matrix = new QRCodeWriter().encode(scanData ?? "", BarcodeFormat.QR_CODE, side, side);
        var pixels = texture.RawData;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                byte v = matrix[x, y] ? (byte)0 : (byte)255;
                int i = ((side - 1 - y) * side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        texture.Apply();
    }

    /// <summary>Starts the device's first camera in <paramref name="cameraView"/> and reports its live picture (543). No camera throws.</summary>
    public void DeviceInit(TextureImage cameraView)
    {
        var devices = DeviceCamera.Devices;
        if (devices.Count == 0) throw new InvalidOperationException("the device has no camera");
        var size = cameraView.RectTransform?.Rect.Size ?? System.Numerics.Vector2.One;
        m_camera?.Stop();
        m_camera = new DeviceCamera(devices[0], (int)size.X, (int)size.Y);
        cameraView.Texture = m_camera.Texture;
        m_camera.Play();
        EventMgr.Instance.SendEvent(EventDef.EVENT_SCAN_QRCODE_START, [m_camera.Texture]);
    }

    /// <summary>
    /// Tries to read a code in the camera's current frame; on success stops the camera and reports the result (544).
    /// <paramref name="obj"/> is the picture 543 reported; anything else throws.
    /// </summary>
    public void ScanQRCode(object obj)
    {
        if (m_camera == null || !ReferenceEquals(obj, m_camera.Texture)) throw new ArgumentException("not the camera picture the scan start reported");
        m_camera.Refresh();
        var result = ReadQRCode(m_camera.Texture);
        if (result == null) return;
        m_camera.Stop();
        EventMgr.Instance.SendEvent(EventDef.EVENT_SCAN_QRCODE_SUCCESS, [result]);
    }

    /// <summary>The QR code in <paramref name="texture"/>'s pixels; null when there is none to read.</summary>
    internal static Result? ReadQRCode(Texture2D texture)
    {
        var source = new RGBLuminanceSource(texture.RawData, texture.Width, texture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        try
        {
            return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)));
        }
        catch (ReaderException)
        {
            return null;
        }
    }
}
