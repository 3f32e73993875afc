/*
 * Checks static quality settings and device answers against a headless host that poses as a
 * non-desktop device. xUnit builds a new instance for each case, so the host stands before a test
 * body runs and Dispose takes it down after. The settings are static and outlive an instance, so a
 * value changed by one test has to be put back for the next.
 */
namespace Engine.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { DeviceModel = "Vendor Box 7", IsDesktop = false });
    /// <summary>
    /// Field initializers run in order, so this reads the scale once the host is up, and Dispose
    /// writes it back.
    /// </summary>
    private readonly float m_scale = QualitySettings.RenderScale;

    public void Dispose()
    {
        QualitySettings.RenderScale = m_scale;
        m_host.Dispose();
    }

    /// <summary>
    /// Above 1 is held at 1 and a small positive scale is raised to 0.1, but zero, negatives and
    /// NaN give 1: 0.01 reads back as 0.1, 0 as 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.01f, 0.1f)]
    public void TheRenderScaleIsAFractionOfTheWindow(float asked, float stored)
    {
        QualitySettings.RenderScale = asked;
        Assert.Equal(stored, QualitySettings.RenderScale);
    }

    // The formats the hosts can draw into: 8-bit always, 565 and half floats as the device says, the others not made.
    [Theory]
    [InlineData(RenderTextureFormat.RGBA8, true)]
    [InlineData(RenderTextureFormat.RGB565, true)]
    [InlineData(RenderTextureFormat.RGBAHalf, true)]
    [InlineData(RenderTextureFormat.RGBAFloat, false)]
    [InlineData(RenderTextureFormat.R11G11B10F, false)]
    public void TheDeviceAnswersWhichTargetsItMakes(RenderTextureFormat format, bool supported)
    {
        Assert.Equal(supported, RenderTexture.Supports(format));
        var rented = RenderTexture.RentTemporary(8, 8, 0, format);
        // Renting an unsupported format does not fail; asking for RGBAFloat hands back an RGBA8
        // target.
        Assert.Equal(supported ? format : RenderTextureFormat.RGBA8, rented.Format);
    }

    [Fact]
    public void TheDeviceModelAndKindComeFromTheHostUntilSet()
    {
        Assert.Equal(("Vendor Box 7", false), (DeviceProfile.Model, DeviceProfile.IsDesktop));
        DeviceProfile.Model = "Other";
        DeviceProfile.IsDesktop = true;
        Assert.Equal(("Other", true), (DeviceProfile.Model, DeviceProfile.IsDesktop));
    }

    [Theory]
    [InlineData(ShadowResolution.Low, 512)]
    [InlineData(ShadowResolution.Medium, 1024)]
    [InlineData(ShadowResolution.VeryHigh, 4096)]
    public void TheShadowMapSizeFollowsTheResolution(ShadowResolution resolution, int size)
    {
        var before = QualitySettings.ShadowResolution;
        QualitySettings.ShadowResolution = resolution;
        Assert.Equal(size, QualitySettings.ShadowMapSize);
        QualitySettings.ShadowResolution = before;
    }
}
