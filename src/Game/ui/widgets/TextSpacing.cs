using Engine;

namespace Game.Ui;

/// <summary>Widens a text's letter spacing: the k-th glyph quad (from 0) moves right by k times the spacing.</summary>
public sealed class TextSpacing : Behaviour, IMeshModifier
{
    public float _textSpacing = 1;

    public void ModifyMesh(MeshBuilder mesh)
    {
        if (!ActiveAndEnabled || mesh.VertexCount == 0) return;
        for (int i = 4; i < mesh.VertexCount; i++)
        {
            var v = mesh.GetVertex(i);
            v.Position.X += _textSpacing * (i / 4);
            mesh.SetVertex(i, v);
        }
    }
}
