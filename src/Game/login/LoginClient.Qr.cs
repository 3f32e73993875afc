using System.Security.Cryptography;

namespace Game.Login;

// QR code login: the PC's code request with this installation's device id, the phone's scan and the confirm.
public sealed partial class LoginClient
{
    /// <summary>The settings key of this installation's QR device id.</summary>
    public const string QRDeviceIdKey = "string_QRCodeDeviceId";

    private const string DeviceIdLetters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>
    /// Asks for a QR code to show on this PC. Without an id of the caller's the id is this installation's own
    /// random one, so that the QR sessions of different PCs cannot be confused.
    /// </summary>
    public void GetQRCodePC(string? deviceId, bool isReset)
    {
        centralServerstub.GetQRCode(new QRCodeRequest
        {
            DeviceId = string.IsNullOrEmpty(deviceId) ? installationDeviceId() : deviceId,
            ResetQR = isReset,
        });
    }

    /// <summary>The phone side: tells the service which code the camera read.</summary>
    public void NotifyLoginByQRCode(string data) => centralServerstub.NotifyLoginByQRCode(new QRCodeLogin { QrCode = data });

    public void ConfirmQRLogin() => centralServerstub.ConfirmQRLogin(new Void());

    internal string installationDeviceId()
    {
        var id = Engine.SettingsStore.GetString(QRDeviceIdKey);
        if (id.Length == 16) return id;
        id = RandomNumberGenerator.GetString(DeviceIdLetters, 16);
        Engine.SettingsStore.SetString(QRDeviceIdKey, id);
        if (!Engine.SettingsStore.Save()) Engine.Log.Warning("login: the QR device id could not be saved; it lasts for this run only");
        return id;
    }
}
