using System.Security.Cryptography;
using System.Text;

namespace Game.Util;

/// <summary>MD5 digests as lower-case hex text; the shared hasher and builder may be used from any thread.</summary>
public static class MD5FilesGenerator
{
    private static MD5? __md5;
    private static readonly char[] m_converter = "0123456789abcdef".ToCharArray();
    private static readonly StringBuilder m_sBuilder = new(32);

    public static MD5 GetMd5() => __md5 ??= MD5.Create();

    public static void DisposeMD5()
    {
        __md5?.Dispose();
        __md5 = null;
    }

    // The shared hasher keeps its state between the blocks of one digest: two threads at once (a loader's worker and
    // the frame, or tests side by side) would mix their inputs, so its uses take turns.
    private static readonly object s_sharedHasher = new();

    public static string GetMd5Hash(string input)
    {
        lock (s_sharedHasher) return GetMd5Hash(GetMd5(), input);
    }

    public static string GetMd5Hash(byte[] data)
    {
        lock (s_sharedHasher) return GetMd5Hash(GetMd5(), data);
    }

    public static string GetMd5Hash(byte[] data, int offset, int count)
    {
        lock (s_sharedHasher) return BytesToString(GetMd5().ComputeHash(data, offset, count));
    }

    public static string GetMd5Hash(Stream stream)
    {
        lock (s_sharedHasher) return BytesToString(GetMd5().ComputeHash(stream));
    }

    /// <summary>For callers off the main thread: they bring their own hasher.</summary>
    public static string GetMd5Hash(MD5 md5, string input) => BytesToString(md5.ComputeHash(Encoding.UTF8.GetBytes(input)));

    public static string GetMd5Hash(MD5 md5, byte[] data) => BytesToString(md5.ComputeHash(data));

    /// <summary>Two lower-case hex digits per byte, high nibble first.</summary>
    /// <remarks>The scratch builder is shared, also by the callers that bring their own hasher: its uses take turns.</remarks>
    public static string BytesToString(byte[] bytes)
    {
        lock (m_sBuilder)
        {
            m_sBuilder.Clear();
            foreach (var b in bytes)
            {
                m_sBuilder.Append(m_converter[b >> 4]);
                m_sBuilder.Append(m_converter[b & 0xF]);
            }
            return m_sBuilder.ToString();
        }
    }
}
