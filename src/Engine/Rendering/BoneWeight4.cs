namespace Engine;

/// <summary>The four bones one vertex follows and their weights (summing to 1 for a skinned vertex).</summary>
public readonly record struct BoneWeight4(int Bone0, int Bone1, int Bone2, int Bone3, float Weight0, float Weight1, float Weight2, float Weight3);
