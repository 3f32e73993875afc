/*
 * Rebuilds inputs of past fault classes in code and checks each against its registered target.
 * Cases pairs a target with a description, Input turns that description into bytes, and the theory
 * passes them to FuzzRunner.Check. A new reproducer therefore needs both a row in Cases and an arm
 * in Input. A finding marked as a known fault is written to the output and does not fail the test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine;
using Game.Tests.Net;
using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>
/// Reproducers of the fault classes found by outside review and by our own runs, made here by our own writers
/// rather than kept as files, each checked under its target's rules (exception, time, memory, side effects).
/// </summary>
public class RegressionTests(ITestOutputHelper output)
{
    /// <summary>
    /// The description is also the key that Input switches on, so both texts must match to the
    /// letter; one without an arm throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "net-reader", "a 70000-byte body in 4-byte runs" },
        { "net-reader", "a 15-byte message announcing a 16 MiB body" },
        { "json-settings", "escaped lone surrogates in a settings file" },
        { "json-head-code", "an escaped lone surrogate in the head code" },
        { "json-boot-config", "escaped lone surrogates in the boot configuration" },
        { "json-cipher-settings", "an escaped lone surrogate as the cipher key" },
        { "json-login-settings", "an escaped lone surrogate as the public key" },
        { "json-values", "escaped lone surrogates in item attributes and a format line" },
        { "assets", "a material with a lone surrogate and texts where numbers belong" },
        { "assets", "a template with lone surrogates in a name and a field" },
        { "assets", "a 38-byte PNG announcing 16384 x 16384 pixels" },
        { "zip-package", "entries named with ../ outside and inside a nested archive" },
        { "text-helpers", "a week-second cron field beyond int32" },
    };

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// In the 15-byte message 8 header bytes are followed by only 7 of the body; the header's last
    /// four, read little-endian, are 0x01000000, the 16 MiB it announces. The inputs for the assets
    /// target carry one extra byte in front: 1 for the material, 0 for the template and 2 for the
    /// PNG.
    /// </summary>
    private static byte[] Input(string name) => name switch
    {
        // The first byte 3 of id 515 makes the reader target hand the bytes on in runs of 4.
        "a 70000-byte body in 4-byte runs" => WireFrames.Variable(515, new byte[70000]),
        "a 15-byte message announcing a 16 MiB body" => Convert.FromHexString("0302FFFF00000001" + "01020304050607"),
        "escaped lone surrogates in a settings file" => U("""{"format":"settings/1","ints":{"\ud800":1},"floats":{"a":"\udc00"},"strings":{"k":"\ud800"}}"""),
        "an escaped lone surrogate in the head code" => U("""{"patchVer":"\ud800","inAudit":"true","abandoned":"\udfff"}"""),
        "escaped lone surrogates in the boot configuration" => U("""{"PublishChannel":"\udfff","CenterServers":["\ud800"],"HeadCodeUrl":"x\ud800y"}"""),
        "an escaped lone surrogate as the cipher key" => U("""{"key":"\ud800","iv":"gy5hok1lqw7zmr3t"}"""),
        "an escaped lone surrogate as the public key" => U("""{"keyExchangeText":"k","publicKey":"\ud800"}"""),
        "escaped lone surrogates in item attributes and a format line" => U("""{"format":"\ud800/1","a":"\udc00","b":["\ud800"]}"""),
        "a material with a lone surrogate and texts where numbers belong" =>
            [1, .. U("""{"format":"mat/1","shader":"\ud800","queue":"x","floats":{"_A":"x"},"colors":{"_C":["a",1]},"keywords":["\udc00"]}""")],
        "a template with lone surrogates in a name and a field" =>
            [0, .. U("""{"format":"tmpl/1","root":{"name":"\ud800","components":[{"type":"Gadget","fields":{"label":"\udc00","count":"x"}}]}}""")],
        "a 38-byte PNG announcing 16384 x 16384 pixels" => [2, .. HugePngHeader()],
        "entries named with ../ outside and inside a nested archive" => EscapingPackage(),
        "a week-second cron field beyond int32" => U("999999999990;0;0;0;0"),
        _ => throw new ArgumentException(name),
    };

    private static byte[] HugePngHeader()
    {
        // A real 2 by 1 image of 3 bytes a pixel, so everything except the patched size comes from
        // a proper encoder.
        var png = PngCodec.Encode(new byte[] { 1, 2, 3, 4, 5, 6 }, 2, 1, 3);
        // A PNG opens with an 8-byte signature, then the first chunk's length and type at 4 bytes
        // each, which puts the width at 16 and the height at 20, both big-endian. At 3 bytes a
        // pixel the announced size would take 805,306,368 bytes.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 16384);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 16384);
        return png[..38];
    }

    private static byte[] Zip(params (string name, byte[] data)[] items)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in items)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one entry to be open for writing at a time.
                using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                s.Write(data);
            }
        // Read only after the archive is disposed, since that is when the zip's central directory
        // is written.
        return ms.ToArray();
    }

    private static byte[] EscapingPackage()
    {
        // The second name climbs out only once resolved: "a" is cancelled by the first "..", and
        // the second goes one level above the root. The plain ok.txt sits beside the two escaping
        // names.
        var inner = Zip(("../victim", U("overwritten")), ("a/../../x.txt", U("x")), ("ok.txt", U("ok")));
        // The same inner archive sits under a name that leaves assets but stays inside the root, a
        // plain one, and one that leaves the root, so its escaping entries can also be reached
        // through a harmless outer name.
        return Zip(("assets/../pack1.zip", inner), ("assets/good.zip", inner), ("../m.lua.zip", inner));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reproducer_passes_its_target(string target, string name)
    {
        // Input is evaluated before Check is entered, so an error in building the bytes fails the
        // test directly and is not taken for a finding.
        var finding = FuzzRunner.Check(FuzzRegistry.Get(target), Input(name));
        if (finding?.KnownFault != null) output.WriteLine("known fault, not mended yet: " + finding);
        Assert.True(finding == null || finding.KnownFault != null, finding + "\n" + finding?.Exception);
    }
}
