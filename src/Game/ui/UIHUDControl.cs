using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Ui;

// Stands in for an entity's name plate: a label over the view's head, placed at its screen point every frame.
public sealed class UIHUDControl : Behaviour
{
    private const float AboveHead = 0.3f;

    public ViewEntity? m_view;
    public string m_name = "";
    public bool m_show = true;

    private string Id => "plate:" + (m_view?.m_id ?? 0);

    public void SetShowState(bool show) => m_show = show;

    protected override void OnLateUpdate()
    {
        var labels = OverlayLabels.Current;
        var cam = Camera.Main;
        if (!m_show || m_view == null || !EngineObject.IsAlive(m_view) || cam == null)
        {
            labels.Remove(Id);
            return;
        }
        var p = cam.WorldToScreenPoint(HeadPoint(m_view));
        if (p.Z <= 0) labels.Remove(Id);
        else labels.Set(Id, new Vector2(p.X, p.Y), m_name);
    }

    // The "head" attach point when the model has one, else the top of the view's controller.
    private static Vector3 HeadPoint(ViewEntity view)
    {
        var head = view.Transform.FindPath("head");
        if (head != null) return head.Position;
        float height = view.m_characterController?.Height ?? 2f;
        return view.Transform.Position + Vector3.UnitY * (height + AboveHead);
    }

    protected override void OnDestroyed() => OverlayLabels.Current.Remove(Id);
}
