/*
 * Names the sprite render kinds; EmojiRenderGroup answers RenderGroup from its renderType.
 */
namespace Game.Ui;

public enum EmojiRenderType
{
    RenderGroup = 0,
    RenderUnit = 1,
    RenderBoth = 2,
}
