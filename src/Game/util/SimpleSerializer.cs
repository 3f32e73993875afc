/*
 * Converts flag lists to two packed layouts, 32-bit words and bytes, and unpacks the byte form to
 * a list or a BitArray. The true flag count is not stored, so unpacking yields whole bytes and the
 * caller must know where the real flags end.
 */
using System.Collections;

namespace Game.Util;

/// <summary>Packs booleans into 32-bit words or bytes and back, least significant bit first.</summary>
public static class SimpleSerializer
{
    public static List<uint> BoolListToIntList(List<bool> list, int count)
    {
        var result = new List<uint>();
        if (list == null || list.Count == 0) return result;
        // Rounds up: 32 flags take one word and 33 take two. Positions past the end of the list
        // become zero bits.
        int words = (count - 1) / 32 + 1;
        for (int w = 0; w < words; w++)
        {
            uint word = 0;
            for (int b = 0; b < 32; b++)
            {
                int i = w * 32 + b;
                if (i < list.Count && list[i]) word |= 1u << b;
            }
            result.Add(word);
        }
        return result;
    }

    public static byte[] BoolListToBytes(List<bool> list, int count)
    {
        // 7 flags take one byte, while 8 take two, the last one zero. Count must not exceed the
        // list's length, or the indexing below throws.
        var result = new byte[count / 8 + 1];
        for (int i = 0; i < count; i++)
            if (list[i]) result[i / 8] |= (byte)(1 << (i % 8));
        return result;
    }

    public static List<bool> BytesToBoolList(byte[] bytes, int offset, int length, List<bool>? resultList = null)
    {
        resultList ??= new List<bool>();
        resultList.Clear();
        // Here length is the end index, not a number of bytes: offset 2 and length 5 read bytes 2,
        // 3 and 4.
        for (int i = offset; i < length; i++)
            for (int j = 0; j < 8; j++)
                resultList.Add((bytes[i] & (1 << j)) != 0);
        return resultList;
    }

    public static BitArray BytesToBitArray(byte[] bytes, int offset, int length, BitArray bits)
    {
        // The array needs at least (length - offset) * 8 bits, because a BitArray does not grow.
        for (int i = offset; i < length; i++)
            for (int j = 0; j < 8; j++)
                bits[(i - offset) * 8 + j] = (bytes[i] & (1 << j)) != 0;
        return bits;
    }

    public static bool GetValByBit(List<uint> list, int index)
    {
        // Index 37 is bit 5 of word 1. Positions beyond the stored words read as false.
        int w = index / 32;
        if (list == null || w >= list.Count) return false;
        return (list[w] & (1u << (index % 32))) != 0;
    }
}
