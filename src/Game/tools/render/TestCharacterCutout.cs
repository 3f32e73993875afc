/*
 * Each press of Space flips val and writes the hidden and outline effects into the renderer's
 * shared materials. OnStart first records which materials had an outline, so that Toggle can
 * restore exactly those.
 */
using Engine;

namespace Game.Tools;

/// <summary>Space switches a character between shown with its own outlines and hidden with every outline off.</summary>
public sealed class TestCharacterCutout : Behaviour
{
    public SkinnedMeshRenderer? ren;
    public bool val = true;
    public bool[] outlines = [];

    protected override void OnStart()
    {
        ren = Object.Get<SkinnedMeshRenderer>();
        if (ren != null) outlines = ren.SharedMaterials.Select(m => m != null && m.GetFloat("_OutlineEffect") > 0.5f).ToArray();
    }

    public void Toggle()
    {
        // val true means hidden. It starts true without being written, so the first press writes
        // the shown state.
        val = !val;
        if (ren == null) return;
        var mats = ren.SharedMaterials;
        for (int i = 0; i < mats.Length; i++)
        {
            if (mats[i] is not { } m) continue;
            m.SetFloat("_HiddenEffect", val ? 1 : 0);
            m.SetFloat("_OutlineEffect", !val && i < outlines.Length && outlines[i] ? 1 : 0);
        }
    }

    protected override void OnUpdate()
    {
        if (Input.Pressed(Key.Space)) Toggle();
    }
}
