/*
 * Yields four fuzz targets, each pairing seed inputs with a body that runs one input. The
 * formatter, snapshot and patch-list bodies throw when a rule they state is broken, while the KCP
 * body makes no check of its own and can only surface an exception from the transport. Seeds and
 * bodies share their helpers: the patch steps zip the same content whose hash the seed lists
 * carry, and Run writes the length-prefixed form that Split reads back.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Format texts from translations and tables through the guarded formatter, the patch list driving the delete,
/// record and install steps on a data folder, and KCP datagram runs arriving while the client's own messages are
/// still unacknowledged, and the on-demand service's resource snapshot.
/// </summary>
public sealed class UpdateServiceTargets : IFuzzTargets
{
    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Zip(string name, byte[] data)
    {
        var ms = new System.IO.MemoryStream();
        // Disposing the archive writes its central directory, so the bytes may be taken only after
        // this block ends.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open())
            s.Write(data);
        return ms.ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("translated-formats", () =>
        [
            U("正在下载更新文件…  下载进度：{0}MB/{1}MB"),
            U("获取{0}文件更新列表..."),
            U("}"),
            U("{0:F2}/{1,-8}{{}}"),
            U("{2}{"),
        ], input =>
        {
            var format = Encoding.UTF8.GetString(input);
            // The sets hold zero to three arguments, so {1} is out of range for the first two and
            // {2} exists only in the last, which also brings a null.
            foreach (var args in new object?[][] { [], ["a"], [1.5, 3L], [null, "b", 7u] })
            {
                var text = TextFormat.Safe(format, args);
                if (text == null) throw new InvalidOperationException("the guarded formatter gave no text");
            }
            // The result is ignored; this call can fail only by throwing.
            MyUtils.StringFormatStrings(format, ["x", "y"]);
        })
        { TestInputs = 3000, MaxLength = 512, Tokens = ["{"u8.ToArray(), "}"u8.ToArray(), "{0}"u8.ToArray(), "{1:F2}"u8.ToArray(), "{99999999999}"u8.ToArray(), ",-2147483648"u8.ToArray()] };

        // The on-demand service's resource snapshot, fetched from the patch server: every path it keeps stays
        // inside the resource folder, and every size is a number that was written down.
        yield return new FuzzTarget("quillan-snapshot", () =>
        [
            U("ui/title,1024,d41d8cd98f00b204e9800998ecf8427e\nscenes/a.scene,77\r\n"),
            U("../x,1\n/etc/passwd,2\nC:/w,3\na\\b,4\na//b,5\n./a,6\n"),
            U("big,99999999999999999999\nneg,-1\n,\n,,,\n"),
        ], input =>
        {
            foreach (var (path, entry) in UlvexMobile.DesktopBrivo.ParseQuillanList(Encoding.UTF8.GetString(input)))
            {
                // Splitting on '/' turns "a//b" and a trailing slash into an empty segment, and
                // "./a" into a "." segment, so these are caught along with "..". The colon test
                // covers "C:/w". A plain "ui/title" passes.
                if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Split('/').Any(p => p is "" or "." or ".."))
                    throw new InvalidOperationException($"the snapshot kept the path \"{path}\", which leaves the resource folder");
                if (entry.Size < 0) throw new InvalidOperationException($"the snapshot kept a negative size for \"{path}\"");
            }
        })
        { TestInputs = 2000, MaxLength = 1024, Tokens = [","u8.ToArray(), "\n"u8.ToArray(), ".."u8.ToArray(), "/"u8.ToArray(), "\\"u8.ToArray()] };

        // Seed rows with this hash match the exact bytes zipped for every queued entry; rows such
        // as "abc" give a hash that does not.
        var content = U("print('patched')");
        var hash = Convert.ToHexStringLower(MD5.HashData(content));
        yield return new FuzzTarget("patch-list-steps", () =>
        [
            U($"Lua/GameMain.lua,{hash},100,1.0.0.1\nLua/Old.lua,,0,1.0.0.1\nconfigs/a.txt,abc,-1,1.0.0.1\n"),
            U($"AssetBundles/ui/title,{hash},10,1\n../victim,,0,1\nLua/../../victim,{hash},5,1\n/etc/x,,0,1\n"),
            U("Lua,,0,1\nLua/,,0,1\nLua/GameMain.lua,,0,1\n"),
        ], () => JsonTargets.InFolder(dir => input =>
        {
            // dir/data is the data folder; dir/victim lies outside it and must stay as it is.
            var data = Path.Combine(dir, "data") + "/";
            // The folder is built anew for each input and deleted at the end, so files installed
            // by one input do not reach the next. Paths are joined by plain concatenation, hence
            // the trailing slash on data.
            Directory.CreateDirectory(data + "Lua");
            File.WriteAllText(data + "Lua/Old.lua", "old");
            var victim = Path.Combine(dir, "victim");
            File.WriteAllText(victim, "keep");
            var md5 = new Dictionary<string, string>(StringComparer.Ordinal) { ["Lua/Old.lua"] = "1" };
            var queue = new Queue<PatchFileInfo>();
            AssetBundlePatcher.ApplyPatchList(Encoding.UTF8.GetString(input), "fuzz", data, md5, queue);
            foreach (var info in queue)
            {
                // The name is checked before installing, because the next line writes to data +
                // info.Name and would itself leave the folder.
                if (!AssetBundlePatcher.IsSafeName(data, info.Name)) throw new InvalidOperationException($"\"{info.Name}\" was queued though it leaves the data folder");
                AssetBundlePatcher.InstallArchive(Zip(Path.GetFileName(info.Name), content), data + info.Name, info.Hash);
            }
            if (!File.Exists(victim) || File.ReadAllText(victim) != "keep")
                throw new InvalidOperationException("the patch list's steps touched a file outside the data folder");
            // The victim check sees a deletion or overwrite; this one sees new entries beside the
            // data folder, and also fails if the data folder itself was removed. Ordinal order
            // puts "data" before "victim".
            var outside = Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            if (!outside.SequenceEqual(["data", "victim"]))
                throw new InvalidOperationException("the patch list's steps made entries outside the data folder: " + string.Join(", ", outside));
            Directory.Delete(data, true);
        }))
        { TestInputs = 800, MaxLength = 2048, Tokens = [","u8.ToArray(), "../"u8.ToArray(), ",0,"u8.ToArray(), ",-1,"u8.ToArray(), "\n"u8.ToArray(), "AssetBundles/"u8.ToArray()] };

        yield return new FuzzTarget("kcp-runs-during-sends", KcpRuns, input =>
        {
            // The client has three messages out (one spans several segments) when the run arrives, and sends a
            // fourth halfway through it; every whole message that comes in is taken out.
            var sent = new List<byte[]>();
            // The cap keeps memory bounded if an input provokes many resends.
            var kcp = new KCP(Conv, (d, size, _) => { if (sent.Count < 4096) sent.Add(d[..size]); });
            kcp.SetMtu(1400);
            kcp.WndSize(1472, 1472);
            kcp.NoDelay(1, 10, 2, 1);
            kcp.SetMinRto(10);
            var buffer = new byte[PacketReceiverKCP.BUFFER_SIZE];
            kcp.Update(0);
            // KCP's 24-byte header leaves 1376 bytes per segment at this MTU, so the messages take
            // one, two and four segments. The MTU must be set before Send, which does the
            // splitting, and Update(10) then puts them on the wire before any datagram arrives.
            foreach (var size in new[] { 16, 1400, 5000 }) kcp.Send(new byte[size]);
            kcp.Update(10);
            uint now = 10;
            var pieces = Split(input);
            for (var i = 0; i < pieces.Count; i++)
            {
                kcp.Input(pieces[i]);
                // With five pieces this happens at index 2, with one piece at index 0; an empty
                // run never sends the fourth message.
                if (i == pieces.Count / 2) kcp.Send(new byte[700]);
                // A step of 15 is longer than the 10 ms interval set above, so each round reaches
                // a flush.
                now += 15;
                kcp.Update(now);
                while (kcp.Recv(buffer) >= 0) { }
            }
            // The long jump gives resend timers time to come due for whatever is still
            // unacknowledged.
            kcp.Update(now + 8000);
            kcp.Check(now + 8000);
            _ = kcp.WaitSnd;
        })
        { TestInputs = 2000, MaxLength = 8192 };
    }

    /// <summary>
    /// Both ends and the hand-made segments must share this conversation number, since KCP rejects
    /// input carrying another.
    /// </summary>
    private const uint Conv = 0x5000;

    // A run is a sequence of datagrams, each after a 2-byte little-endian length.
    private static List<byte[]> Split(byte[] input)
    {
        var pieces = new List<byte[]>();
        var at = 0;
        // A lone trailing byte cannot hold a length and is dropped; at most 64 datagrams are
        // taken.
        while (at + 2 <= input.Length && pieces.Count < 64)
        {
            // The length is cut to what remains, so every input parses: 05 00 41 42 announces five
            // bytes and gives the piece 41 42. A zero length gives an empty datagram, and the
            // position still moves on by two.
            var len = Math.Min(input[at] | (input[at + 1] << 8), input.Length - at - 2);
            pieces.Add(input[(at + 2)..(at + 2 + len)]);
            at += 2 + len;
        }
        return pieces;
    }

    private static byte[] Run(params byte[][] datagrams)
    {
        var ms = new System.IO.MemoryStream();
        foreach (var d in datagrams)
        {
            // Low byte first, as Split expects: 300 is written as 2C 01. Two bytes hold lengths up
            // to 65535.
            ms.WriteByte((byte)d.Length);
            ms.WriteByte((byte)(d.Length >> 8));
            ms.Write(d);
        }
        return ms.ToArray();
    }

    private static IEnumerable<byte[]> KcpRuns()
    {
        // The peer's side: its acknowledgements of the client's first segments, and data of its own.
        var peerOut = new List<byte[]>();
        var peer = new KCP(Conv, (d, size, _) => peerOut.Add(d[..size]));
        peer.NoDelay(1, 10, 2, 1);
        peer.Update(0);
        peer.Send(new byte[40]);
        peer.Send(new byte[2000]);
        peer.Update(0);
        var ack0 = new Game.Tests.Net.KcpSegment(Conv, Game.Tests.Net.KcpSegment.Ack, 0, 1472, 0, 0, 10, []).ToBytes();
        var ack1 = new Game.Tests.Net.KcpSegment(Conv, Game.Tests.Net.KcpSegment.Ack, 0, 1472, 1, 1, 10, []).ToBytes();
        var wask = new Game.Tests.Net.KcpSegment(Conv, Game.Tests.Net.KcpSegment.Wask, 0, 0, 0, 0, 0, []).ToBytes();
        yield return Run([.. peerOut]);
        yield return Run(ack0, ack1, wask);
        // Acknowledgements out of order, with one repeated.
        yield return Run(ack1, ack0, ack0);
        yield return Run([.. peerOut.AsEnumerable().Reverse(), ack0]);
    }
}
