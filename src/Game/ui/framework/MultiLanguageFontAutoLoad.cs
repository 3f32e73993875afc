using Engine;

namespace Game.Ui;

/// <summary>Gives a world-space text (a text mesh or a shadowed label) the language's font when it wakes.</summary>
public sealed class MultiLanguageFontAutoLoad : Behaviour
{
    public bool needAutoSetMultiFont = true;

    protected override void OnAwake()
    {
        if (!needAutoSetMultiFont) return;
        var mesh = Object.Get<TextMesh3D>();
        if (mesh?.Font != null && LanguageManager.Instance.MultilingualFontReplace(mesh.Font.Name) is UiFont font)
        {
            mesh.Font = font;
            // Our text meshes draw from the font's own glyph pages, so no renderer material needs the font's texture.
        }
        var label = Object.Get<Text3D>();
        if (label?.font != null && LanguageManager.Instance.MultilingualFontReplace(label.font.Name) is UiFont labelFont)
            label.font = labelFont;
    }
}
