/*
 * Starts name look-ups in the native library and turns its encoded answers into an event. LocalDNS
 * sends the request under the singleton's object id; the answer arrives at OnLocalDNSNotify, which
 * decodes a BrivoDNSResult and calls the subscribers.
 */
namespace Brivo;

public delegate void LocalDNSNotify(int seq, int retCode, string? url, string[]? iplist);

public static class BrivoDNSProto
{
    public const int TCP = 0;
    public const int UDP = 1;
}

public static class BrivoDNSIPVersion
{
    public const int UNSPEC = 0;
    public const int V4 = 1;
    public const int V6 = 2;
}

/// <summary>The answer to one name look-up.</summary>
public sealed class BrivoDNSResult : CastrelBufferBase
{
    public int Sequence;
    public int Retcode;
    public int IPNum;
    public string? Domain;
    public string? IPList;

    /// <summary>
    /// Fields carry no names in the buffer, so this order must stay identical to the one in
    /// ReadFrom.
    /// </summary>
    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Sequence);
        writer.Write(Retcode);
        writer.Write(IPNum);
        writer.Write(Domain);
        writer.Write(IPList);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Sequence);
        reader.Read(ref Retcode);
        reader.Read(ref IPNum);
        reader.Read(ref Domain);
        reader.Read(ref IPList);
    }
}

/// <summary>Resolves names through the device's resolver and reports the addresses as an event.</summary>
public sealed class BrivoDNS : CastrelObject
{
    /// <summary>
    /// The method table is left in place, since it holds no reference to the dropped instance.
    /// </summary>
    internal static void ResetForTests() => s_instance = null;

    private static BrivoDNS? s_instance;

    private static CastrelMethods? s_methods;

    public static BrivoDNS Instance => s_instance ??= new BrivoDNS();

    public event LocalDNSNotify? OnLocalDNSEvent;

    protected internal override CastrelMethods Methods => s_methods ??= new CastrelMethods()
        .On<BrivoDNS>(nameof(OnLocalDNSNotify), (o, d) => o.OnLocalDNSNotify(d));

    public int LocalDNS(int proto, int version, string domain) =>
        BrivoNative.Module.brivo_dns_localdns(ObjectId, proto, version, domain ?? "");

    /// <summary>
    /// Bytes that are null or fail to decode raise no event.
    /// </summary>
    public void OnLocalDNSNotify(byte[]? info)
    {
        if (info is null) return;
        var r = new BrivoDNSResult();
        if (!r.Decode(info)) return;
        if (OnLocalDNSEvent is not { } h) return;
        // Subscribers get a null list for a non-zero Retcode or a count below 1. With Retcode 0,
        // IPNum 2 and IPList "a;b" they get two entries; the split, not IPNum, sets the array's
        // length.
        if (r.Retcode != 0 || r.IPNum < 1) h(r.Sequence, r.Retcode, r.Domain, null);
        else h(r.Sequence, r.Retcode, r.Domain, (r.IPList ?? "").Split(';'));
    }
}
