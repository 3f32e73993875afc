/*
 * Fetches the raw bytes of the two manifest lists, leaving their parsing to the caller.
 * GetManifestData asks the downloader for file and offset, so its folders and maps must be set
 * first, as InitByCustomDataSync does. That method catches only InvalidDataException, so a read
 * failure has to arrive as one to be logged there.
 */
using System.Buffers.Binary;

namespace AssetBundles;

/// <summary>
/// Reads the two manifest entries, stored like bundles: past the lead byte, a 32-bit big-endian payload length,
/// then the payload. A missing or short entry is an <see cref="InvalidDataException"/> that names its file.
/// </summary>
public static class AssetBundleManifestLoader
{
    public const string s_ABNameListFile = "manifest_names";
    public const string s_ABDependenceListFile = "manifest_deps";

    public static byte[] GetManifestData(string name)
    {
        AssetBundleDownloader.GetABBlockNameAndOffset(name, out var blockName, out var offset);
        // A stored entry's offset is at least 1 because of the lead byte, so 0 can only mean not
        // found.
        if (offset == 0) throw new InvalidDataException($"the bundle manifest \"{name}\" is in neither the patched list nor the bundle map");
        var path = AssetBundleManager.GetAbTruePath(blockName);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Leaves room for the four length bytes: in a 100-byte file offset 96 passes and 97
            // fails.
            if ((long)offset > file.Length - 4) throw new InvalidDataException($"the bundle manifest \"{name}\" in {path} at offset {offset} lies past the file's end");
            Span<byte> head = stackalloc byte[4];
            file.Position = (long)offset;
            file.ReadExactly(head);
            var length = BinaryPrimitives.ReadInt32BigEndian(head);
            // Checked before the allocation, so that a corrupt length, negative when its top bit
            // is set, never sizes the array.
            if (length < 0 || length > file.Length - file.Position)
                throw new InvalidDataException($"the bundle manifest \"{name}\" in {path} at offset {offset} claims {length} bytes, more than the file holds");
            var data = new byte[length];
            file.ReadExactly(data);
            return data;
        }
        catch (IOException ex) when (ex is not EndOfStreamException)
        {
            // InvalidDataException is no IOException, so those thrown above pass this catch
            // unchanged.
            throw new InvalidDataException($"the bundle manifest \"{name}\" could not be read from {path}: {ex.Message}", ex);
        }
    }

    public static byte[] GetManifestABNameList() => GetManifestData(s_ABNameListFile);

    public static byte[] GetManifestDependenceList() => GetManifestData(s_ABDependenceListFile);
}
