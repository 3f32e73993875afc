/*
 * Loads a template by name on waking and instantiates it as a child; a failed load leaves only a
 * warning.
 */
using System.Numerics;
using Engine;
using Game.Resources;

namespace Game.Ui;

/// <summary>Puts an art asset, named in the template, into the preview under its own object when it wakes.</summary>
public sealed class ResPreview : Behaviour
{
    public const string ArtFolder = "Assets/Res/art/";

    public string m_ResName = "";
    public SceneObject? m_Instance;

    protected override void OnAwake()
    {
        // An instance already assigned is kept, and an empty name is passed over without a
        // warning.
        if (m_Instance != null || string.IsNullOrEmpty(m_ResName)) return;
        if (ResLoad.LoadResources(ArtFolder + m_ResName + Util.MyUtils.ObjectTemplateExtension, typeof(ObjectTemplate)) is not ObjectTemplate template)
        {
            Log.Warning($"preview \"{Object.Name}\": the art asset \"{m_ResName}\" cannot be loaded; the preview stays empty");
            return;
        }
        m_Instance = SceneObject.Instantiate(template, Transform);
        // Overrides the root's own offset, scale and rotation, so the asset sits exactly on this
        // object.
        m_Instance.Transform.LocalPosition = Vector3.Zero;
        m_Instance.Transform.LocalScale = Vector3.One;
        m_Instance.Transform.LocalRotation = Quaternion.Identity;
    }
}
