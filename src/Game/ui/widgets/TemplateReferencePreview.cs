using Engine;

namespace Game.Ui;

/// <summary>Makes the template slots under it that are switched off hold their copies too (active ones load by themselves).</summary>
public sealed class TemplateReferencePreview : Behaviour
{
    protected override void OnAwake()
    {
        foreach (var slot in Object.FindAllInTree<TemplateReference>(includeInactive: true))
            if (!slot.Object.ActiveInTree) slot.LoadTemplate(false);
    }
}
