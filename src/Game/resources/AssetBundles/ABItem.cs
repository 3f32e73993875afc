namespace AssetBundles;

/// <summary>Where a packaged bundle lies: its block file and the offset of the lead byte before it.</summary>
public struct ABItem
{
    public string md5;
    public string blockName;
    public uint offset;
    public uint length;

    public ABItem(string md5, string blockName, uint offset, uint length)
    {
        this.md5 = md5;
        this.blockName = blockName;
        this.offset = offset;
        this.length = length;
    }
}
