using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

public sealed partial class GeneratedRoundTripTests
{
    private static void RoundTrip<T>(T sample)
    {
        byte[] written = MessagePackSerializer.Serialize(sample, ConfigSerializer.PlainOptions);
        T read = MessagePackSerializer.Deserialize<T>(written, ConfigSerializer.PlainOptions);
        // Every member of the sample holds its own value, so equal bytes mean every member came back in place.
        Assert.Equal(written, MessagePackSerializer.Serialize(read, ConfigSerializer.PlainOptions));
        Assert.NotEqual(MessagePackSerializer.Serialize(default(T), ConfigSerializer.PlainOptions), written);
    }
}
