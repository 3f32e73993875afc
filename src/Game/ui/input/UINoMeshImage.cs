using Engine;

namespace Game.Ui;

/// <summary>An element that draws nothing but still catches touches: a graphic with an empty mesh.</summary>
public sealed class UINoMeshImage : UiGraphic
{
    protected override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale) { }
}
