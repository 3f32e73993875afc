/*
 * Covers the path of an inline sprite from mesh data to the screen, plus a size formatter. The
 * first class works on UnitMeshInfo alone: appending, resizing, comparing and pooling. The two
 * scene classes build a canvas with an InlineManager, push an atlas holding a "smile" group, and
 * let an InlineText with the tag [#smile] produce a graphic after a few host steps. The atlas is
 * pushed before the text is set, so the tag has a sprite to find when the frames run.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class UnitMeshInfoTests
{
    /// <summary>
    /// Builds four corners whose values tell where they came from: corner k is at (x + k, k, 0)
    /// with coordinate (k * 0.25, x). Different x values keep two quads apart once they are merged.
    /// </summary>
    private static UnitMeshInfo Quad(SpriteAsset? atlas, float x)
    {
        var m = new UnitMeshInfo();
        m.SetAtlas(atlas);
        for (int k = 0; k < 4; k++)
        {
            m.AddVert(new Vector3(x + k, k, 0));
            m.AddUV(new Vector2(k * 0.25f, x));
        }
        return m;
    }

    [Fact]
    public void AddCopyAppendsAndTakesTheAtlasButRefusesAnotherAtlas()
    {
        var a = new SpriteAsset { ID = 1 };
        var b = new SpriteAsset { ID = 2 };
        var mesh = new UnitMeshInfo();
        Assert.True(mesh.AddCopy(Quad(a, 0)));
        Assert.True(mesh.AddCopy(Quad(a, 10)));
        Assert.Same(a, mesh.GetAtlas());
        Assert.Equal((8, 8), (mesh.VertCnt(), mesh.UVCnt()));
        // Index 4 is the first corner of the second quad, built with x = 10, so appending kept the
        // order.
        Assert.Equal(new Vector3(10, 0, 0), mesh.GetVert(4));
        // A mesh draws from one atlas, so the refused copy must leave both the corners and the
        // atlas as they were.
        Assert.False(mesh.AddCopy(Quad(b, 20)));
        Assert.Equal(8, mesh.VertCnt());
        Assert.Same(a, mesh.GetAtlas());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(0)]
    public void LengthsGrowWithZerosOrCutFromTheEnd(int length)
    {
        // The quad starts with 4 corners: length 2 keeps the first two, 6 adds two zero corners at
        // indices 4 and 5, and 0 empties it.
        var m = Quad(null, 5);
        m.SetVertLen(length);
        m.SetUVLen(length);
        Assert.Equal((length, length), (m.VertCnt(), m.UVCnt()));
        for (int i = 0; i < length; i++)
        {
            Assert.Equal(i < 4 ? new Vector3(5 + i, i, 0) : Vector3.Zero, m.GetVert(i));
            Assert.Equal(i < 4 ? new Vector2(i * 0.25f, 5) : Vector2.Zero, m.GetUV(i));
        }
    }

    [Fact]
    public void CopyMakesAnEqualMeshAndEqualityComparesAtlasCornersAndCoordinates()
    {
        var a = new SpriteAsset { ID = 1 };
        var src = Quad(a, 3);
        var copy = new UnitMeshInfo();
        copy.Copy(src);
        Assert.True(copy.Equals(src));
        copy.SetVert(2, new Vector3(99, 0, 0));
        Assert.False(copy.Equals(src));
        // Copying again restores equality, so each following change is tested alone.
        copy.Copy(src);
        copy.SetUV(0, Vector2.One);
        Assert.False(copy.Equals(src));
        copy.Copy(src);
        // The new atlas has the same ID but is another object, and that is enough to make the
        // meshes differ.
        copy.SetAtlas(new SpriteAsset { ID = 1 });
        Assert.False(copy.Equals(src));
        // Coordinates count over the mesh's own number of them.
        copy.Copy(src);
        copy.SetUVLen(2);
        // The copy compares its own two coordinates and both match, while src has four to compare.
        // Equality therefore depends here on which mesh is asked.
        Assert.True(copy.Equals(src));
        Assert.False(src.Equals(copy));
    }

    [Fact]
    public void ThePoolClearsWhatComesBackAndCountsWhatItMade()
    {
        // The pool is static and other tests may have used it, so the counts are compared with
        // earlier readings and not with fixed numbers.
        int made = UnitMeshInfoPool.countAll;
        var m = UnitMeshInfoPool.Get();
        m.AddCopy(Quad(new SpriteAsset(), 1));
        int active = UnitMeshInfoPool.countActive;
        UnitMeshInfoPool.Release(m);
        // The second release of the same mesh must not count again: active falls by one, not two.
        UnitMeshInfoPool.Release(m);
        Assert.Equal(active - 1, UnitMeshInfoPool.countActive);
        var again = UnitMeshInfoPool.Get();
        Assert.Same(m, again);
        Assert.Equal((0, 0, null), (again.VertCnt(), again.UVCnt(), again.GetAtlas()));
        Assert.True(UnitMeshInfoPool.countAll >= made);
        Assert.Equal(UnitMeshInfoPool.countAll - UnitMeshInfoPool.countInactive, UnitMeshInfoPool.countActive);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class GroupRenderMoveTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The group graphic holds corners in a space that does not move with the label, so moving the
    /// label must rebuild them. The first corner's X is read before and after, and has to differ by
    /// the same 150.
    /// </summary>
    [Fact]
    public void AMovedTextHasItsSharedSpritesDrawnWhereItNowStands()
    {
        UiSystem.Current.DefaultFont = null;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var m = canvas.Object.Add<InlineManager>();
        m.RenderType = EmojiRenderType.RenderGroup;
        var tex = new Texture2D(64, 64);
        var atlas = new SpriteAsset { AssetName = "emoji0", ID = 0, texSource = tex };
        var g = new SpriteInfoGroup { tag = "smile", size = 20 };
        var s = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(4, 4));
        g.spritegroups.Add(new SpriteInfo { sprite = s, tag = "smile0", uv = SpriteAssetFile.Corners(s) });
        atlas.listSpriteGroup.Add(g);
        m.PushRenderAtlas(atlas);
        var r = UiRect.CreateObject("Inline", canvas);
        r.SizeDelta = new Vector2(400, 200);
        var label = r.Object.Add<UiText>();
        label.Font = new UiFont("mono", 10, 10);
        label.FontSize = 10;
        r.Object.Add<InlineText>().text = "hi [#smile]";
        m_host.Step(3);
        var graphic = Assert.Single(((EmojiRender)m.Render!).Graphics);
        float before = graphic.Mesh.GetVertex(0).Position.X;

        // Scrolled by 150 to the right, as a list moves its rows.
        r.LocalPosition += new Vector3(150, 0, 0);
        m_host.Step(2);
        Assert.Equal(before + 150, graphic.Mesh.GetVertex(0).Position.X, 2);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class SpriteGraphicPoolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The last argument is how many graphics the pool makes on first need. One is taken for the
    /// single sprite, so 10 leaves 9 children and 4 leaves 3.
    /// </summary>
    [Theory]
    [InlineData(EmojiRenderType.RenderUnit, "UnitRenderPool", 10)]
    [InlineData(EmojiRenderType.RenderGroup, "GroupRenderPool", 4)]
    public void SpriteGraphicsComeFromAHiddenPoolMadeOnFirstNeed(EmojiRenderType type, string poolName, int fill)
    {
        UiSystem.Current.DefaultFont = null;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var m = canvas.Object.Add<InlineManager>();
        m.RenderType = type;
        var tex = new Texture2D(64, 64);
        var atlas = new SpriteAsset { AssetName = "emoji0", ID = 0, texSource = tex };
        var g = new SpriteInfoGroup { tag = "smile", size = 20 };
        var s = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(4, 4));
        g.spritegroups.Add(new SpriteInfo { sprite = s, tag = "smile0", uv = SpriteAssetFile.Corners(s) });
        atlas.listSpriteGroup.Add(g);
        m.PushRenderAtlas(atlas);
        // Finds the pool through the parent of a sprite graphic. Inactive objects must be included
        // because the pool object itself is switched off, which hides the graphics waiting in it.
        static SceneObject? Pool(string name) => SceneObject.FindAllOfType<SpriteGraphic>(includeInactive: true)
            .Select(g => g.Transform.Parent?.Object).FirstOrDefault(o => o?.Name == name);
        Assert.Null(Pool(poolName));
        var r = UiRect.CreateObject("Inline", canvas);
        r.SizeDelta = new Vector2(400, 200);
        r.Object.Layer = 5;
        var label = r.Object.Add<UiText>();
        label.Font = new UiFont("mono", 10, 10);
        label.FontSize = 10;
        r.Object.Add<InlineText>().text = "hi [#smile]";
        m_host.Step(3);

        var pool = Pool(poolName);
        Assert.NotNull(pool);
        Assert.False(pool.SelfActive);
        Assert.Equal(fill - 1, pool.Transform.ChildCount);
        var graphic = Assert.Single(((EmojiRender)m.Render!).Graphics);
        // A unit render hangs its graphic under the text's own rectangle, a group render under the
        // canvas. Either way the graphic has left the inactive pool and is active in the tree.
        var parent = type == EmojiRenderType.RenderUnit ? r : (Transform)canvas;
        Assert.Same(parent, graphic.Transform.Parent);
        Assert.Equal("pre_Sprite", graphic.Object.Name);
        Assert.True(graphic.Object.ActiveInTree);
        Assert.Equal(4, graphic.Mesh.VertexCount);
    }
}

public sealed class EmojiToolsTests
{
    /// <summary>
    /// 1023 stays in bytes, and 1048576 is divided twice to give 1 MB. The last row is 5 * 2^60: PB
    /// is the largest unit, so division stops there and leaves 5 * 1024 = 5120.
    /// </summary>
    [Theory]
    [InlineData(0d, "0 B")]
    [InlineData(1023d, "1023 B")]
    [InlineData(1536d, "1.5 KB")]
    [InlineData(1048576d, "1 MB")]
    [InlineData(5764607523034234880d, "5120 PB")]
    public void SizesAreDividedBy1024WhileTheyReachIt(double bytes, string shown) => Assert.Equal(shown, EmojiTools.Getsize(bytes));
}
