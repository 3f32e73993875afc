/*
 * Checks how asset paths become bundle names, and the MD5 helpers behind that. Textures in a
 * folder under the packed root are named after that folder; other paths get the MD5 of their text.
 * Md5Hex computes the expected digest separately with the platform's hasher. The test that
 * disposes the shared hasher sits in a class of its own, within the global-state collection.
 */
using System.Security.Cryptography;
using System.Text;
using Game.Util;

namespace Game.Tests.Util;

public class CommonUtilityTests
{
    private static string Md5Hex(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Deeper folders don't count: common/a/b.png still belongs to atlas_common.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/ui/texture/common/a/b.png", "atlas_common")]
    [InlineData("Assets/Res/ui/texture/bag/icon_01.png", "atlas_bag")]
    public void PackedTexturesShareTheirFirstFolderBundle(string path, string expected) =>
        Assert.Equal(expected, CommonUtility.GetBundleName(path));

    /// <summary>
    /// The root must match from the first character and in exact case, so a lower-case assets or a
    /// leading X/ falls back to the digest.
    /// </summary>
    [Theory]
    [InlineData("assets/res/ui/texture/common/b.png")]
    [InlineData("Assets/Res/UI/texture/x/b.png")]
    [InlineData("X/Assets/Res/ui/texture/a/b.png")]
    [InlineData("Assets/Res/ui/texture/loose.png")] // directly in the root: no folder, so the digest rule
    [InlineData("Assets/Res/model/hero.prefab")]
    public void OtherPathsAreNamedByTheDigestOfThePathAsGiven(string path)
    {
        Assert.Equal(Md5Hex(path), CommonUtility.GetBundleName(path));
        Assert.Equal(Md5Hex(path), CommonUtility.GetBundleName(path)); // the cached answer agrees
    }

    // Threads asking at once each get the digest of their own path: the shared hasher and its scratch text take turns.
    [Fact]
    public void PathsNamedFromManyThreadsAtOnceKeepTheirOwnDigests()
    {
        var paths = Enumerable.Range(0, 4000).Select(i => $"Assets/Res/threads/{i}/model.prefab").ToArray();
        var names = new string[paths.Length];
        // Each thread writes to its own array slot, so the array needs no lock.
        Parallel.For(0, paths.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => names[i] = CommonUtility.GetBundleName(paths[i]));
        for (int i = 0; i < paths.Length; i++) Assert.Equal(Md5Hex(paths[i]), names[i]);
    }

    [Fact]
    public void ComparerIsExactAboutLetterCase()
    {
        var cmp = CustomOrdinalStringComparer.GetComparer();
        Assert.False(cmp.Equals("Assets/A.png", "assets/a.png"));
        Assert.True(cmp.Equals("Assets/A.png", "Assets/A.png"));
    }

    /// <summary>
    /// The leading zero of a small byte must be kept: 0x0A gives 0a, not a.
    /// </summary>
    [Fact]
    public void BytesToStringWritesTwoLowerCaseDigitsPerByte() =>
        Assert.Equal("00ff0a7b", MD5FilesGenerator.BytesToString([0x00, 0xFF, 0x0A, 0x7B]));
}

[Collection(GlobalStateCollection.Name)]
public class MD5FilesGeneratorSharedHasherTests
{
    [Fact]
    public void DigestStillWorksAfterTheSharedHasherIsDisposed()
    {
        var before = MD5FilesGenerator.GetMd5Hash("abc");
        // The next call must work with no setup in between, so the hasher has to come back on
        // demand.
        MD5FilesGenerator.DisposeMD5();
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5FilesGenerator.GetMd5Hash("abc"));
        Assert.Equal(before, MD5FilesGenerator.GetMd5Hash(Encoding.UTF8.GetBytes("abc")));
    }
}
