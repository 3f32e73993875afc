namespace BundleTool;

/// <summary>
/// Content tool for bundles. From the repository root:
///   BundleTool build [RES_FOLDER] [OUT_FOLDER]   (default content/Assets/Res into content/AssetBundles)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "build" || args.Length > 3)
        {
            Console.Error.WriteLine("usage: BundleTool build [RES_FOLDER] [OUT_FOLDER]");
            return 2;
        }
        var res = args.Length > 1 ? args[1] : Path.Combine("content", "Assets", "Res");
        var output = args.Length > 2 ? args[2] : Path.Combine("content", "AssetBundles");
        if (!Directory.Exists(res))
        {
            Console.Error.WriteLine($"no resource folder \"{res}\"");
            return 2;
        }
        var map = BundleBuilder.Build(res, output);
        Console.WriteLine($"built {map.Count - 2} bundles and the two manifest entries into {output}");
        return 0;
    }
}
