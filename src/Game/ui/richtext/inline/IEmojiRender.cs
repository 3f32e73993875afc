using Engine;

namespace Game.Ui;

/// <summary>A way of drawing the inline sprites of the texts under one manager.</summary>
public interface IEmojiRender : ISpriteMeshSource
{
    EmojiRenderType renderType { get; }
    float Speed { get; set; }
    List<InlineText> GetAllRenders();
    List<SpriteAsset> GetAllRenderAtlas();
    Texture2D? getRenderTexture(SpriteGraphic graphic);
    bool isRendingAtlas(SpriteAsset atlas);
    void PrepareAtlas(SpriteAsset atlas);
    bool TryRendering(InlineText text);
    void DisRendering(InlineText text);
    void Clear();
    void LateUpdate();
    void DrawGizmos(SpriteGraphic graphic);
    void Dispose();
}
