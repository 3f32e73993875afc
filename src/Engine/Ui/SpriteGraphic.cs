namespace Engine;

/// <summary>What fills a <see cref="SpriteGraphic"/>: its texture, its quads, and what to forget when it goes.</summary>
public interface ISpriteMeshSource
{
    Texture2D? TextureOf(SpriteGraphic graphic);

    void FillMesh(SpriteGraphic graphic, MeshBuilder mesh);

    void Release(SpriteGraphic graphic);
}

/// <summary>
/// A maskable graphic with a texture and quads of its own, given by the render that draws it, so many inline
/// pictures of one atlas go out in one batch. It never takes pointer hits.
/// </summary>
public sealed class SpriteGraphic : UiGraphic
{
    private static Texture2D? s_white;

    public SpriteGraphic() => RaycastTarget = false;

    private ISpriteMeshSource? _Render;

    /// <summary>The render that draws it, or null (it then draws nothing).</summary>
    public ISpriteMeshSource? Render => _Render;

    /// <summary>It received quads since its last mesh build.</summary>
    public bool isDirty;

    public void Draw(ISpriteMeshSource? render) => _Render = render;

    public void SetVerticesDirty()
    {
        isDirty = true;
        MarkDirty();
    }

    public override Texture2D? MainTexture => Render?.TextureOf(this) ?? (s_white ??= WhiteTexture());

    private static Texture2D WhiteTexture()
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, Color.White);
        t.Apply();
        return t;
    }

    public override bool AcceptsHit(System.Numerics.Vector2 screenPoint, Camera? camera) => false;

    protected internal override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        mesh.Clear();
        Render?.FillMesh(this, mesh);
        isDirty = false;
    }

    protected override void OnDestroyed()
    {
        _Render?.Release(this);
        _Render = null;
        base.OnDestroyed();
    }
}
