using System.Text;
using Game.Cameras;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The stored open-world orbit of the settings store, read as the orbit camera reads it on entering a city.
/// </summary>
public sealed class CameraTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("camera-saved-orbit",
            () => ["4242:75.5,12,9"u8.ToArray(), "4242:-20,80,1.4"u8.ToArray(), "4242:1,2"u8.ToArray(), "17:3,4,5"u8.ToArray()],
            input =>
            {
                var record = new float[3];
                if (RPGCamera.ReadSavedOrbit(Encoding.UTF8.GetString(input), 4242, record) && record.Length != 3)
                    throw new InvalidOperationException("the orbit record changed its size");
            })
        {
            TestInputs = 1000,
            MaxLength = 256,
            Tokens = [":"u8.ToArray(), ","u8.ToArray(), "4242"u8.ToArray(), "NaN"u8.ToArray(), "1e39"u8.ToArray()],
        };
    }
}
