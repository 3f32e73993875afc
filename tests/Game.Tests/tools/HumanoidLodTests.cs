/*
 * Builds the near and the far humanoid and checks that the far one has fewer triangles while both
 * keep the same node hierarchy, joints and bind poses, so they can share an animator.
 */
using ContentGen.Characters;

namespace Game.Tests.Tools;

public sealed class HumanoidLodTests
{
    [Fact]
    public void FarLevelIsSmallAndBindsTheSameSkeleton()
    {
        var near = CharacterKinds.Humanoid().Build("humanoid");
        var far = CharacterKinds.HumanoidFar().Build("humanoid");
        var nearBody = near.Nodes.Single(n => n.Mesh != null);
        var farBody = far.Nodes.Single(n => n.Mesh != null);

        // Triangles holds three indices for each triangle, hence the division; the lower bound of
        // 1 rejects an empty mesh.
        Assert.InRange(nearBody.Mesh!.Triangles.Length / 3, 1, 400);
        Assert.InRange(farBody.Mesh!.Triangles.Length / 3, 1, 150);
        Assert.True(farBody.Mesh.Triangles.Length < nearBody.Mesh.Triangles.Length);
        // Same bones in the same order with the same bind poses: one animator drives either level.
        Assert.Equal(near.Nodes.Select(n => (n.Name, n.Parent)), far.Nodes.Select(n => (n.Name, n.Parent)));
        Assert.Equal(nearBody.Joints, farBody.Joints);
        Assert.Equal(nearBody.Mesh.BindPoses, farBody.Mesh.BindPoses);
        Assert.All(farBody.Mesh.BoneWeights, w => Assert.InRange(w.Bone0, 0, farBody.Joints.Length - 1));
    }
}
