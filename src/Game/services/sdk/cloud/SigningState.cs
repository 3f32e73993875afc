using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace VarnelCloud.Common;

/// <summary>
/// One thread's signing state: its prepared keys, the key order of the last parameter table it signed and the
/// buffers its text is laid out in. Keying an HMAC costs about as much as hashing a whole request, so the form
/// scheme's secret and the header scheme's key of the day are prepared once and reused while they stay the same; a
/// different secret, method, date or service prepares a fresh one. The keys live in the hash objects' native state;
/// the bytes they are made from sit on the stack or in a pooled array only while they are made, and are wiped.
/// A client's tables repeat the same keys in the same order request after request, so their sorted order is kept
/// beside the keys it was found for and reused while every key is the very same string.
/// </summary>
internal sealed class SigningState
{
    [ThreadStatic] private static SigningState? t_state;

    private IncrementalHash? m_form;
    private string? m_formSecret;
    private bool m_formSha1;

    private IncrementalHash? m_day;
    private string? m_daySecret, m_date, m_service;

    private IncrementalHash? m_sha256;

    private string[] m_orderKeys = [];
    private int[] m_order = [];

    // A form text of a few thousand characters is laid out in the thread's own buffers; a longer one borrows from the pools.
    private const int KeptChars = 4096;
    private const int KeptPairs = 64;
    private KeyValuePair<string, string>[]? m_pairs;
    private char[]? m_chars;
    private byte[]? m_bytes;

    public static SigningState Current => t_state ??= new SigningState();

    public KeyValuePair<string, string>[] RentPairs(int count) =>
        count <= KeptPairs ? m_pairs ??= new KeyValuePair<string, string>[KeptPairs] : ArrayPool<KeyValuePair<string, string>>.Shared.Rent(count);

    public char[] RentChars(int length) => length <= KeptChars ? m_chars ??= new char[KeptChars] : ArrayPool<char>.Shared.Rent(length);

    public byte[] RentBytes(int length) =>
        length <= KeptChars * 3 ? m_bytes ??= new byte[KeptChars * 3] : ArrayPool<byte>.Shared.Rent(length);

    /// <summary>Gives back what <see cref="RentPairs"/>, <see cref="RentChars"/> and <see cref="RentBytes"/> lent from the pools.</summary>
    public void Return(KeyValuePair<string, string>[] pairs, char[]? chars, byte[]? bytes)
    {
        if (pairs != m_pairs) ArrayPool<KeyValuePair<string, string>>.Shared.Return(pairs);
        if (chars is not null && chars != m_chars) ArrayPool<char>.Shared.Return(chars);
        if (bytes is not null && bytes != m_bytes) ArrayPool<byte>.Shared.Return(bytes);
    }

    /// <summary>The pairs' positions in ordinal order by key, as <see cref="SignHelper.OrderByKey"/> finds them.</summary>
    public void Order(ReadOnlySpan<KeyValuePair<string, string>> pairs, Span<int> order)
    {
        var keys = m_orderKeys;
        if (pairs.Length == keys.Length)
        {
            int i = 0;
            while (i < keys.Length && ReferenceEquals(pairs[i].Key, keys[i])) i++;
            if (i == keys.Length)
            {
                m_order.CopyTo(order);
                return;
            }
        }
        SignHelper.OrderByKey(pairs, order);
        if (m_order.Length != pairs.Length)
        {
            m_orderKeys = new string[pairs.Length];
            m_order = new int[pairs.Length];
        }
        for (int i = 0; i < pairs.Length; i++) m_orderKeys[i] = pairs[i].Key;
        order[..pairs.Length].CopyTo(m_order);
    }

    /// <summary>The form scheme's HMAC of <paramref name="msg"/> under <paramref name="secret"/>; the length written.</summary>
    public int Form(string secret, bool sha1, ReadOnlySpan<byte> msg, Span<byte> mac)
    {
        if (m_form is null || sha1 != m_formSha1 || !string.Equals(secret, m_formSecret, StringComparison.Ordinal))
        {
            Drop(ref m_form);
            m_form = KeyedBySecret(sha1 ? HashAlgorithmName.SHA1 : HashAlgorithmName.SHA256, "", secret);
            (m_formSecret, m_formSha1) = (secret, sha1);
        }
        return Run(ref m_form, msg, mac);
    }

    /// <summary>
    /// The header scheme's HMAC of <paramref name="msg"/> under the key of the day: the secret keyed through the
    /// date, the service and the terminator.
    /// </summary>
    public int Day(string secret, string date, string service, ReadOnlySpan<byte> msg, Span<byte> mac)
    {
        if (m_day is null || !string.Equals(date, m_date, StringComparison.Ordinal) || !string.Equals(service, m_service, StringComparison.Ordinal)
            || !string.Equals(secret, m_daySecret, StringComparison.Ordinal))
        {
            Drop(ref m_day);
            m_day = DayKey(secret, date, service);
            (m_daySecret, m_date, m_service) = (secret, date, service);
        }
        return Run(ref m_day, msg, mac);
    }

    /// <summary>The SHA-256 digest of <paramref name="data"/> into <paramref name="digest"/>.</summary>
    public void Sha256(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        m_sha256 ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Run(ref m_sha256, data, digest);
    }

    /// <summary>A hash that fails part-way holds a half-fed state, so it is let go rather than reused.</summary>
    private static int Run(ref IncrementalHash? hash, ReadOnlySpan<byte> data, Span<byte> result)
    {
        try
        {
            hash!.AppendData(data);
            return hash.GetHashAndReset(result);
        }
        catch
        {
            Drop(ref hash);
            throw;
        }
    }

    private static void Drop(ref IncrementalHash? hash)
    {
        hash?.Dispose();
        hash = null;
    }

    private static IncrementalHash KeyedBySecret(HashAlgorithmName algorithm, string prefix, string secret)
    {
        int max = Encoding.UTF8.GetMaxByteCount(prefix.Length + secret.Length);
        byte[]? rented = null;
        Span<byte> key = max <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(max));
        int n = 0;
        try
        {
            n = Encoding.UTF8.GetBytes(prefix, key);
            n += Encoding.UTF8.GetBytes(secret, key[n..]);
            return IncrementalHash.CreateHMAC(algorithm, key[..n]);
        }
        finally
        {
            key[..n].Clear();
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static IncrementalHash DayKey(string secret, string date, string service)
    {
        const int Hash = SHA256.HashSizeInBytes;
        Span<byte> k = stackalloc byte[Hash];
        try
        {
            using (var bySecret = KeyedBySecret(HashAlgorithmName.SHA256, "Trosk3", secret))
            {
                Feed(bySecret, date);
                bySecret.GetHashAndReset(k);
            }
            byte[]? rented = null;
            int max = Encoding.UTF8.GetMaxByteCount(service.Length);
            Span<byte> text = max <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(max));
            int n = Encoding.UTF8.GetBytes(service, text);
            HMACSHA256.HashData(k, text[..n], k);
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
            HMACSHA256.HashData(k, "trosk3_request"u8, k);
            return IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, k);
        }
        finally
        {
            k.Clear();
        }
    }

    private static void Feed(IncrementalHash hash, string s)
    {
        byte[]? rented = null;
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Span<byte> text = max <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(max));
        hash.AppendData(text[..Encoding.UTF8.GetBytes(s, text)]);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
    }
}
