/*
 * Checks that the id from KBEMain.installationId reaches both GetDeviceUniqueIdentifier and the
 * login JSON the loopback server receives.
 */
using System.Net;
using Game.Net;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class DeviceIdTests
{
    [Fact]
    public void TheLoginCarriesThePerInstallationIdWhenTheDeviceGivesNone()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var saved = KBEMain.installationId;
        // The hook is static, so the finally block puts the saved one back; otherwise later tests
        // would get this fixed id.
        KBEMain.installationId = () => "installation-7f3a";
        try
        {
            var driver = h.Driver<KBEMain>();
            // This host has no telephony: whatever its system version, the device answers a blank.
            Assert.Equal("installation-7f3a", driver.GetDeviceUniqueIdentifier());
            driver.OnLoginBtnClick(["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
            // The login needs stepping: KBEUpdate runs until the server has the JSON.
            h.Pump(driver.KBEUpdate, () => h.Server.LoginJson != null, "the login message");
            Assert.Contains("\"deviceUniqueIdentifier\":\"installation-7f3a\"", h.Server.LoginJson);
            h.Destroy(driver);
        }
        finally
        {
            KBEMain.installationId = saved;
        }
    }
}
