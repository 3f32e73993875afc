using Engine;
using Game.Resources;
using Game.Util;

namespace Game.World;

/// <summary>
/// Draws every registered instancing group each frame. On a device without instancing it switches itself off and
/// never becomes the instance, so no instanced scene objects are loaded at all.
/// </summary>
public sealed class GPUInstancingMgr : TMonoSingleton<GPUInstancingMgr>
{
    public const string VegetationShaderName = "Rovask/Scene/VegetationShader";
    public const string VegetationPreZShaderName = "Rovask/Scene/VegetationPreZShader";
    public const string VegetationPreZAfterShaderName = "Rovask/Scene/VegetationPreZAfterShader";

    public readonly LinkedList<GPUInstancingGroup> m_groups = new();
    [NonSerialized] public Shader? m_preZShader_Ori;
    [NonSerialized] public Shader? m_preZShader_PreZ;
    [NonSerialized] public Shader? m_preZShader_After;
    [NonSerialized] public bool m_supportsInstancing;

    public bool SupportsInstancing => m_supportsInstancing;

    protected override void OnAwake()
    {
        m_supportsInstancing = DeviceProfile.SupportsInstancing;
        if (!m_supportsInstancing)
        {
            Log.Warning("GPUInstancingMgr: this device draws no instances; instanced scene objects stay off");
            Enabled = false;
            return;
        }
        base.OnAwake();
        m_preZShader_Ori = FindShader(VegetationShaderName);
        m_preZShader_PreZ = FindShader(VegetationPreZShaderName);
        m_preZShader_After = FindShader(VegetationPreZAfterShaderName);
    }

    // The shader pool holds what the shader bundle brought; a name it lacks is still drawn by name.
    private static Shader? FindShader(string name)
    {
        var pooled = MyUtils.IsUseAB() ? ShaderAssetPool.Instance.GetShader(name) : null;
        return pooled != null ? pooled : Shader.Find(name);
    }

    /// <summary>Whether a material with this shader is drawn with a depth pre-pass.</summary>
    public bool IsVegetationShader(Shader? shader) =>
        shader != null && m_preZShader_Ori != null
        && (ReferenceEquals(shader, m_preZShader_Ori) || string.Equals(shader.Name, m_preZShader_Ori.Name, StringComparison.Ordinal));

    public LinkedListNode<GPUInstancingGroup> SetupGroup(GPUInstancingGroup group) => m_groups.AddLast(group);

    protected override void OnLateUpdate() => DrawAll();

    public void DrawAll()
    {
        for (var node = m_groups.First; node != null;)
        {
            var next = node.Next;
            node.Value.Draw();
            node = next;
        }
    }
}
