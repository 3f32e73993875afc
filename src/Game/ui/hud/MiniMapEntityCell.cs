using Engine;
using Game.Entity;

namespace Game.Ui;

/// <summary>One mini-map marker and the view it shows.</summary>
public sealed class MiniMapEntityCell
{
    public Transform? tran;
    public SceneObject? obj;
    public UiImage? img;
    public UiRect? recTransform;
    public ViewEntity? ve;
}
