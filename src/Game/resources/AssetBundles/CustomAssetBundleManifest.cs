/*
 * Turns two binary payloads into lookups by bundle name. Init runs InitBundles before InitMaps,
 * because the dependency records hold positions in Bundles and are themselves stored in that
 * order. GetDenpendencies and Contains then answer from the filled collections; before Init they
 * answer as if no bundle existed.
 */
using System.Buffers.Binary;
using System.Text;
using Game.Util;

namespace AssetBundles;

/// <summary>
/// Which bundles exist (the names entry: length-prefixed ASCII names, the k-th is bundle k) and what each depends on
/// (the dependencies entry: per bundle in index order, a count and that many bundle indices, 32-bit big-endian).
/// </summary>
public sealed class CustomAssetBundleManifest
{
    public static readonly string[] Empty = [];

    public readonly List<string> Bundles = new(65535);
    public readonly Dictionary<string, string[]> Maps = new(65535, CustomOrdinalStringComparer.m_Comparer);
    private readonly HashSet<string> m_names = new(StringComparer.Ordinal);
    private bool m_isInited;

    public void Init()
    {
        if (m_isInited) return;
        var names = AssetBundleManifestLoader.GetManifestABNameList();
        Parse(AssetBundleManifestLoader.s_ABNameListFile, () => InitBundles(names));
        var deps = AssetBundleManifestLoader.GetManifestDependenceList();
        Parse(AssetBundleManifestLoader.s_ABDependenceListFile, () => InitMaps(deps));
        m_isInited = true;
    }

    private static void Parse(string entry, Action parse)
    {
        // Only InvalidDataException is wrapped, adding the file and offset where the entry lies
        // and keeping the first exception as the inner one; other exceptions pass through
        // unchanged.
        try { parse(); }
        catch (InvalidDataException ex)
        {
            AssetBundleDownloader.GetABBlockNameAndOffset(entry, out var file, out var offset);
            throw new InvalidDataException($"{ex.Message} (in {AssetBundleManager.GetAbTruePath(file)} at offset {offset})", ex);
        }
    }

    public void InitBundles(ReadOnlySpan<byte> payload)
    {
        int at = 0;
        while (at < payload.Length)
        {
            // The length is one byte, so a name has at most 255 bytes. The bytes 3, a, b, c add
            // "abc" and move at on by 4.
            int len = payload[at++];
            if (at + len > payload.Length)
                throw new InvalidDataException($"\"{AssetBundleManifestLoader.s_ABNameListFile}\": name {Bundles.Count} runs past the payload's end");
            var name = Encoding.ASCII.GetString(payload.Slice(at, len));
            at += len;
            Bundles.Add(name);
            m_names.Add(name);
        }
    }

    public void InitMaps(ReadOnlySpan<byte> payload)
    {
        // Counted in whole 32-bit words, so one to three trailing bytes are ignored.
        int words = payload.Length / 4;
        int w = 0;
        for (int bundle = 0; bundle < Bundles.Count; bundle++)
        {
            if (w >= words) throw new InvalidDataException($"\"{AssetBundleManifestLoader.s_ABDependenceListFile}\" ends before the record of bundle {bundle} of {Bundles.Count}");
            int count = BinaryPrimitives.ReadInt32BigEndian(payload.Slice(4 * w++, 4));
            // A bundle without dependencies gets no Maps entry; GetDenpendencies gives the shared
            // Empty array for it, just as for an unknown name.
            if (count == 0) continue;
            // Checked before the array is allocated, so a corrupt count cannot size it. With 10
            // words and w at 4 after reading the count, 6 passes and 7 throws.
            if (count < 0 || count > words - w)
                throw new InvalidDataException($"\"{AssetBundleManifestLoader.s_ABDependenceListFile}\": bundle {bundle} claims {count} dependencies, more than the payload holds");
            var deps = new string[count];
            for (int i = 0; i < count; i++)
            {
                int index = BinaryPrimitives.ReadInt32BigEndian(payload.Slice(4 * w++, 4));
                // The unsigned cast rejects both ends with one comparison: -1 becomes 4294967295,
                // which is past any list size.
                if ((uint)index >= (uint)Bundles.Count)
                    throw new InvalidDataException($"\"{AssetBundleManifestLoader.s_ABDependenceListFile}\": bundle {bundle} names index {index}, past the {Bundles.Count} names");
                deps[i] = Bundles[index];
            }
            Maps[Bundles[bundle]] = deps;
        }
    }

    public string[] GetDenpendencies(string bundleName) => Maps.TryGetValue(bundleName, out var deps) ? deps : Empty;

    public bool Contains(string bundleName) => m_names.Contains(bundleName);
}
