namespace Engine;

/// <summary>A component that edits the mesh a graphic on its object has just built (letter spacing, shadows, no-break spaces).</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}

/// <summary>Told whenever a graphic on its object has its mesh marked for rebuilding.</summary>
public interface IVerticesDirtyListener
{
    void OnVerticesDirty(UiGraphic graphic);
}
