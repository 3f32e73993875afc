using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Which addresses the client may connect to. The name is checked before it is looked up, so a loopback-only
/// policy sends no name query at all, and then every resolved address is checked, so a name that resolves
/// somewhere forbidden is refused before any socket is opened. HTTP and the game's sockets share it.
/// </summary>
public sealed class NetPolicy
{
    /// <summary>Any address.</summary>
    public static readonly NetPolicy Open = new(loopbackOnly: false);

    /// <summary>127.0.0.0/8 and ::1 only: tests and CI.</summary>
    public static readonly NetPolicy LoopbackOnly = new(loopbackOnly: true);

    public NetPolicy(bool loopbackOnly, Func<string, CancellationToken, Task<IPAddress[]>>? resolver = null)
    {
        IsLoopbackOnly = loopbackOnly;
        m_resolver = resolver;
    }

    private readonly Func<string, CancellationToken, Task<IPAddress[]>>? m_resolver;

    public bool IsLoopbackOnly { get; }

    /// <summary>A policy like this one that resolves names with <paramref name="resolver"/> (tests).</summary>
    public NetPolicy WithResolver(Func<string, CancellationToken, Task<IPAddress[]>> resolver) => new(IsLoopbackOnly, resolver);

    public bool Allows(IPAddress address)
    {
        if (!IsLoopbackOnly) return true;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    /// <summary>
    /// Whether <paramref name="host"/> may be looked up at all. Loopback-only admits a loopback literal and
    /// "localhost" (answered here, without a query); other names only when lookups go to an injected resolver,
    /// which sends nothing either.
    /// </summary>
    public bool AllowsName(string host)
    {
        if (!IsLoopbackOnly) return true;
        var h = host.Trim('[', ']');
        if (IPAddress.TryParse(h, out var literal)) return Allows(literal);
        return m_resolver is not null || IsLocalhost(h);
    }

    private static bool IsLocalhost(string name) =>
        name.TrimEnd('.').Equals("localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The addresses of <paramref name="host"/> that the policy allows, the name checked before any lookup;
    /// throws <see cref="NetPolicyException"/> when the name or every address is refused.
    /// </summary>
    public async Task<IPAddress[]> ResolveAllowedAsync(string host, CancellationToken ct)
    {
        if (!AllowsName(host)) throw new NetPolicyException($"\"{host}\" is not allowed by the network policy; it was not looked up");
        IPAddress[] all;
        if (IPAddress.TryParse(host.Trim('[', ']'), out var literal)) all = [literal];
        else if (IsLoopbackOnly && m_resolver is null) all = [IPAddress.Loopback, IPAddress.IPv6Loopback]; // "localhost"
        else if (m_resolver is not null) all = await m_resolver(host, ct).ConfigureAwait(false);
        else all = await Dns.GetHostAddressesAsync(host, ct).ConfigureAwait(false);
        var allowed = all.Where(Allows).ToArray();
        if (allowed.Length == 0)
            throw new NetPolicyException(all.Length == 0
                ? $"\"{host}\" did not resolve"
                : $"\"{host}\" ({string.Join(", ", all.Select(a => a.ToString()))}) is not allowed by the network policy");
        return allowed;
    }

    /// <summary>Resolves, checks and connects a TCP socket; the socket is only made for an allowed address.</summary>
    public async Task<Socket> ConnectAsync(string host, int port, CancellationToken ct)
    {
        var addresses = await ResolveAllowedAsync(host, ct).ConfigureAwait(false);
        Exception? last = null;
        foreach (var a in addresses)
        {
            var socket = new Socket(a.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(a, port), ct).ConfigureAwait(false);
                return socket;
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
                socket.Dispose();
                last = ex;
                if (ex is OperationCanceledException) throw;
            }
        }
        throw last ?? new SocketException((int)SocketError.HostNotFound);
    }
}

/// <summary>A connection the network policy refused.</summary>
public sealed class NetPolicyException(string message) : IOException(message);
