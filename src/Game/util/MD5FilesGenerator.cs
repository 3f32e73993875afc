using System.Security.Cryptography;
using System.Text;

namespace Game.Util;

/// <summary>MD5 digests as lower-case hex text. The shared hasher and builder are main-thread only.</summary>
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

    public static string GetMd5Hash(string input) => GetMd5Hash(GetMd5(), input);

    public static string GetMd5Hash(byte[] data) => GetMd5Hash(GetMd5(), data);

    public static string GetMd5Hash(byte[] data, int offset, int count) => BytesToString(GetMd5().ComputeHash(data, offset, count));

    public static string GetMd5Hash(Stream stream) => BytesToString(GetMd5().ComputeHash(stream));

    /// <summary>For callers off the main thread: they bring their own hasher.</summary>
    public static string GetMd5Hash(MD5 md5, string input) => BytesToString(md5.ComputeHash(Encoding.UTF8.GetBytes(input)));

    public static string GetMd5Hash(MD5 md5, byte[] data) => BytesToString(md5.ComputeHash(data));

    /// <summary>Two lower-case hex digits per byte, high nibble first.</summary>
    public static string BytesToString(byte[] bytes)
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
