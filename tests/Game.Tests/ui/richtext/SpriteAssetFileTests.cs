/*
 * Tests SpriteAssetFile.Parse, which turns JSON bytes into a SpriteAsset and asks two callbacks
 * for its sprites and texture. Errors come in two grades. Input that is not a sprite asset at all
 * gives null and a reason in error, while a bad group or missing frame is only noted in problems
 * and the rest is kept.
 */
using System.Text;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

public sealed class SpriteAssetFileTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this texture is made.
    /// </summary>
    private readonly Texture2D m_tex = new(64, 32);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Only names starting with "emoji.atlas#" resolve, and the 12 characters of that prefix are
    /// cut off to leave the sprite's name; any other name gives null and counts as missing. Every
    /// sprite gets the same cell, and every texture name gives m_tex.
    /// </summary>
    private SpriteAsset? Parse(string json, out string error, List<string> problems) =>
        SpriteAssetFile.Parse(Encoding.UTF8.GetBytes(json), name => name.StartsWith("emoji.atlas#", StringComparison.Ordinal)
            ? Sprite.Create(m_tex, new Rect(16, 0, 16, 16), default, default, name[12..]) : null, _ => m_tex, out error, problems);

    [Fact]
    public void GroupsKeepTheirFramesInOrderWithEachFramesAtlasCorners()
    {
        var problems = new List<string>();
        var asset = Parse("""
            {"$type":"SpriteAsset","AssetName":"emoji0","ID":1,"texSource":"emoji.png","listSpriteGroup":[
              {"tag":"laugh","size":40,"width":1,"spritegroups":[{"tag":"l0","sprite":"emoji.atlas#laugh_0"},{"tag":"l1","sprite":"emoji.atlas#laugh_1"}]},
              {"tag":"coin"}]}
            """, out var error, problems);
        Assert.NotNull(asset);
        // Success leaves an empty string here, not null.
        Assert.Equal("", error);
        Assert.Empty(problems);
        Assert.Equal(("emoji0", 1), (asset.AssetName, asset.ID));
        Assert.Same(m_tex, asset.texSource);
        var laugh = asset.listSpriteGroup[0];
        Assert.Equal(("laugh", 40f, 1f), (laugh.tag, laugh.size, laugh.width));
        Assert.Equal(["laugh_0", "laugh_1"], laugh.spritegroups.Select(f => f.sprite!.name));
        // top left, top right, bottom right, bottom left of the 16 × 16 cell at x 16 of a 64 × 32 texture
        Assert.Equal([new(0.25f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), new(0.25f, 0f)], laugh.spritegroups[0].uv);
        // a group without its fields takes the defaults
        Assert.Equal((100f, 1f), (asset.listSpriteGroup[1].size, asset.listSpriteGroup[1].width));
    }

    [Theory]
    [InlineData("""{"$type":"SpriteAsset","listSpriteGroup":[{"tag":"x","spritegroups":[{"sprite":"gone.png"}]}]}""", "sprite \"gone.png\" is missing")]
    [InlineData("""{"$type":"SpriteAsset","listSpriteGroup":[{"tag":"x","spritegroups":[{}]}]}""", "sprite \"\" is missing")]
    [InlineData("""{"$type":"SpriteAsset","listSpriteGroup":[7,{"tag":"x"}]}""", "not an object")]
    public void AMissingFrameOrABadGroupIsNotedAndTheRestKept(string json, string problem)
    {
        var problems = new List<string>();
        var asset = Parse(json, out _, problems);
        Assert.NotNull(asset);
        Assert.Contains(problems, p => p.Contains(problem));
        // The number 7 is dropped as a group, but a group whose frame has no sprite stays, and so
        // does the frame, with no corners.
        var group = Assert.Single(asset.listSpriteGroup);
        Assert.Equal("x", group.tag);
        Assert.All(group.spritegroups, f => Assert.Empty(f.uv));
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"$type":"Texture"}""", "\"$type\"")]
    [InlineData("""{"$type":"SpriteAsset","listSpriteGroup":{}}""", "not a list")]
    [InlineData("""{"$type":"SpriteAsset",""", "bad JSON")]
    public void WhatIsNoSpriteAssetIsRefusedWithItsReason(string json, string reason)
    {
        // The problem list is ignored here, because a refusal reports through error alone.
        Assert.Null(Parse(json, out var error, []));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// A fraction or a word is no ID and gives 0, and a word or null as size gives 100. None of
    /// these values, nor a width beyond the range of float, makes the parse refuse the asset.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"SpriteAsset","ID":1.5,"listSpriteGroup":[{"size":"big","width":1e39}]}""")]
    [InlineData("""{"$type":"SpriteAsset","ID":"one","listSpriteGroup":[{"size":null,"width":-0}]}""")]
    public void NumbersThatCannotBeReadTakeTheirDefaults(string json)
    {
        var asset = Parse(json, out _, [])!;
        Assert.Equal(0, asset.ID);
        Assert.Equal(100f, asset.listSpriteGroup[0].size);
    }
}
