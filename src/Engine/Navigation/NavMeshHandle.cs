namespace Engine;

/// <summary>One data set added to <see cref="NavMesh"/>; 0 is no set.</summary>
public readonly record struct NavMeshHandle(int Id)
{
    public bool IsValid => Id > 0;
}
