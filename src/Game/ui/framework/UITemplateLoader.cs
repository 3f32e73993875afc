using Engine;
using Game.Resources;

namespace Game.Ui;

/// <summary>Makes the shared mask root and title panel for the scripts, each template loaded once.</summary>
public sealed class UITemplateLoader
{
    // The templates' sub-paths "UIMask/" and "Base/" lie in the UI template folder, as every panel's does.
    public const string MaskRootPath = "Assets/Res/ui/" + UIManager.UITemplateFolder + "/UIMask/UIMaskRoot" + AssetPaths.TemplateExtension;
    public const string TitlePanelPath = "Assets/Res/ui/" + UIManager.UITemplateFolder + "/Base/TitlePanel" + AssetPaths.TemplateExtension;

    private static UITemplateLoader? m_Instance;
    private ObjectTemplate? m_MaskRoot;
    private ObjectTemplate? m_TitlePanle;

    public static UITemplateLoader Singleton() => m_Instance ??= new UITemplateLoader();

    internal static void ResetForTests() => m_Instance = null;

    internal ObjectTemplate? MaskRootTemplate => m_MaskRoot;

    public SceneObject? GetInstantiateMaskRoot() => Make(ref m_MaskRoot, MaskRootPath, "MaskRoot(Create)");

    public SceneObject? GetInstantiateTitlePanel() => Make(ref m_TitlePanle, TitlePanelPath, "TitlePanle(Create)");

    private static SceneObject? Make(ref ObjectTemplate? template, string path, string name)
    {
        // A failed load is tried again on the next call.
        template ??= ResLoad.LoadResources(path, typeof(ObjectTemplate)) as ObjectTemplate;
        if (template == null)
        {
            Log.Error($"ui: the template \"{path}\" could not be loaded");
            return null;
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = name;
        return obj;
    }
}
