using Engine;
using Game.Tools;

namespace Test;

/// <summary>Dyes a character by hue, saturation and value, with an outline colour that follows the value.</summary>
public sealed class DyeControl : Behaviour
{
    public float H = 0.5f, S = 0.5f, V = 1;
    public bool useDyeAlpha;
    public float dyeAlpha = 1;
    public bool modifyOutline;
    public float outlineS_Mul = 0.6f, outlineV_Mul = 1;
    public const string DyeColor = "_DyeColor", OutlineColor = "_OutlineColor";

    public void UpdateColor()
    {
        var col = Hsv.ToRgb(H, S, V, useDyeAlpha ? dyeAlpha : 1);
        var mats = Object.Get<Renderer>()?.SharedMaterials ?? [];
        foreach (var m in mats) m?.SetColor(DyeColor, col);
        if (!modifyOutline) return;
        outlineS_Mul = 0.2f + (0.85f - 0.2f) * V;
        outlineV_Mul = 0.224f + (0.928f - 0.224f) * V;
        var outline = Hsv.ToRgb(H, S * outlineS_Mul, outlineV_Mul);
        foreach (var m in mats) m?.SetColor(OutlineColor, outline);
    }

    /// <summary>The inspector changed a value.</summary>
    public void OnValidate() => UpdateColor();

    protected override void OnUpdate()
    {
        if (!Input.Pressed(Key.Space)) return;
        foreach (var m in Object.Get<Renderer>()?.SharedMaterials ?? [])
        {
            if (m == null) continue;
            var c = m.GetColor(DyeColor);
            (H, S, V) = Hsv.FromRgb(c);
            dyeAlpha = c.A;
        }
    }
}

/// <summary>A second dye colour, optionally copied to the first dye of the same object.</summary>
public sealed class Dye2Control : Behaviour
{
    public bool modifyBothEyes = true;
    public float H = 0.5f, S = 0.5f, V = 1;

    public void OnValidate()
    {
        if (modifyBothEyes && Object.Get<DyeControl>() is { } dye)
        {
            (dye.H, dye.S, dye.V) = (H, S, V);
            dye.UpdateColor();
        }
        foreach (var m in Object.Get<Renderer>()?.SharedMaterials ?? []) m?.SetColor("_DyeColor2", Hsv.ToRgb(H, S, V));
    }
}

/// <summary>Turns the main camera's post-processing controller (and manager) on when it starts.</summary>
public sealed class AutoEnablePostProcessController : Behaviour
{
    protected override void OnStart()
    {
        var camera = Game.Cameras.MainCamera.Instance;
        if (camera == null) return;
        var controller = camera.Object.Get<Game.Render.PostProcessController>();
        if (controller != null) controller.Enabled = true;
        var ppm = camera.Object.Get<Nimbrel.PostProcess.PostProcessManager>();
        if (ppm != null) ppm.Enabled = true;
    }
}
