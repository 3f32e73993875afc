using System.Text;
using Engine;
using Game.Services;
using Game.Util;

namespace Fuzz.Tests.Targets;

/// <summary>
/// What the platform helpers read from outside: a Base64 picture from the studio's service, the boot
/// configuration's JSON looked up by key, and a camera frame scanned for a QR code.
/// </summary>
public sealed class PlatformTextTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("base64-picture", () =>
        {
            using var _ = new HeadlessHost();
            var png = Convert.ToBase64String(new Texture2D(2, 2).EncodeToPNG());
            return new[] { "data:image/png;base64," + png, png, "data:image/jpeg;base64,AAAA" }.Select(t => Encoding.UTF8.GetBytes(t));
        }, () =>
        {
            var host = new HeadlessHost();
            var rect = UiRect.CreateObject("Picture");
            rect.SizeDelta = new System.Numerics.Vector2(32, 32);
            var image = rect.Object.Add<TextureImage>();
            return new FuzzSession(input =>
            {
                try
                {
                    MyUtils.Base64ToTexture2D(image, Encoding.UTF8.GetString(input));
                }
                // The stated failure: text that is not Base64.
                catch (FormatException)
                {
                }
            }, host.Dispose);
        })
        { TestInputs = 300, MaxLength = 1024, Tokens = ["data:image/png;base64,"u8.ToArray(), "iVBORw0KGgo"u8.ToArray(), "="u8.ToArray()] };

        yield return new FuzzTarget("boot-config-lookup", () => new[] { """{"Channel":1,"UseSDK":true}""", """{"Channel":{"a":[1,2]}}""", "[]" }
            .Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            try
            {
                MyUtils.LoadingConfigParamOf(Encoding.UTF8.GetString(input), "Channel");
            }
            // The stated failures: not JSON, or no object at the top.
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
            {
            }
        })
        { TestInputs = 300, MaxLength = 512, Tokens = ["\"Channel\""u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), ":"u8.ToArray()] };

        // A camera frame of the input's pixels (RGBA, 24 × 24): a scan that finds no code does nothing.
        yield return new FuzzTarget("qr-camera-frame", () =>
        {
            using var _ = new HeadlessHost();
            var rect = UiRect.CreateObject("Qr");
            rect.SizeDelta = new System.Numerics.Vector2(24, 24);
            var qr = rect.Object.Add<TextureImage>();
            AllSDKManager.Instance.CreateQRCode(qr, "login:1");
            return new[] { qr.Texture!.RawData.ToArray(), new byte[24 * 24 * 4] };
        }, () => SharedState.Open(() => new HeadlessHost(), host =>
        {
            var rect = UiRect.CreateObject("Camera");
            rect.SizeDelta = new System.Numerics.Vector2(24, 24);
            var view = rect.Object.Add<TextureImage>();
            var frame = new Texture2D(24, 24);
            return input =>
            {
                var pixels = frame.RawData;
                Array.Clear(pixels);
                input.AsSpan(0, Math.Min(input.Length, pixels.Length)).CopyTo(pixels);
                frame.Apply();
                DeviceCamera.ShowFrame(frame);
                AllSDKManager.Instance.DeviceInit(view);
                AllSDKManager.Instance.ScanQRCode(view.Texture!);
                DeviceCamera.ShowFrame(null);
            };
        }))
        { TestInputs = 150, MaxLength = 24 * 24 * 4 };
    }
}
