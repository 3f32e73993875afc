using Google.Protobuf;

namespace Game.Login;

/// <summary>The one step every stub operation takes: encode the argument and frame it as the call's index.</summary>
internal static class RpcStubCall
{
    public static void send(RpcChannel? channel, short methodIndex, IMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var payload = request.ToByteArray();
        if (channel == null) throw new InvalidOperationException("the stub has no channel yet: connect first");
        channel.callMethod(methodIndex, payload);
    }
}
