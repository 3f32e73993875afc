/*
 * Gathers stateless calculations that scripts and game code call one at a time, plus a few random
 * draws. Bad input mostly ends in a neutral answer such as a fallback, 0, -1, null or an empty
 * text, though a cron text with too few fields throws. The random members draw from two sources:
 * plain ranges and points use EngineRandom, while the weighted picks ask WeightedRandomFactory for
 * a generator on each call, seeded through GetRandomSeed. A fixed factory therefore makes only the
 * weighted picks repeatable.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Engine;

namespace Game.Util;

// The helper library's number helpers: bits, version texts, time spans, week seconds and random draws.
public static partial class MyUtils
{
    /// <summary>
    /// float.Epsilon is the smallest positive float, not a tolerance, so only 0 and -0 pass;
    /// 0.000001 counts as non-zero, and so does NaN.
    /// </summary>
    public static bool IsZero(float a) => Math.Abs(a) < float.Epsilon;

    public static float GetDivisor(float a, float defaultVal) => IsZero(a) ? defaultVal : a;

    /// <summary>
    /// Both a missing text and a text that parses to zero give the backup, so a caller can divide
    /// by the result as long as its backup is not zero.
    /// </summary>
    public static float EnsureConfigFloatValueNotZero(string valueStr, float backUpValue)
    {
        if (string.IsNullOrEmpty(valueStr)) return backUpValue;
        float v = NumberText.Float(valueStr, "config value");
        return IsZero(v) ? backUpValue : v;
    }

    /// <summary>
    /// A comparison with NaN is false, so the second argument wins: Max(NaN, 1) is 1 but Max(1,
    /// NaN) is NaN. Min behaves the same way.
    /// </summary>
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Min(float a, float b) => a < b ? a : b;

    /// <summary>
    /// Rounds up to a whole number first, then to a multiple of 4: 5.2 becomes 6, the remainder is
    /// 2, and 6 - 2 + 4 gives 8. A multiple of 4 stays as it is, so 8 gives 8.
    /// </summary>
    public static int GetNearestBiggerMul4(float num)
    {
        int c = (int)MathF.Ceiling(num);
        int r = c % 4;
        return r == 0 ? c : c - r + 4;
    }

    /// <summary>
    /// Ascending bubble sort in place of the part between both indexes, the end one included. A
    /// null array or a range outside it is left untouched without an error.
    /// </summary>
    public static void Sort(ref int[] ary, int start_include, int end_include)
    {
        if (ary == null || start_include >= end_include || end_include >= ary.Length || start_include < 0) return;
        int passes = end_include - start_include;
        for (int k = 1; k <= passes; k++)
        {
            bool swapped = false;
            // After pass k the k largest values sit at the end of the range, so each pass stops
            // one place earlier; i + 1 never goes past end_include.
            for (int i = start_include; i < end_include - k + 1; i++)
            {
                if (ary[i] > ary[i + 1])
                {
                    (ary[i], ary[i + 1]) = (ary[i + 1], ary[i]);
                    swapped = true;
                }
            }
            // A pass without a swap proves the range is in order.
            if (!swapped) break;
        }
    }

    /// <summary>
    /// The index wraps at 32, not at 8: 8 to 31 read as false for a byte, and 32 reads bit 0 again.
    /// </summary>
    public static bool BitValueIsOne(byte b, int index) => (b & (1 << (index & 31))) != 0;

    public static int SetBitValue(int data, int index, bool flag)
    {
        int mask = 1 << (index & 31);
        return flag ? data | mask : data & ~mask;
    }

    public static int GetBinaryNumValue(ulong data, int index) => (int)((data >> (index & 63)) & 1UL);

    /// <summary>
    /// Gives the bit in its place, not 0 or 1: a = 6 and b = 2 give 4. Test the result against 0,
    /// since bit 31 makes it negative.
    /// </summary>
    public static int ChatBitOperation(int a, int b) => a & (1 << (b & 31));

    public static int Compare4StopsVersion(string str1, string str2)
    {
        if (string.IsNullOrEmpty(str1) || string.IsNullOrEmpty(str2)) return 0;
        var a = str1.Split('.');
        var b = str2.Split('.');
        if (a.Length != 4 || b.Length != 4) return 0;
        for (int i = 0; i < 4; i++)
        {
            int x = int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var px) ? px : 0;
            int y = int.TryParse(b[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var py) ? py : 0;
            if (x != y) return x - y;
        }
        return 0;
    }

    /// <summary>
    /// Compares character codes, not numbers, so "10" comes before "9"; only the sign of the result
    /// has a meaning.
    /// </summary>
    public static int Compare1StopVersion(string str1, string str2) => string.CompareOrdinal(str1, str2);

    public static uint GetDays(uint time) => time / oneDay;
    /// <summary>
    /// Whole days are dropped here, so the hour stays in 0 to 23 and is to be read together with
    /// GetDays.
    /// </summary>
    public static uint GetHours(uint time) => time / oneHour % 24;
    public static uint GetMinutes(uint time) => time % oneDay % oneHour / oneMinus;
    public static uint GetSeconds(uint time) => time % oneMinus;

    /// <summary>Week second of a cron text "minute;hour;day;month;dayOfWeek"; fields 2 and 3 are not read.</summary>
    public static int GetTotalSecondsInWeek(string timeCronStr)
    {
        // For example "30;5;;;1" gives 30 * 60 + 5 * 3600 + 1 * 86400 = 106200. An empty field
        // counts as 0.
        var parts = timeCronStr.Split(';');
        if (parts.Length < 5) throw new FormatException($"cron text '{timeCronStr}' has fewer than five fields");
        static long Field(string s) => s.Length == 0 ? 0 : NumberText.Int(s, "cron field");
        // Fields far outside a week would wrap an int32 into a plausible but wrong second.
        long total = Field(parts[0]) * 60 + Field(parts[1]) * 3600 + Field(parts[4]) * 86400;
        return total is >= int.MinValue and <= int.MaxValue ? (int)total : throw new FormatException($"cron text '{timeCronStr}' gives a week second outside the int32 range");
    }

    public static int GetTotalSecondsInWeek(int dayOfWeek, int hour, int minute, int second) =>
        dayOfWeek * 86400 + hour * 3600 + minute * 60 + second;

    /// <summary>
    /// DayOfWeek is 0 on Sunday, so the week starts at Sunday midnight. Fractions of a second are
    /// cut off: Monday 01:00:00.9 gives 86400 + 3600 = 90000.
    /// </summary>
    public static int GetTotalSecondsInWeek(DateTime time) =>
        (int)time.DayOfWeek * 86400 + (int)time.TimeOfDay.TotalSeconds;

    public static int GetDayOfWeek(DateTime time) => (int)time.DayOfWeek;

    public static string GetLeftTimeHMS(float duration)
    {
        // Halves go to the even second, so 2.5 shows as 2 and 3.5 as 4.
        long total = (long)MathF.Round(duration, MidpointRounding.ToEven);
        if (total <= -60) return string.Empty;
        long s = total % 60;
        if (total < 0) return "00:00:" + s.ToString("00", CultureInfo.InvariantCulture);
        // Whole days are not shown: 90000 seconds is 25 hours and prints "01:00:00".
        long h = total / 3600 % 24;
        long m = total / 60 % 60;
        string F(long v) => v.ToString("00", CultureInfo.InvariantCulture);
        if (h >= 1) return F(h) + ":" + F(m) + ":" + F(s);
        if (m > 0) return "00:" + F(m) + ":" + F(s);
        return "00:00:" + F(s);
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 gives "62:05". A negative value gives the empty
    /// text.
    /// </summary>
    public static string ConvertSecToMin(long second)
    {
        if (second < 0) return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", second / 60, second % 60);
    }

    public static int GetRand(int minInclude, int maxExclude) => EngineRandom.Range(minInclude, maxExclude);

    public static int GetRandInt(int minInclude, int maxExclude) => GetRand(minInclude, maxExclude);
    public static int RandomRangeInt(int min, int max) => GetRand(min, max);

    public static float GetRand(float minInclude, float maxInclude) => EngineRandom.Range(minInclude, maxInclude);

    /// <summary>
    /// The seed comes from the system's cryptographic generator, not the clock, so generators made
    /// at the same moment do not share a sequence. It may be negative.
    /// </summary>
    internal static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary>The generator of the weighted draws: a fresh one per call unless a test fixes it.</summary>
    internal static Func<Random> WeightedRandomFactory { get; set; } = () => new Random(GetRandomSeed());

    /// <summary>
    /// Picks an index with a chance proportional to its weight, or -1 when the list is null, empty
    /// or sums to zero or less. With weights 2, 0, 3 the draw r runs from 1 to 5: 1 and 2 pick
    /// index 0, 3 to 5 pick index 2.
    /// </summary>
    public static int GetRandom(List<int> list)
    {
        if (list == null || list.Count == 0) return -1;
        long sum = 0;
        foreach (var w in list) sum += w;
        if (sum <= 0) return -1;
        // The upper bound is exclusive, hence sum + 1; r starts at 1 so that a leading zero weight
        // cannot win.
        long r = WeightedRandomFactory().NextInt64(1, sum + 1);
        long run = 0;
        for (int i = 0; i < list.Count; i++)
        {
            run += list[i];
            if (list[i] > 0 && run >= r) return i;
        }
        return -1;
    }

    /// <summary>
    /// Picks count different indexes, best score first. A count that covers the whole list returns
    /// all indexes in list order, without a draw.
    /// </summary>
    public static List<int>? GetRandomList(List<int> list, int count)
    {
        if (list == null || count < 1) return null;
        if (count >= list.Count) return Enumerable.Range(0, list.Count).ToList();
        long total = 0;
        foreach (var w in list) total += w;
        var rng = WeightedRandomFactory();
        var scored = new List<(int index, double score)>(list.Count);
        // The score is the weight plus noise below the total, so heavy items are favoured but not
        // in strict proportion. For weights 1 and 9 the scores lie in 1 to 11 and 9 to 19. When
        // the total is not positive, the weights alone decide.
        for (int i = 0; i < list.Count; i++)
            scored.Add((i, list[i] + (total > 0 ? rng.NextDouble() * total : 0)));
        scored.Sort((a, b) => b.score.CompareTo(a.score));
        var result = new List<int>(count);
        for (int i = 0; i < count; i++) result.Add(scored[i].index);
        return result;
    }

    public static Vector2 GetRandom2D(float centerX, float centerY, float range) => GetRandom2D(centerX, centerY, range, 0);

    public static Vector2 GetRandom2D(float centerX, float centerY, float range, float min)
    {
        float u = EngineRandom.Value;
        float v = EngineRandom.Value;
        // The square root spreads points evenly over the disc's area; a plain u * range would
        // crowd them at the centre. With range 10, u = 0.25 gives radius 5. Radii below min are
        // lifted to min, so those points land on that circle.
        float radius = MathF.Max(min, MathF.Sqrt(u) * range);
        float angle = 2 * 3.1415927f * v;
        return new Vector2(centerX + radius * MathF.Cos(angle), centerY + radius * MathF.Sin(angle));
    }
}
